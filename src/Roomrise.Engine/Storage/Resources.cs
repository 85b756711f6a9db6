using System.Text.Json;

namespace Roomrise.Engine.Storage;

/// <summary>
/// Content shipped beside the program (the "Resources" folder next to it), looked up by relative path without
/// extension, with '/' between folders: "Cards/star" is Resources/Cards/star.png. Textures are .png or .jpg
/// files, sprites are whole textures (pivot at the centre, 100 pixels a unit), materials are .mat files:
/// a JSON object with "shader" (a name), optional "texture" (a resource path) and optional "color" ("#RRGGBB[AA]").
/// What is not there, or cannot be read, gives null (the developer log says why when a file is broken).
/// Paths that leave the folder ("..", rooted paths) are never looked up.
/// </summary>
public static class Resources
{
    public static T? Load<T>(string? path) where T : class => PackagedResources.Of(GameEngine.Current).Load<T>(path);
}

/// <summary>The packaged resources of one engine: where they are, what was loaded, and what code added.</summary>
public sealed class PackagedResources : EngineSystem
{
    private static readonly string[] ImageExtensions = { ".png", ".jpg", ".jpeg" };
    private readonly Dictionary<string, object?> loaded = new(StringComparer.Ordinal);
    private string root = Path.Combine(AppContext.BaseDirectory, "Resources");

    public static PackagedResources Of(GameEngine engine) => engine.GetSystem<PackagedResources>();

    /// <summary>The folder looked in; beside the program unless set (tests point it at a folder of their own).</summary>
    public string Root
    {
        get => root;
        set { root = Path.GetFullPath(value); loaded.Clear(); }
    }

    /// <summary>Adds a resource made in code under a path, ahead of any file.</summary>
    public void Add(string path, object resource) => loaded[Normalise(path) ?? throw new ArgumentException($"not a resource path: \"{path}\"", nameof(path))] = resource;

    public T? Load<T>(string? path) where T : class
    {
        var key = Normalise(path);
        if (key is null) return null;
        if (typeof(T) == typeof(Sprite)) return LoadSprite(key) as T;
        if (typeof(T) == typeof(Texture2D)) return LoadTexture(key) as T;
        if (typeof(T) == typeof(Material)) return LoadMaterial(key) as T;
        return loaded.TryGetValue(key, out var o) ? o as T : null;
    }

    private Texture2D? LoadTexture(string key)
    {
        if (loaded.TryGetValue(key, out var o))
            return o as Texture2D ?? (o as Sprite)?.texture;
        Texture2D? tex = null;
        foreach (var ext in ImageExtensions)
        {
            var file = FileFor(key, ext);
            if (!File.Exists(file)) continue;
            try { tex = Texture2D.Decode(File.ReadAllBytes(file), key); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Error($"resource \"{key}\" could not be read: {e.Message}");
            }
            break;
        }
        loaded[key] = tex;
        return tex;
    }

    private Sprite? LoadSprite(string key)
    {
        var spriteKey = "sprite:" + key;
        if (loaded.TryGetValue(spriteKey, out var s)) return s as Sprite;
        if (loaded.TryGetValue(key, out var o) && o is Sprite made) return made;
        var tex = LoadTexture(key);
        var sprite = tex is null ? null : new Sprite(tex, new RectInt(0, 0, tex.width, tex.height), new System.Numerics.Vector2(0.5f, 0.5f), 100f, key);
        loaded[spriteKey] = sprite;
        return sprite;
    }

    private Material? LoadMaterial(string key)
    {
        var matKey = "material:" + key;
        if (loaded.TryGetValue(matKey, out var m)) return m as Material;
        if (loaded.TryGetValue(key, out var o) && o is Material made) return made;
        Material? material = null;
        var file = FileFor(key, ".mat");
        if (File.Exists(file))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file));
                var e = doc.RootElement;
                if (e.ValueKind != JsonValueKind.Object) throw new InvalidDataException("a material file holds one JSON object");
                string? shaderName = e.TryGetProperty("shader", out var sh) && sh.ValueKind == JsonValueKind.String ? sh.GetString() : null;
                var shader = Shader.Find(shaderName);
                if (shader is null) Log.Error($"material \"{key}\": no shader named \"{shaderName}\"");
                material = new Material(shader) { name = key };
                if (e.TryGetProperty("texture", out var tx) && tx.ValueKind == JsonValueKind.String)
                    material.mainTexture = Load<Texture2D>(tx.GetString());
                if (e.TryGetProperty("color", out var c) && c.ValueKind == JsonValueKind.String)
                    material.color = Color.FromHex(c.GetString()!);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or FormatException or ArgumentException)
            {
                Log.Error($"resource \"{key}\" could not be read: {ex.Message}");
                material = null;
            }
        }
        loaded[matKey] = material;
        return material;
    }

    private string FileFor(string key, string ext) => Path.Combine(root, key.Replace('/', Path.DirectorySeparatorChar) + ext);

    /// <summary>"a/b" for a relative path inside the folder; null for anything else.</summary>
    private static string? Normalise(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var p = path.Replace('\\', '/').Trim('/');
        if (p.Length == 0 || Path.IsPathRooted(path) || p.Contains(':')) return null;
        var parts = p.Split('/');
        if (parts.Any(x => x.Length == 0 || x == "." || x == "..")) return null;
        return string.Join('/', parts);
    }
}
