using System.Globalization;

namespace Roomrise.Engine.Diagnostics;

/// <summary>
/// The developer log: "[info]" and "[error]" lines with a time, never shown to the player. Written to
/// logs/developer.log under the data directory (the last five launches are kept as developer.1.log ...
/// developer.4.log), and to standard error as well when verbose. Safe to call from any thread.
/// Every line has a bounded length, whatever its message holds (a server's whole document, say): past
/// <see cref="MaxLineLength"/> characters the message is cut with "… (N more bytes)". A line the file cannot take (a full disk) is kept in
/// memory and on standard error as usual; the failure goes to <see cref="Problems"/>, never to the caller.
/// </summary>
public sealed class DeveloperLog : IDisposable
{
    private const int KeptLaunches = 5;
    /// <summary>Characters of a message a line keeps before it is cut.</summary>
    public const int MaxLineLength = 4096;
    /// <summary>How <see cref="Problems"/> names this file.</summary>
    public const string ProblemName = "the developer log";
    private readonly object gate = new();
    private readonly StreamWriter? file;
    private readonly bool verbose;
    private readonly List<string> recent = new();

    /// <summary>The file being written, or null for a log kept in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Lines of this launch without their times, for tests and diagnostics.</summary>
    public IReadOnlyList<string> Lines { get { lock (gate) return recent.ToArray(); } }

    public int ErrorCount { get; private set; }

    /// <summary>Hears when the file could not take a line, and when it takes one again (the engine's, when it has one).</summary>
    public SaveProblems? Problems { get; set; }
    private bool fileFailing;

    public DeveloperLog(string? logsDirectory, bool verbose)
    {
        this.verbose = verbose;
        if (logsDirectory is null) return;
        try
        {
            Directory.CreateDirectory(logsDirectory);
            FilePath = Path.Combine(logsDirectory, "developer.log");
            Rotate(logsDirectory);
            // unbuffered: a line the disk refused is not kept to fail again at the close
            file = new StreamWriter(new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0)) { AutoFlush = true };
        }
        catch (Exception e)
        {
            file = null;
            Console.Error.WriteLine($"developer log unavailable: {MessageText.Safe(e.Message, 300)}");
        }
    }

    /// <summary>A log written into that stream, without rotation (tests give one that fails as a full disk does).</summary>
    internal static DeveloperLog Over(Stream stream, bool verbose) => new(verbose, stream);

    private DeveloperLog(bool verbose, Stream stream)
    {
        this.verbose = verbose;
        file = new StreamWriter(stream) { AutoFlush = true };
    }

    private static void Rotate(string dir)
    {
        string Name(int i) => Path.Combine(dir, i == 0 ? "developer.log" : $"developer.{i}.log");
        var oldest = Name(KeptLaunches - 1);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (int i = KeptLaunches - 2; i >= 0; i--)
            if (File.Exists(Name(i))) File.Move(Name(i), Name(i + 1));
    }

    public void Info(string message) => Write("info", message);

    /// <summary>Whether the log is also written to standard error (--verbose).</summary>
    public bool Verbose => verbose;

    /// <summary>
    /// Verbose only: a stage of the start-up with the milliseconds since the process was launched, so where the
    /// time to the first frame goes can be read off standard error. Not written to the log's file: its lines stay
    /// the same from run to run but for their times.
    /// </summary>
    public void Stage(string what)
    {
        // the launch clock is asked only when the stage is written
        if (verbose) Stage(what, SinceLaunch());
    }

    /// <summary>As <see cref="Stage(string)"/> for a stage reached earlier, at that <see cref="Timestamp"/>.</summary>
    public void Stage(string what, long reachedAt)
    {
        if (verbose) Stage(what, SinceLaunch(reachedAt));
    }

    /// <summary>As <see cref="Stage(string)"/> for a stage reached earlier, at <paramref name="atMs"/> after launch.</summary>
    public void Stage(string what, double atMs)
    {
        if (!verbose) return;
        var line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:HH:mm:ss.fff} [info] {StagePrefix}{what} at {atMs:0.0} ms");
        lock (gate) ToStandardError(line);
    }

    /// <summary>What a start-up stage's line says after its level.</summary>
    public const string StagePrefix = "start-up: ";

    /// <summary>Milliseconds since this process was launched (by the system's clock of its start).</summary>
    public static double SinceLaunch() => LaunchClock.SinceLaunch(System.Diagnostics.Stopwatch.GetTimestamp());

    /// <summary>Now, on the stopwatch: what a start notes cheaply, to tell later as milliseconds since launch (<see cref="SinceLaunch(long)"/>).</summary>
    public static long Timestamp() => System.Diagnostics.Stopwatch.GetTimestamp();

    /// <summary>The milliseconds since launch at that <see cref="Timestamp"/>.</summary>
    public static double SinceLaunch(long timestamp) => LaunchClock.SinceLaunch(timestamp);

    public void Error(string message)
    {
        lock (gate) ErrorCount++;
        Write("error", message);
    }

    private void Write(string level, string message)
    {
        var line = $"[{level}] {MessageText.Capped(message, MaxLineLength)}";
        var stamped = DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + line;
        Exception? failed = null;
        bool recovered = false;
        lock (gate)
        {
            recent.Add(line);
            if (recent.Count > 10000) recent.RemoveRange(0, 5000);
            if (file is not null)
            {
                try
                {
                    file.WriteLine(stamped);
                    recovered = fileFailing;
                    fileFailing = false;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    if (!fileFailing) failed = e;
                    fileFailing = true;
                }
            }
            if (verbose) ToStandardError(stamped);
        }
        // told outside the lock: the reporter writes a line of its own to this log
        if (failed is not null) Problems?.Failed(ProblemName, failed, progress: false);
        if (recovered) Problems?.Worked(ProblemName);
    }

    /// <summary>Standard error may be gone (the terminal closed): the line is then only in the file.</summary>
    private static void ToStandardError(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        lock (gate)
        {
            try { file?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* what the disk refused is lost; the run ends as it should */ }
        }
    }
}
