namespace Roomrise.Engine.Tests.Storage;

/// <summary>
/// A file on a disk that can be made full: writes land in <see cref="Content"/> (which outlives every open of it)
/// until <see cref="Full"/> is set; then a write keeps half of what it was given, as a disk does that runs out in the
/// middle of a write, and fails with "No space left on device". Flushing a full disk fails too.
/// </summary>
public sealed class FullDiskStream : Stream
{
    public const int NoSpace = 28;
    private readonly MemoryStream content;
    private long position;

    public FullDiskStream(MemoryStream content) => this.content = content;

    /// <summary>A file whose every open shares <paramref name="content"/>, made full or not by <paramref name="full"/>.</summary>
    public static Func<string, Stream> Opener(MemoryStream content, Func<bool> full) => _ => new FullDiskStream(content) { IsFull = full };

    public Func<bool> IsFull = () => false;
    public bool Full => IsFull();

    public static IOException NoSpaceLeft() => new("No space left on device", NoSpace);

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        lock (content)
        {
            int kept = Full ? buffer.Length / 2 : buffer.Length;
            content.Position = position;
            content.Write(buffer[..kept]);
            position += kept;
            if (kept < buffer.Length) throw NoSpaceLeft();
        }
    }

    public override void Flush()
    {
        if (Full) throw NoSpaceLeft();
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        lock (content)
        {
            content.Position = position;
            int n = content.Read(buffer, offset, count);
            position += n;
            return n;
        }
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        lock (content)
            position = origin switch { SeekOrigin.Begin => offset, SeekOrigin.Current => position + offset, _ => content.Length + offset };
        return position;
    }

    public override void SetLength(long value)
    {
        lock (content) content.SetLength(value);
    }

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => true;
    public override long Length { get { lock (content) return content.Length; } }
    public override long Position { get => position; set => position = value; }
}
