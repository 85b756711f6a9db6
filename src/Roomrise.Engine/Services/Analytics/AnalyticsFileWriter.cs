using System.Collections.Concurrent;
using System.Text;

namespace Roomrise.Engine.Services.Analytics;

/// <summary>
/// Appends lines to the events file on a background thread, flushing each batch to disk before taking the
/// next, so a crash loses at most the event being written. A line cut short by an earlier crash is closed
/// with a new line before anything is appended, so it never swallows the next event. A batch the disk refuses
/// (a full disk) is dropped, with the file cut back to where the batch began and closed; the next batch opens it
/// again. No failure leaves the thread: the events are lost, never the program. The thread starts with the first
/// line: a run that has nothing to write (a start that shows a frame and ends) starts none and waits for none.
/// </summary>
internal sealed class AnalyticsFileWriter : IDisposable
{
    /// <summary>How <see cref="SaveProblems"/> names the file.</summary>
    public const string ProblemName = "analytics/events.jsonl";

    private readonly string path;
    private readonly SaveProblems? problems;
    private readonly Func<string, Stream> open;
    private readonly BlockingCollection<string> lines = new(new ConcurrentQueue<string>());
    private readonly object starting = new();
    private Thread? thread;
    private bool closed;
    private long written, lost;

    /// <param name="open">Opens the file for reading and writing (tests give a stream that fails as a full disk does).</param>
    public AnalyticsFileWriter(string path, SaveProblems? problems = null, Func<string, Stream>? open = null)
    {
        this.path = path;
        this.problems = problems;
        this.open = open ?? OpenFile;
    }

    public long Written => Interlocked.Read(ref written);

    /// <summary>Events the disk refused.</summary>
    public long Lost => Interlocked.Read(ref lost);

    public void Add(string line)
    {
        try { lines.Add(line); }
        catch (InvalidOperationException) { return; /* closed: the engine is shutting down */ }
        if (Volatile.Read(ref thread) is null) Start(afterClose: false);
    }

    /// <summary>Starts the writing thread once; after the close only for lines added before it (the close waits for those).</summary>
    private Thread? Start(bool afterClose)
    {
        lock (starting)
        {
            if (thread is null && (!closed || (afterClose && lines.Count > 0)))
            {
                var t = new Thread(Run) { IsBackground = true, Name = "analytics writer" };
                t.Start();
                Volatile.Write(ref thread, t);
            }
            if (afterClose) closed = true;
            return thread;
        }
    }

    private void Run()
    {
        Stream? file = null;
        var batch = new StringBuilder();
        foreach (var first in lines.GetConsumingEnumerable())
        {
            batch.Clear().Append(first).Append('\n');
            int n = 1;
            while (lines.TryTake(out var more)) { batch.Append(more).Append('\n'); n++; }
            long start = -1;
            try
            {
                file ??= Open();
                start = file.Position;
                file.Write(Encoding.UTF8.GetBytes(batch.ToString()));
                if (file is FileStream fs) fs.Flush(flushToDisk: true);
                else file.Flush();
                // told before counted: whoever waits for the count finds the report made
                problems?.Worked(ProblemName);
                Interlocked.Add(ref written, n);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Close(ref file, start);
                if (problems is not null) problems.Failed(ProblemName, e, progress: false);
                else Log.Error($"analytics events cannot be written to {path}: {e.Message}");
                Interlocked.Add(ref lost, n);
            }
        }
        Close(ref file, -1);
    }

    /// <summary>Closes the file, first cutting it back to <paramref name="cutTo"/> when that is a place in it; never throws.</summary>
    private static void Close(ref Stream? file, long cutTo)
    {
        if (file is null) return;
        try { if (cutTo >= 0 && file.Length > cutTo) file.SetLength(cutTo); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { /* a cut line is closed at the next open */ }
        try { file.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the disk refused the rest: lost, not fatal */ }
        file = null;
    }

    private static Stream OpenFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // unbuffered: what the disk refused is not kept to fail again when the file is closed
        return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
    }

    private Stream Open()
    {
        var f = open(path);
        try
        {
            if (f.Length > 0)
            {
                f.Seek(-1, SeekOrigin.End);
                if (f.ReadByte() != '\n')
                {
                    f.Seek(0, SeekOrigin.End);
                    f.WriteByte((byte)'\n');
                    Log.Error("analytics events file ended in a cut line; it is kept and closed");
                }
            }
            f.Seek(0, SeekOrigin.End);
            return f;
        }
        catch
        {
            f.Dispose();
            throw;
        }
    }

    /// <summary>Writes what is queued, then closes the file.</summary>
    public void Dispose()
    {
        lines.CompleteAdding();
        // a line added just before the close, whose thread was not started yet, is written too
        Start(afterClose: true)?.Join(TimeSpan.FromSeconds(5));
    }
}
