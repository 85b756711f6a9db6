using System.Collections.Concurrent;

namespace Roomrise.Game.Progression;

/// <summary>
/// The record of every ended run: history.jsonl in the data directory, one JSON line a run (see
/// <see cref="RunRecord"/>), and the newest <see cref="Cap"/> runs in memory for the STATS panel.
///
/// The frame never waits for it: the file is read, and every run appended, on a worker of its own. The worker
/// starts by reading the file (see <see cref="RunHistoryFile.Load"/>: a cut last line is skipped and removed, a
/// damaged file is kept aside and a new history started); then it appends each run as one whole line, flushed to
/// the disk. When the file has grown <see cref="TrimSlack"/> lines past the cap it is rewritten whole with its
/// newest <see cref="Cap"/> lines (<see cref="AtomicFile"/>), so the oldest runs go and no append rewrites the file.
/// A failure to write is logged once and the runs of this launch stay in memory: it never ends the game.
/// Without a data directory (tests) the history lives in memory only.
/// </summary>
public sealed class RunHistory : EngineSystem
{
    public const string FileName = "history.jsonl";
    /// <summary>The most runs kept: older ones are dropped.</summary>
    public const int Cap = 10_000;
    /// <summary>How many lines past the cap the file may grow before it is rewritten with the newest <see cref="Cap"/>.</summary>
    public const int TrimSlack = 100;

    private readonly object gate = new();
    private readonly List<RunRecord> runs = new();
    private readonly BlockingCollection<RunRecord> queue = new(new ConcurrentQueue<RunRecord>());
    private readonly string? path;
    private readonly RunHistoryFiles files;
    private readonly DeveloperLog log;
    private readonly Thread? worker;
    private volatile bool loaded;
    private long written, changes;
    private bool disposed;

    /// <summary>The engine's history, on its data directory (in memory only without one).</summary>
    public RunHistory() : this(FileOf(EngineBeingMade?.Options.DataDirectory), new RunHistoryFiles(), EngineBeingMade?.DevLog) { }

    internal RunHistory(string? path, RunHistoryFiles files, DeveloperLog? log)
    {
        this.path = path;
        this.files = files;
        this.log = log ?? new DeveloperLog(null, false);
        if (path is null)
        {
            loaded = true;
            return;
        }
        worker = new Thread(Run) { IsBackground = true, Name = "run history" };
        worker.Start();
    }

    public static string? FileOf(string? dataDirectory) => dataDirectory is null ? null : Path.Combine(dataDirectory, FileName);

    /// <summary>That engine's history (made, and its file read, on first use).</summary>
    public static RunHistory Of(GameEngine engine) => engine.GetSystem<RunHistory>();

    /// <summary>The file, or null for a history in memory only.</summary>
    public string? FilePath => path;

    /// <summary>The file has been read (until then <see cref="Runs"/> holds only the runs of this launch).</summary>
    public bool Loaded => loaded;

    /// <summary>Runs appended to the file by this launch (flushed to the disk).</summary>
    public long Written => Interlocked.Read(ref written);

    /// <summary>Goes up whenever <see cref="Runs"/> changes (the file read, a run added): a view redraws when it moved.</summary>
    public long Changes => Interlocked.Read(ref changes);

    /// <summary>The runs kept, oldest first, as of now.</summary>
    public IReadOnlyList<RunRecord> Runs
    {
        get { lock (gate) return runs.ToArray(); }
    }

    /// <summary>Adds an ended run: at once to <see cref="Runs"/>, to the file on the worker.</summary>
    public void Add(RunRecord run)
    {
        lock (gate)
        {
            runs.Add(run);
            if (runs.Count > Cap) runs.RemoveRange(0, runs.Count - Cap);
        }
        Interlocked.Increment(ref changes);
        if (worker is null) return;
        try { queue.Add(run); }
        catch (InvalidOperationException) { /* shut down: the run stays in memory */ }
    }

    /// <summary>Waits (bounded) until the file has been read and that many runs are on the disk; for tests and shutdown.</summary>
    public bool WaitUntilWritten(long count, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (!loaded || Written < count)
        {
            if (worker is null || !worker.IsAlive || DateTime.UtcNow > until) return loaded && Written >= count;
            Thread.Sleep(5);
        }
        return true;
    }

    private void Run()
    {
        bool canWrite = false, breakFirst = false;
        int lines = 0;
        Stream? file = null;
        try
        {
            try
            {
                var found = RunHistoryFile.Load(path!, files, log, Cap);
                canWrite = found.CanWrite;
                breakFirst = found.EndsWithoutBreak;
                lines = found.Lines;
                lock (gate)
                {
                    runs.InsertRange(0, found.Runs);
                    if (runs.Count > Cap) runs.RemoveRange(0, runs.Count - Cap);
                }
            }
            catch (Exception e)
            {
                // whatever the reading met, the game goes on with the runs of this launch
                log.Error($"history: {FileName} could not be read ({MessageText.Safe(e.Message)}); runs are not saved this launch");
            }
            finally
            {
                loaded = true;
                Interlocked.Increment(ref changes);
            }

            foreach (var run in queue.GetConsumingEnumerable())
            {
                if (!canWrite) continue;
                try
                {
                    file ??= files.OpenAppend(path!);
                    RunHistoryFile.Append(file, run, breakFirst);
                    breakFirst = false;
                    lines++;
                    Interlocked.Increment(ref written);
                    if (lines > Cap + TrimSlack)
                    {
                        file.Dispose();
                        file = null;
                        lines = RunHistoryFile.Trim(path!, files, Cap);
                    }
                }
                catch (Exception e)
                {
                    canWrite = false;
                    file?.Dispose();
                    file = null;
                    log.Error($"history: runs cannot be written to {FileName} ({MessageText.Safe(e.Message)}); the runs of this launch are kept in memory only");
                }
            }
        }
        finally { file?.Dispose(); }
    }

    protected override void OnShutdown() => Dispose();

    /// <summary>Writes what is queued (waiting a few seconds at most), then closes the file.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
        }
        queue.CompleteAdding();
        worker?.Join(TimeSpan.FromSeconds(5));
    }
}
