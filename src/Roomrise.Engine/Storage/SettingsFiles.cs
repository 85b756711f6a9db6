namespace Roomrise.Engine.Storage;

/// <summary>
/// The file operations of the settings store, in one place, so that tests can make one of them fail (a directory
/// the program may not write to, a full disk) and see what the store does about it.
/// </summary>
internal class SettingsFiles
{
    /// <summary>"regular file", another kind ("a directory", "a FIFO", ...), or null when nothing is there.</summary>
    /// <summary>Never throws: what cannot even be examined (a directory the program may not search) is no regular file.</summary>
    public virtual string? KindOf(string path)
    {
        try { return RegularFile.KindOf(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"a file that cannot be examined ({e.Message})";
        }
    }

    public virtual byte[] ReadAll(string path, long maxBytes) => RegularFile.ReadAllBytes(path, maxBytes);

    /// <summary>Renames a file (or whatever else stands at the path) to a name that is free.</summary>
    public virtual void MoveAside(string from, string to)
    {
        if (Directory.Exists(from) && !IsLink(from)) Directory.Move(from, to);
        else File.Move(from, to);
    }

    /// <summary>Replaces the file whole with the bytes, on the disk before returning.</summary>
    public virtual void ReplaceDurably(string path, byte[] bytes) => AtomicFile.Write(path, bytes, durable: true);

    /// <summary>Replaces <paramref name="to"/> whole with a copy of <paramref name="from"/>, on the disk before returning.</summary>
    public virtual void CopyDurably(string from, string to) => AtomicFile.Write(to, dst =>
    {
        using var src = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.Read);
        src.CopyTo(dst);
    }, durable: true);

    /// <summary>Removes a temporary file a save cut short left behind; nothing when there is none or it cannot go.</summary>
    public virtual void RemoveLeftover(string path)
    {
        try
        {
            if (RegularFile.KindOf(path) == "regular file") File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* written over by the next save */ }
    }

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;
}
