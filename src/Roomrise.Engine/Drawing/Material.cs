namespace Roomrise.Engine.Drawing;

/// <summary>
/// A way of drawing, known by name. The backend draws every material as a tinted texture, so a shader here
/// is the name a material asks for and the texture properties it has; <see cref="Find"/> knows the built-in ones.
/// </summary>
public sealed class Shader
{
    private static readonly string[] BuiltIn = { "Sprites/Default", "Unlit/Texture", "Unlit/Transparent", "UI/Default" };
    private static readonly Dictionary<string, Shader> Known = BuiltIn.ToDictionary(n => n, n => new Shader(n), StringComparer.Ordinal);

    public string name { get; }

    private Shader(string name) => this.name = name;

    /// <summary>The shader of that exact name, or null when there is none.</summary>
    public static Shader? Find(string? name) => name is not null && Known.TryGetValue(name, out var s) ? s : null;

    public override string ToString() => name;
}

/// <summary>A shader with its textures and colour, by property name ("_MainTex" is the main texture).</summary>
public sealed class Material
{
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);

    public Material(Shader? shader) => this.shader = shader;

    /// <summary>A copy: the same shader, colour and textures.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        color = source.color;
        name = source.name;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
    }

    /// <summary>Null when the shader asked for was not found.</summary>
    public Shader? shader { get; set; }
    public string name { get; set; } = "material";
    public Color color { get; set; } = Color.white;

    public Texture2D? mainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public void SetTexture(string property, Texture2D? texture) => textures[property] = texture;
    public Texture2D? GetTexture(string property) => textures.TryGetValue(property, out var t) ? t : null;
    public bool HasProperty(string property) => textures.ContainsKey(property);

    public override string ToString() => $"{name} ({shader?.name ?? "no shader"})";
}
