namespace Roomrise.Engine.Storage;

/// <summary>
/// The files the game could not write, in one place. Every writer of the data directory (the settings, the analytics
/// events, the developer log, a recording; the replay and history files follow the same pattern) tells it when a
/// write failed and when one worked again, and goes on: no write failure ends the program. The developer log hears
/// of each file's failure once, not at every try, and once more when it is written again. While a file that holds
/// the player's progress cannot be written, <see cref="ProgressLine"/> says so, and the screen shows that line
/// (<see cref="SaveProblemBanner"/>) until a save works again. Safe to call from any thread.
/// </summary>
/// <remarks>
/// The pattern for a writer: catch <see cref="IOException"/> and <see cref="UnauthorizedAccessException"/> around the
/// write and around the close (a full disk often fails only the last flush, in the close); write unbuffered, or
/// whole files through <see cref="AtomicFile"/>, so that what the disk refused is not kept to fail again later and no
/// temporary file stays behind; then call <see cref="Failed"/> after a failed write and <see cref="Worked"/> after
/// the next one that succeeds. Call neither while holding a lock that the developer log could need.
/// </remarks>
public sealed class SaveProblems
{
    private readonly object gate = new();
    // a class for the value: a dictionary of a value type is compiled for it while the program runs, and every engine makes this one
    private readonly Dictionary<string, Failure> failing = new(StringComparer.Ordinal);
    private sealed record Failure(string Reason, bool Progress);
    private readonly DeveloperLog? log;
    private int changes;

    /// <param name="log">Where the failures are told; without one, the running engine's log.</param>
    public SaveProblems(DeveloperLog? log = null) => this.log = log;

    /// <summary>The line the screen shows while progress cannot be saved, or null while it can.</summary>
    public string? ProgressLine
    {
        get
        {
            lock (gate)
                foreach (var failure in failing.Values)
                    if (failure.Progress) return $"{ProgressPrefix}{failure.Reason}";
            return null;
        }
    }

    /// <summary>What <see cref="ProgressLine"/> starts with.</summary>
    public const string ProgressPrefix = "Progress cannot be saved: ";

    /// <summary>The files that fail now, by the names their writers gave.</summary>
    public IReadOnlyList<string> Failing { get { lock (gate) return failing.Keys.Order(StringComparer.Ordinal).ToArray(); } }

    /// <summary>Grows at every change of what fails, so that whoever shows it knows when to look again.</summary>
    public int Changes { get { lock (gate) return changes; } }

    /// <summary>
    /// A write of <paramref name="file"/> failed with <paramref name="error"/>; <paramref name="progress"/> when the
    /// file holds the player's progress. Told to the developer log the first time only, until it works again.
    /// </summary>
    public void Failed(string file, Exception error, bool progress) => Failed(file, Reason(error), error.Message, progress);

    /// <summary>As <see cref="Failed(string, Exception, bool)"/> with the reason the screen shows and the developer log's detail given.</summary>
    public void Failed(string file, string reason, string detail, bool progress)
    {
        bool known;
        lock (gate)
        {
            known = failing.ContainsKey(file);
            failing[file] = new Failure(reason, progress);
        }
        if (!known) Tell(false, $"saving failed: {MessageText.Safe(file, 200)}: {MessageText.Safe(detail, 300)}");
        Changed();
    }

    /// <summary>Published after the log heard it, so whoever shows the change finds the log's line already there.</summary>
    private void Changed()
    {
        lock (gate) changes++;
    }

    /// <summary>A write of <paramref name="file"/> worked: if it failed before, the developer log hears it works again.</summary>
    public void Worked(string file)
    {
        lock (gate)
            if (!failing.Remove(file)) return;
        Tell(true, $"saving works again: {MessageText.Safe(file, 200)}");
        Changed();
    }

    private void Tell(bool info, string line)
    {
        if (log is null)
        {
            if (info) Log.Info(line);
            else Log.Error(line);
        }
        else if (info) log.Info(line);
        else log.Error(line);
    }

    /// <summary>Why a write failed, in a few words a player reads: "the disk is full", "no permission to write", ...</summary>
    public static string Reason(Exception error)
    {
        const int Enospc = 28, Edquot = 122, WinDiskFull = unchecked((int)0x80070070), WinHandleDiskFull = unchecked((int)0x80070027);
        if (error is UnauthorizedAccessException) return "no permission to write";
        int code = error.HResult;
        if (code is Enospc or Edquot or WinDiskFull or WinHandleDiskFull
            || error.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase)
            || error.Message.Contains("quota", StringComparison.OrdinalIgnoreCase))
            return "the disk is full";
        if (error.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase)) return "the disk is read-only";
        return "the file could not be written";
    }
}
