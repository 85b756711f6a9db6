using System.Collections.Concurrent;
using System.Text;

namespace Roomrise.Engine.Services.Analytics;

/// <summary>
/// Appends lines to the events file on a background thread, flushing each batch to disk before taking the
/// next, so a crash loses at most the event being written. A line cut short by an earlier crash is closed
/// with a new line before anything is appended, so it never swallows the next event.
/// </summary>
internal sealed class AnalyticsFileWriter : IDisposable
{
    private readonly string path;
    private readonly BlockingCollection<string> lines = new(new ConcurrentQueue<string>());
    private readonly Thread thread;
    private long written;
    private bool failed;

    public AnalyticsFileWriter(string path)
    {
        this.path = path;
        thread = new Thread(Run) { IsBackground = true, Name = "analytics writer" };
        thread.Start();
    }

    public long Written => Interlocked.Read(ref written);

    public void Add(string line)
    {
        try { lines.Add(line); }
        catch (InvalidOperationException) { /* closed: the engine is shutting down */ }
    }

    private void Run()
    {
        FileStream? file = null;
        var batch = new StringBuilder();
        try
        {
            foreach (var first in lines.GetConsumingEnumerable())
            {
                batch.Clear().Append(first).Append('\n');
                int n = 1;
                while (lines.TryTake(out var more)) { batch.Append(more).Append('\n'); n++; }
                if (failed) continue;
                try
                {
                    file ??= Open();
                    var bytes = Encoding.UTF8.GetBytes(batch.ToString());
                    file.Write(bytes);
                    file.Flush(flushToDisk: true);
                    Interlocked.Add(ref written, n);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    failed = true;
                    Log.Error($"analytics events cannot be written to {path}: {e.Message}");
                }
            }
        }
        finally { file?.Dispose(); }
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var f = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        if (f.Length > 0)
        {
            f.Seek(-1, SeekOrigin.End);
            if (f.ReadByte() != '\n')
            {
                f.WriteByte((byte)'\n');
                Log.Error("analytics events file ended in a cut line; it is kept and closed");
            }
        }
        f.Seek(0, SeekOrigin.End);
        return f;
    }

    /// <summary>Writes what is queued, then closes the file.</summary>
    public void Dispose()
    {
        lines.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(5));
    }
}
