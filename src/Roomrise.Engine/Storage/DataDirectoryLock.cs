namespace Roomrise.Engine.Storage;

/// <summary>
/// One running copy of the game per data directory: the copy that runs holds an exclusive lock on the file
/// <see cref="FileName"/> in it (an OS file lock, which the system releases when the process ends however it ends,
/// so a killed game never blocks the next). A second copy on the same directory finds it held and stops before it
/// touches anything there (the developer log, the settings). A directory where the lock file can be neither made
/// nor opened (one the player may not write to) is used without the lock: nothing can be saved there anyway.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "roomrise.lock";

    private FileStream? file;

    private DataDirectoryLock(FileStream? file) => this.file = file;

    /// <summary>Whether this copy holds the lock (false: the directory could not take a lock file).</summary>
    public bool Held => file is not null;

    /// <summary>
    /// Takes the directory's lock; null when another running process holds it. Whatever else goes wrong (a
    /// read-only directory) gives a lock that is not <see cref="Held"/>, with the reason in <paramref name="unlocked"/>.
    /// </summary>
    public static DataDirectoryLock? TryTake(string dataDirectory, out string? unlocked)
    {
        unlocked = null;
        var path = Path.Combine(dataDirectory, FileName);
        try { return new DataDirectoryLock(Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite)); }
        catch (IOException e) when (HeldElsewhere(e)) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a lock on a file that is there but may not be written is a lock all the same
            try { return new DataDirectoryLock(Open(path, FileMode.Open, FileAccess.Read)); }
            catch (IOException again) when (HeldElsewhere(again)) { return null; }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                unlocked = e.Message;
                return new DataDirectoryLock(null);
            }
        }
    }

    // FileShare.None is an exclusive lock of the whole file: flock on Linux and macOS, a sharing mode on Windows
    private static FileStream Open(string path, FileMode mode, FileAccess access) => new(path, mode, access, FileShare.None, bufferSize: 0);

    /// <summary>The lock is held by another open of the file (EWOULDBLOCK or EAGAIN; a sharing or lock violation on Windows).</summary>
    private static bool HeldElsewhere(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    /// <summary>Lets the directory go (the file stays: removing it would race the next copy's open).</summary>
    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
