using RL = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Roomrise.Engine.Raylib;

/// <summary>
/// GPU copies of the engine's textures, keyed by texture id: uploaded on first use, uploaded again when the
/// texture's version changes, released when the texture is disposed or forgotten by the game (see
/// <see cref="Sweep"/>), and all released when the cache is disposed. Needs the window's GL context. Each upload
/// also notes what the drawers may skip for the texture (<see cref="TextureLook"/>): whether every pixel is opaque
/// (drawn without blending) and whether it is one plain colour (a view covered by it is a clear).
/// </summary>
public sealed class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public required WeakReference<Texture2D> Owner;
        public RlTexture Gpu;
        public int Version;
        public TextureLook Look;
    }

    private readonly Dictionary<int, Entry> entries = new();
    private readonly List<int> released = new();

    /// <summary>How many textures are on the GPU now.</summary>
    public int Count => entries.Count;
    /// <summary>How many uploads were made (first uploads and re-uploads).</summary>
    public int Uploads { get; private set; }

    /// <summary>The GPU texture for an engine texture; a texture with Id 0 when it has been disposed.</summary>
    public RlTexture Get(Texture2D texture) => Get(texture, out _);

    /// <summary>The GPU texture for an engine texture and what its pixels are like (nothing known when it has been disposed).</summary>
    public unsafe RlTexture Get(Texture2D texture, out TextureLook look)
    {
        look = default;
        if (entries.TryGetValue(texture.Id, out var e))
        {
            if (texture.Disposed) { Release(texture.Id, e); return default; }
            if (e.Version != texture.Version)
            {
                fixed (byte* p = texture.Pixels) RL.UpdateTexture(e.Gpu, p);
                e.Version = texture.Version;
                e.Look = TextureLook.Of(texture.Pixels);
                Uploads++;
            }
            look = e.Look;
            return e.Gpu;
        }
        if (texture.Disposed) return default;
        RlTexture gpu;
        fixed (byte* p = texture.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(gpu, Raylib_cs.TextureFilter.Bilinear);
        RL.SetTextureWrap(gpu, Raylib_cs.TextureWrap.Clamp);
        look = TextureLook.Of(texture.Pixels);
        entries[texture.Id] = new Entry { Owner = new WeakReference<Texture2D>(texture), Gpu = gpu, Version = texture.Version, Look = look };
        Uploads++;
        return gpu;
    }

    /// <summary>Releases the GPU copies of textures that were disposed or are no longer referenced by the game.</summary>
    public void Sweep()
    {
        foreach (var (id, e) in entries)
            if (!e.Owner.TryGetTarget(out var t) || t.Disposed) released.Add(id);
        foreach (var id in released) Release(id, entries[id]);
        released.Clear();
    }

    private void Release(int id, Entry e)
    {
        RL.UnloadTexture(e.Gpu);
        entries.Remove(id);
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) RL.UnloadTexture(e.Gpu);
        entries.Clear();
    }
}

/// <summary>What a texture's pixels are like, as far as drawing it can be made cheaper without changing a pixel.</summary>
public readonly struct TextureLook
{
    /// <summary>Every pixel has alpha 255: drawn with an opaque tint it covers what lies below, and needs no blending.</summary>
    public bool Opaque { get; }
    /// <summary>Every pixel is this one opaque colour (RGBA bytes), or null.</summary>
    public (byte r, byte g, byte b)? Plain { get; }

    private TextureLook(bool opaque, (byte, byte, byte)? plain)
    {
        Opaque = opaque;
        Plain = plain;
    }

    /// <summary>Looks at RGBA pixels.</summary>
    public static TextureLook Of(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length < 4) return default;
        bool opaque = true, plain = true;
        byte r = rgba[0], g = rgba[1], b = rgba[2];
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            if (rgba[i + 3] != 255) { opaque = false; plain = false; break; }
            if (plain && (rgba[i] != r || rgba[i + 1] != g || rgba[i + 2] != b)) plain = false;
        }
        return new TextureLook(opaque, plain ? (r, g, b) : null);
    }
}
