using System.Text;

namespace Roomrise.Engine.Storage;

/// <summary>
/// Replaces a file whole: the new content is written to <see cref="TempPathOf"/> beside it, flushed to the disk when
/// it must survive a power cut (<c>durable</c>), then renamed over the file. A reader, or the next launch after a
/// crash, sees the old file or the new one, never half of one. When the write fails the temporary file is removed,
/// the old file stays as it was, and the exception goes to the caller. The folder must exist; one writer per file
/// at a time (the temporary name is fixed, so a leftover from a crash is simply written over).
/// </summary>
public static class AtomicFile
{
    /// <summary>Where the new content is written before it replaces <paramref name="path"/>.</summary>
    public static string TempPathOf(string path) => path + ".tmp";

    /// <summary>Replaces the file with what <paramref name="write"/> writes to the stream it is given.</summary>
    public static void Write(string path, Action<Stream> write, bool durable)
    {
        var temp = TempPathOf(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                if (durable) stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the first failure is the one to report */ }
            throw;
        }
    }

    /// <summary>Replaces the file with these bytes.</summary>
    public static void Write(string path, byte[] bytes, bool durable) => Write(path, s => s.Write(bytes), durable);

    /// <summary>Replaces the file with this text in UTF-8, without a byte order mark.</summary>
    public static void WriteText(string path, string text, bool durable) => Write(path, Encoding.UTF8.GetBytes(text), durable);
}
