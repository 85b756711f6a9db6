using System.Runtime.InteropServices;

namespace Roomrise.Engine.Storage;

/// <summary>
/// Reads files the player or a script names, refusing what is not a regular file (a device such as /dev/zero,
/// a FIFO, a directory, also behind a symbolic link) before opening it, and what is larger than the caller
/// allows: a device would be read without end and a FIFO with no writer blocks the open.
/// </summary>
public static class RegularFile
{
    /// <summary>The whole file, at most <paramref name="maxBytes"/> bytes; an <see cref="IOException"/> says why not.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        EnsureRegular(path);
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var into = new MemoryStream();
        var buffer = new byte[64 * 1024];
        while (true)
        {
            int n = fs.Read(buffer, 0, buffer.Length);
            if (n == 0) break;
            if (into.Length + n > maxBytes) throw new IOException($"it is larger than {Describe(maxBytes)}");
            into.Write(buffer, 0, n);
        }
        return into.ToArray();
    }

    /// <summary>Throws <see cref="IOException"/> (or <see cref="FileNotFoundException"/>) unless the path names a regular file.</summary>
    public static void EnsureRegular(string path)
    {
        var kind = KindOf(path);
        if (kind is null) throw new FileNotFoundException("it does not exist", path);
        if (kind != "regular file") throw new IOException($"it is {kind}, not a regular file");
    }

    /// <summary>"regular file", another kind ("a directory", "a FIFO", "a device", ...), or null when nothing is there.</summary>
    public static string? KindOf(string path)
    {
        if (OperatingSystem.IsLinux()) return LinuxKind(path);
        if (Directory.Exists(path)) return "a directory";
        if (!File.Exists(path)) return null;
        if (OperatingSystem.IsWindows() && (File.GetAttributes(path) & FileAttributes.Device) != 0) return "a device";
        return "regular file";
    }

    private static string Describe(long bytes) =>
        bytes >= 1024 * 1024 && bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MiB" : $"{bytes} bytes";

    // statx has one layout on every Linux architecture (unlike struct stat): stx_mode is the 16 bits at offset 28
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;
    private const int Enoent = 2, Enotdir = 20;

    // plain values only (the path's bytes and the buffer pinned, the error read at once after the call): the runtime
    // then makes no marshalling code for the call, which it would compile as the program starts
    [DllImport("libc", EntryPoint = "statx")]
    private static extern int Statx(int dirfd, IntPtr path, int flags, uint mask, IntPtr buffer);

    private static string? LinuxKind(string path)
    {
        var buffer = new byte[256];
        var name = System.Text.Encoding.UTF8.GetBytes(Path.GetFullPath(path) + "\0");
        int rc, errno;
        var pinnedName = GCHandle.Alloc(name, GCHandleType.Pinned);
        var pinnedBuffer = GCHandle.Alloc(buffer, GCHandleType.Pinned);
        try
        {
            Marshal.SetLastSystemError(0);
            rc = Statx(AtFdCwd, pinnedName.AddrOfPinnedObject(), 0, StatxType, pinnedBuffer.AddrOfPinnedObject());
            errno = Marshal.GetLastSystemError();
        }
        catch (EntryPointNotFoundException)
        {
            // a C library older than statx: fall back on what .NET tells (no FIFO or device check, the size cap still holds)
            if (Directory.Exists(path)) return "a directory";
            return File.Exists(path) ? "regular file" : null;
        }
        finally
        {
            pinnedBuffer.Free();
            pinnedName.Free();
        }
        if (rc != 0)
        {
            if (errno is Enoent or Enotdir) return null;
            throw new IOException($"it cannot be examined (error {errno})");
        }
        int mode = BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000;
        return mode switch
        {
            0x8000 => "regular file",
            0x4000 => "a directory",
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "not a regular file",
        };
    }
}
