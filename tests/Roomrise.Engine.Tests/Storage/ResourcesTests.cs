/*
 * Checks how Resources finds textures, sprites and materials by relative path, and how shaders and
 * materials behave once loaded. Packaged writes a small tree of good and faulty files to a
 * temporary directory and points the engine's PackagedResources at it; the static Resources.Load
 * calls then answer from the running engine. Tests that start an engine dispose it, since the
 * lookups and Application.isPlaying depend on which engine is running.
 */
using Roomrise.Engine.Tests.Drawing;
using Roomrise.Engine.Tests.Services.Web;

namespace Roomrise.Engine.Tests.Storage;

public class ResourcesTests
{
    /// <summary>
    /// Starts an engine over a fresh resource tree; the caller must dispose the engine.
    /// </summary>
    private static (GameEngine engine, string dir) Packaged()
    {
        var engine = EngineFixture.Start(() => { });
        var dir = Directory.CreateTempSubdirectory("packaged").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "Art", "Cards"));
        File.WriteAllBytes(Path.Combine(dir, "Art", "Cards", "sun.png"), TestPng.Encode(6, 4, (x, y) => (255, (byte)(x * 40), 0, 255)));
        File.WriteAllBytes(Path.Combine(dir, "Art", "bad.png"), new byte[] { 1, 2, 3 });
        File.WriteAllText(Path.Combine(dir, "Art", "sun.mat"), "{\"shader\":\"Sprites/Default\",\"texture\":\"Art/Cards/sun\"}");
        // Names a shader and a texture that do not exist. The material is still expected to load,
        // with both left null and the shader reported in the log.
        File.WriteAllText(Path.Combine(dir, "Art", "odd.mat"), "{\"shader\":\"No/Such\",\"texture\":\"Art/none\"}");
        // Valid JSON but an array where an object is needed, so the lookup must give null instead
        // of throwing.
        File.WriteAllText(Path.Combine(dir, "Art", "list.mat"), "[1, 2]");
        // Lies one level above the root, so "../outside" names a file that really exists. A null
        // result then shows the path was refused, not that the file was missing.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(dir)!, "outside.mat"), "{\"shader\":\"Sprites/Default\"}");
        PackagedResources.Of(engine).Root = dir;
        return (engine, dir);
    }

    /// <summary>
    /// The slash variants show that backslashes and a trailing slash are accepted. "Art/Cards" is a
    /// directory, and "Art/Cards/sun" exists as a PNG but not as a material, so the kind asked for
    /// matters as well as the path.
    /// </summary>
    public static TheoryData<string, string, bool> Lookups => new()
    {
        // kind, path, found
        { "texture", "Art/Cards/sun", true },
        { "texture", "Art\\Cards\\sun", true },
        { "texture", "Art/Cards/sun/", true },
        { "texture", "/Art/Cards/sun", false }, // rooted: never looked up
        { "sprite", "Art/Cards/sun", true },
        { "material", "Art/sun", true },
        { "material", "Art/odd", true },
        { "texture", "Art/Cards/moon", false },
        { "texture", "Art/bad", false },
        { "material", "Art/list", false },
        { "material", "../outside", false },
        { "material", "Art/../../outside", false },
        { "sprite", "", false },
        { "texture", "Art/Cards", false },
        { "material", "Art/Cards/sun", false },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Lookups_by_relative_path_find_what_is_shipped_and_nothing_else(string kind, string path, bool found)
    {
        var (engine, _) = Packaged();
        // Declared just so that the engine is disposed when the test ends, even on a failed
        // assertion.
        using var _e = engine;
        object? got = kind switch
        {
            "texture" => Resources.Load<Texture2D>(path),
            "sprite" => Resources.Load<Sprite>(path),
            _ => Resources.Load<Material>(path),
        };
        Assert.Equal(found, got is not null);
    }

    [Fact]
    public void A_material_file_names_its_shader_and_texture_and_loads_are_shared()
    {
        var (engine, _) = Packaged();
        using var _e = engine;
        var m = Resources.Load<Material>("Art/sun")!;
        Assert.Same(Shader.Find("Sprites/Default"), m.shader);
        var tex = Resources.Load<Texture2D>("Art/Cards/sun")!;
        // Same instance, not equal content: the material and a direct load share one texture, so
        // it is not decoded into two copies.
        Assert.Same(tex, m.mainTexture);
        Assert.Same(tex, m.GetTexture("_MainTex"));
        // Packaged writes green as x * 40, which is 80 at x = 2.
        Assert.Equal(new Color(1, 80 / 255f, 0, 1), tex.GetPixel(2, 1));
        Assert.Same(m, Resources.Load<Material>("Art/sun"));
        var sprite = Resources.Load<Sprite>("Art/Cards/sun")!;
        Assert.Same(tex, sprite.texture);
        Assert.Equal(new RectInt(0, 0, 6, 4), sprite.rect);

        var odd = Resources.Load<Material>("Art/odd")!;
        Assert.Null(odd.shader);
        Assert.Null(odd.mainTexture);
        Assert.Contains(engine.DevLog.Lines, l => l.Contains("no shader named \"No/Such\"", StringComparison.Ordinal));
        Assert.Null(Resources.Load<Texture2D>("Art/bad"));
        Assert.Contains(engine.DevLog.Lines, l => l.Contains("\"Art/bad\" could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void Resources_made_in_code_come_first_and_stay_with_their_engine()
    {
        var (engine, _) = Packaged();
        var made = new Texture2D(2, 2) { Name = "made" };
        // The path also exists as a 6 x 4 file on disk; the added 2 x 2 texture has to win, for
        // the sprite lookup as well.
        PackagedResources.Of(engine).Add("Art/Cards/sun", made);
        Assert.Same(made, Resources.Load<Texture2D>("Art/Cards/sun"));
        Assert.Same(made, Resources.Load<Sprite>("Art/Cards/sun")!.texture);
        Assert.Throws<ArgumentException>(() => PackagedResources.Of(engine).Add("../x", made));
        // Disposed before the second engine starts, so the null below shows that neither the added
        // texture nor the root carries over.
        engine.Dispose();

        using var other = EngineFixture.Start(() => { });
        Assert.Null(Resources.Load<Texture2D>("Art/Cards/sun")); // a new engine looks beside the program, where nothing is
    }

    [Fact]
    public void Shaders_are_found_by_exact_name_and_materials_copy_their_textures()
    {
        Assert.Equal("Unlit/Texture", Shader.Find("Unlit/Texture")!.name);
        Assert.Null(Shader.Find("unlit/texture"));
        Assert.Null(Shader.Find(null));
        var tex = new Texture2D(1, 1);
        var m = new Material(Shader.Find("UI/Default")) { color = Color.red };
        m.mainTexture = tex;
        var copy = new Material(m);
        // Clearing the copy's texture must leave the source material's texture in place.
        copy.mainTexture = null;
        Assert.Same(tex, m.mainTexture);
        Assert.Equal((m.shader, Color.red), (copy.shader, copy.color));
        Assert.True(copy.HasProperty("_MainTex"));
        // The cast picks the shader constructor, since a bare null would also fit the one that
        // copies a material. Without a shader there is no _MainTex property.
        Assert.False(new Material((Shader?)null).HasProperty("_MainTex"));
    }

    [Fact]
    public void The_application_plays_while_an_engine_runs_and_the_probe_address_starts_empty()
    {
        var engine = EngineFixture.Start(() => { });
        Assert.True(Application.isPlaying);
        Assert.Equal("", ConnectivityProbe.Of(engine).Address);
        engine.Dispose();
        Assert.False(Application.isPlaying);
    }
}
