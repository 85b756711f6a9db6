using RL = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Roomrise.Engine.Raylib;

/// <summary>
/// GPU copies of the engine's textures, keyed by texture id: uploaded on first use, uploaded again when the
/// texture's version changes, released when the texture is disposed or forgotten by the game (see
/// <see cref="Sweep"/>), and all released when the cache is disposed. Needs the window's GL context.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public required WeakReference<Texture2D> Owner;
        public RlTexture Gpu;
        public int Version;
    }

    private readonly Dictionary<int, Entry> entries = new();
    private readonly List<int> released = new();

    /// <summary>How many textures are on the GPU now.</summary>
    public int Count => entries.Count;
    /// <summary>How many uploads were made (first uploads and re-uploads).</summary>
    public int Uploads { get; private set; }

    /// <summary>The GPU texture for an engine texture; a texture with Id 0 when it has been disposed.</summary>
    public unsafe RlTexture Get(Texture2D texture)
    {
        if (entries.TryGetValue(texture.Id, out var e))
        {
            if (texture.Disposed) { Release(texture.Id, e); return default; }
            if (e.Version != texture.Version)
            {
                fixed (byte* p = texture.Pixels) RL.UpdateTexture(e.Gpu, p);
                e.Version = texture.Version;
                Uploads++;
            }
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
        entries[texture.Id] = new Entry { Owner = new WeakReference<Texture2D>(texture), Gpu = gpu, Version = texture.Version };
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
