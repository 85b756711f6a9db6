namespace Roomrise.Engine.Drawing;

/// <summary>
/// RGBA pixels, row 0 at the top, made in code or decoded from PNG/JPEG bytes. The window uploads a
/// texture once, on first draw, and releases it when the texture is disposed. A texture made by
/// <see cref="Painted"/> has its size at once and its pixels painted when they are first read (drawn, saved,
/// looked at): a run without a window, which never reads them, never paints them.
/// </summary>
public sealed class Texture2D : IDisposable
{
    private static int nextId;

    public int width { get; }
    public int height { get; }
    /// <summary>width * height * 4 bytes, RGBA, rows from the top (painted now if they were not yet).</summary>
    public byte[] Pixels => Volatile.Read(ref pixels) ?? Paint();
    private byte[]? pixels;
    private Func<byte[]>? painter;
    private readonly object? paintGate;
    /// <summary>Whether the pixels are there (false only for a <see cref="Painted"/> texture nobody has read yet).</summary>
    public bool IsPainted => Volatile.Read(ref pixels) is not null;
    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; set; } = "texture";
    /// <summary>Bumped by <see cref="Apply"/> so the window uploads the pixels again.</summary>
    public int Version { get; private set; }
    public bool Disposed { get; private set; }

    public Texture2D(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        this.width = width;
        this.height = height;
        this.pixels = pixels ?? new byte[width * height * 4];
        if (this.pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
    }

    private Texture2D(int width, int height, Func<byte[]> paint)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        this.width = width;
        this.height = height;
        painter = paint;
        paintGate = new object();
    }

    /// <summary>
    /// A texture of that size whose pixels <paramref name="paint"/> makes when they are first read, on the thread
    /// that reads them (another reader meanwhile waits for it). A paint that throws leaves the texture unpainted:
    /// the reader gets the exception, and the next read tries again.
    /// </summary>
    public static Texture2D Painted(int width, int height, Func<byte[]> paint, string name = "texture")
    {
        ArgumentNullException.ThrowIfNull(paint);
        return new Texture2D(width, height, paint) { Name = name };
    }

    private byte[] Paint()
    {
        lock (paintGate!)
        {
            if (pixels is { } done) return done;
            var made = painter!();
            if (made is null || made.Length != width * height * 4)
                throw new InvalidOperationException($"the picture painted for {Name} does not match its size {width} x {height}");
            painter = null;
            Volatile.Write(ref pixels, made);
            return made;
        }
    }

    /// <summary>Largest width and height a decoded image may have.</summary>
    public const int MaxDecodedSize = 4096;

    /// <summary>
    /// Decodes PNG or JPEG bytes (downloaded images, for example). What the bytes claim is checked before the decoder
    /// sees them (<see cref="ImageHeader"/>): an image of more than <see cref="MaxDecodedSize"/> pixels a side is
    /// refused as too large, and one whose chunks or data cannot hold what its header says as broken, so no image
    /// reaches an allocation its size does not justify. Throws <see cref="InvalidDataException"/> for bytes that are
    /// not such an image, whatever the decoder would have thrown.
    /// </summary>
    public static Texture2D Decode(byte[] bytes, string name = "texture")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var (width, height) = ImageHeader.Check(bytes, MaxDecodedSize);
        StbImageSharp.ImageResult image;
        try
        {
            image = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            // the decoder's own failures, out-of-memory included, are this image's fault, not the program's
            throw new InvalidDataException($"image could not be decoded: {e.GetType().Name}: {e.Message}", e);
        }
        if (image.Width != width || image.Height != height || image.Data.Length != image.Width * image.Height * 4)
            throw new InvalidDataException("image could not be decoded: its data does not match its header");
        return new Texture2D(image.Width, image.Height, image.Data) { Name = name };
    }

    public void SetPixel(int x, int y, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        int i = (y * width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;

    /// <summary>The window releases its GPU copy; the pixels stay readable.</summary>
    public void Dispose() => Disposed = true;
}
