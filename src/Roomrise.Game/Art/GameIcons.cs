
namespace Roomrise.Game.Art;

/// <summary>
/// White icons and rounded panels for the screens, painted on first use and shared. Give an Image one of
/// them and the palette's colour; icons are square, panels are painted at the size asked for, so their
/// corners stay round however wide the button is.
/// </summary>
public static class GameIcons
{
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "Play", "Pause", "Restart", "Home", "Shop", "Settings", "Lock", "Check", "Close", "ArrowLeft", "ArrowRight",
        "Music", "Sound", "Vibration", "Trophy", "Video", "MoreGames", "Crazy", "People", "Expand", "Motion", "Gauge", "Eye", "Letters",
    };

    private static readonly Dictionary<string, Sprite> icons = new(StringComparer.Ordinal);
    // keyed by text, not by a tuple: a dictionary keyed by a value type is compiled for it while the program runs
    private static readonly Dictionary<string, Sprite> panels = new(StringComparer.Ordinal);
    private static readonly object gate = new();
    private static Sprite? logo;

    /// <summary>The game's emblem, 2 x 2 units (256 px), white: a tower of rooms with the character on top.</summary>
    public static Sprite Logo { get { lock (gate) return logo ??= IconArt.Logo(); } }

    /// <summary>The window's icon: the emblem on a rounded square in the first palette's colours.</summary>
    public static Texture2D WindowIcon()
    {
        var p = PaletteTable.Get(0);
        return IconArt.WindowIcon(Logo.texture, p.BackgroundColor, p.ObstacleColor);
    }

    /// <summary>
    /// The window's icon as a Windows icon file (one 256 px image, stored as PNG): the program's
    /// Roomrise.ico, which the Windows executable carries, is exactly these bytes.
    /// </summary>
    public static byte[] WindowIconFile()
    {
        var png = PngWriter.Encode(WindowIcon());
        var ico = new byte[6 + 16 + png.Length];
        var w = new BinaryWriter(new MemoryStream(ico));
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)1);      // an icon file with one image
        w.Write((byte)0); w.Write((byte)0);                                // 256 x 256 (0 stands for 256)
        w.Write((byte)0); w.Write((byte)0);                                // no palette
        w.Write((ushort)1); w.Write((ushort)32);                           // one plane, 32 bits a pixel
        w.Write(png.Length); w.Write(6 + 16);                              // the image's size and where it starts
        w.Write(png);
        return ico;
    }

    public static Sprite Play => Get("Play");
    public static Sprite Pause => Get("Pause");
    public static Sprite Restart => Get("Restart");
    public static Sprite Home => Get("Home");
    public static Sprite Shop => Get("Shop");
    public static Sprite Settings => Get("Settings");
    public static Sprite Lock => Get("Lock");
    public static Sprite Check => Get("Check");
    public static Sprite Close => Get("Close");
    public static Sprite ArrowLeft => Get("ArrowLeft");
    public static Sprite ArrowRight => Get("ArrowRight");
    public static Sprite Music => Get("Music");
    public static Sprite Sound => Get("Sound");
    public static Sprite Vibration => Get("Vibration");
    public static Sprite Trophy => Get("Trophy");
    /// <summary>For the rewarded video (revive) button.</summary>
    public static Sprite Video => Get("Video");
    public static Sprite MoreGames => Get("MoreGames");
    /// <summary>For crazy mode.</summary>
    public static Sprite Crazy => Get("Crazy");
    /// <summary>Two people, one behind the other: who made the game (the credits).</summary>
    public static Sprite People => Get("People");
    /// <summary>Four corners pushed outwards: the full-screen setting.</summary>
    public static Sprite Expand => Get("Expand");
    /// <summary>A ball with speed lines behind it: the reduced-motion setting.</summary>
    public static Sprite Motion => Get("Motion");
    /// <summary>A dial with its needle: the frame-rate setting.</summary>
    public static Sprite Gauge => Get("Gauge");
    /// <summary>An open eye: the setting that shows the frame rate.</summary>
    public static Sprite Eye => Get("Eye");
    /// <summary>A large letter beside a small one: the larger-text setting.</summary>
    public static Sprite Letters => Get("Letters");

    /// <summary>The icon of that name (one of <see cref="Names"/>).</summary>
    public static Sprite Get(string name)
    {
        lock (gate)
        {
            if (icons.TryGetValue(name, out var s)) return s;
            return icons[name] = IconArt.Paint(name);
        }
    }

    /// <summary>
    /// A white rounded rectangle painted at <paramref name="width"/> x <paramref name="height"/> reference
    /// pixels with corners of <paramref name="radius"/> (half the height makes a pill). Sizes are rounded
    /// to whole pixels and the result is shared per size.
    /// </summary>
    public static Sprite Panel(float width, float height, float radius)
    {
        if (width < 2 || height < 2) throw new ArgumentOutOfRangeException(nameof(width), "a panel needs at least 2 x 2 pixels");
        int w = (int)MathF.Round(width), h = (int)MathF.Round(height), r = (int)MathF.Round(Math.Clamp(radius, 0, Math.Min(width, height) / 2));
        var key = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{w}x{h}r{r}");
        lock (gate)
        {
            if (panels.TryGetValue(key, out var s)) return s;
            // painted at half size: panels are drawn at about half the reference size in a 540 x 960 view
            const float scale = 0.5f;
            var sprite = HazardArt.RoundedRect(w * scale / 64f, h * scale / 64f, r * scale / 64f, $"Panel{w}x{h}");
            return panels[key] = sprite;
        }
    }
}
