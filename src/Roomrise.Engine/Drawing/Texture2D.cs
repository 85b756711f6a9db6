namespace Roomrise.Engine;

/// <summary>
/// RGBA pixels, row 0 at the top, made in code or decoded from PNG/JPEG bytes. The window uploads a
/// texture once, on first draw, and releases it when the texture is disposed.
/// </summary>
public sealed class Texture2D : IDisposable
{
    private static int nextId;

    public int width { get; }
    public int height { get; }
    /// <summary>width * height * 4 bytes, RGBA, rows from the top.</summary>
    public byte[] Pixels { get; }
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
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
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

    public void Dispose() => Disposed = true;
}
