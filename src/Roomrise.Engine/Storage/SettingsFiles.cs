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

    /// <summary>Writes the bytes and flushes them to the disk before returning.</summary>
    public virtual void WriteDurably(string path, byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    public virtual void CopyDurably(string from, string to)
    {
        var tmp = to + ".tmp";
        using (var src = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.Read))
        using (var dst = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            src.CopyTo(dst);
            dst.Flush(flushToDisk: true);
        }
        File.Move(tmp, to, overwrite: true);
    }

    public virtual void Replace(string from, string to) => File.Move(from, to, overwrite: true);

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;
}
