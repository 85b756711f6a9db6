
namespace Roomrise.Game.Tests.Art;

public class GameIconsTests
{
    public static TheoryData<string> Names() { var d = new TheoryData<string>(); foreach (var n in GameIcons.Names) d.Add(n); return d; }

    [Theory, MemberData(nameof(Names))]
    public void Every_icon_is_a_white_shape_inside_its_square_so_a_button_colour_recolours_it(string name)
    {
        var icon = GameIcons.Get(name);
        Assert.Same(icon, GameIcons.Get(name));
        var t = icon.texture;
        Assert.Equal(t.width, t.height);
        int covered = 0;
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                var (r, g, b, a) = t.GetPixel(x, y).ToBytes();
                // The colour of fully clear pixels does not matter, so they are skipped; even the
                // faintest visible pixel must be pure white.
                if (a == 0) continue;
                Assert.True(r == 255 && g == 255 && b == 255, $"{name} is not white at {x},{y}");
                if (a > 128) covered++;
                // A margin of six pixels on each side must stay clear, with alpha up to 8 of 255
                // let through.
                bool border = x < 6 || y < 6 || x >= t.width - 6 || y >= t.height - 6;
                Assert.False(border && a > 8, $"{name} touches the edge of its square at {x},{y}");
            }
        // The shape must fill between 6 and 60 percent of the square, which refuses both an empty
        // picture and a solid block.
        Assert.InRange(covered / (double)(t.width * t.height), 0.06, 0.6);
    }

    [Fact]
    public void Icons_differ_from_each_other_and_unknown_names_are_refused()
    {
        var all = GameIcons.Names.Select(GameIcons.Get).ToList();
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
            {
                var a = all[i].texture.Pixels; var b = all[j].texture.Pixels;
                int differ = 0;
                // Starting at 3 and stepping by 4 reads alpha alone, since icons are all white and
                // differ only in shape.
                for (int k = 3; k < a.Length; k += 4) if (Math.Abs(a[k] - b[k]) > 128) differ++;
                Assert.True(differ > 300, $"{GameIcons.Names[i]} and {GameIcons.Names[j]} look alike");
            }
        Assert.Same(GameIcons.Play, GameIcons.Get("Play"));
        var logo = GameIcons.Logo.texture;
        Assert.Same(GameIcons.Logo.texture, logo);
        // Index i * 4 is a pixel's red byte and i * 4 + 3 its alpha.
        Assert.All(Enumerable.Range(0, logo.width * logo.height), i =>
            Assert.True(logo.Pixels[i * 4 + 3] == 0 || logo.Pixels[i * 4] == 255, "the logo is not white"));
        Assert.True(Enumerable.Range(0, logo.width * logo.height).Count(i => logo.Pixels[i * 4 + 3] > 128) > logo.width * logo.height / 10);
        Assert.Throws<ArgumentException>(() => GameIcons.Get("Nope"));
    }

    /// <summary>
    /// Width, height and corner radius. In the first two rows the radius is half the height, so 170
    /// / 2 = 85 gives fully round ends.
    /// </summary>
    [Theory]
    [InlineData(600, 170, 85)]   // a pill
    [InlineData(104, 104, 52)]   // a round button
    [InlineData(1040, 380, 48)]  // a panel
    public void Panels_keep_round_corners_at_their_own_size(float w, float h, float r)
    {
        var panel = GameIcons.Panel(w, h, r);
        Assert.Same(panel, GameIcons.Panel(w, h, r));
        var t = panel.texture;
        // The texture may be smaller than the panel, so only the proportions are compared: 600 /
        // 170 is about 3.53.
        Assert.Equal(w / h, t.width / (float)t.height, 2);
        Assert.True(t.GetPixel(0, 0).a < 0.05f, "the corner is not rounded");
        Assert.True(t.GetPixel(t.width / 2, t.height / 2).a > 0.99f);
        // The outermost pixels may be only half covered by the smoothed edge, so a little under
        // half alpha is enough.
        Assert.True(t.GetPixel(t.width / 2, 0).a > 0.45f, "the top edge is not filled");
        Assert.True(t.GetPixel(0, t.height / 2).a > 0.45f, "the side is not filled");
        Assert.Throws<ArgumentOutOfRangeException>(() => GameIcons.Panel(1, 100, 0));
    }

    [Fact]
    public void The_window_icon_is_the_emblem_on_the_palettes_ink_and_the_executables_icon_file_is_it()
    {
        var icon = GameIcons.WindowIcon();
        var p = PaletteTable.Get(0);
        Assert.Equal((256, 256), (icon.width, icon.height));
        Assert.Equal(p.ObstacleColor.ToBytes(), icon.GetPixel(20, 128).ToBytes());    // the square, inside its rounded edge
        Assert.Equal(0, icon.GetPixel(1, 1).ToBytes().a);                             // outside the rounded corner
        // the emblem in the background colour: somewhere inside, the picture is that colour
        var back = p.BackgroundColor.ToBytes();
        bool emblem = false;
        for (int y = 40; y < 216 && !emblem; y++)
            for (int x = 40; x < 216 && !emblem; x++)
                emblem = icon.GetPixel(x, y).ToBytes() == back;
        Assert.True(emblem, "the emblem should show in the background colour");

        // the Windows executable's icon: the same picture, a PNG inside an icon file
        var file = File.ReadAllBytes(Path.Combine(ProgramFolder, "Roomrise.ico"));
        Assert.True(GameIcons.WindowIconFile().AsSpan().SequenceEqual(file),
            "src/Roomrise/Roomrise.ico is not what GameIcons.WindowIconFile() paints now: write those bytes to it again");
        var png = Texture2D.Decode(file[22..]);
        Assert.Equal(icon.Pixels, png.Pixels);
    }

    /// <summary>The program's source folder, src/Roomrise, which holds the files a published folder carries beside the program.</summary>
    private static string ProgramFolder
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Roomrise.sln"))) dir = dir.Parent;
            return Path.Combine(dir!.FullName, "src", "Roomrise");
        }
    }

    private static readonly int[] DesktopIconSizes = { 16, 32, 48, 64, 128, 256 };

    private static string DesktopIconPath(int size) => Path.Combine(ProgramFolder, "icons", "hicolor", $"{size}x{size}", "apps", "roomrise.png");

    /// <summary>
    /// The PNGs a desktop's menu shows the game by, in the published Linux folder (the hicolor layout): the window's
    /// icon, shrunk to each size by averaging the pixels each covers (weighted by their alpha, so the transparent
    /// corners leave no dark fringe). Run with ROOMRISE_WRITE_ICONS=1 to paint the files again after the icon changed.
    /// </summary>
    [Fact]
    public void The_desktop_icons_are_the_window_icon_at_each_size_and_the_desktop_entry_names_them_and_the_program()
    {
        var icon = GameIcons.WindowIcon();
        if (Environment.GetEnvironmentVariable("ROOMRISE_WRITE_ICONS") == "1")
            foreach (int size in DesktopIconSizes)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(DesktopIconPath(size))!);
                File.WriteAllBytes(DesktopIconPath(size), PngWriter.Encode(Shrunk(icon, size)));
            }

        foreach (int size in DesktopIconSizes)
        {
            var path = DesktopIconPath(size);
            Assert.True(File.Exists(path), $"{path} is missing: run this test with ROOMRISE_WRITE_ICONS=1 to paint it");
            var png = Texture2D.Decode(File.ReadAllBytes(path));
            Assert.Equal((size, size), (png.width, png.height));
            Assert.True(Shrunk(icon, size).Pixels.AsSpan().SequenceEqual(png.Pixels),
                $"{path} is not the window icon (GameIcons.WindowIcon) at {size} px: run this test with ROOMRISE_WRITE_ICONS=1 to paint it again");
        }
        // no other sizes lie about, left from an older set
        var shipped = Directory.EnumerateFiles(Path.Combine(ProgramFolder, "icons"), "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal);
        Assert.Equal(DesktopIconSizes.Select(DesktopIconPath).Order(StringComparer.Ordinal), shipped);

        // the entry shows that icon (by its file's name) and starts the program by its name
        var entry = File.ReadAllLines(Path.Combine(ProgramFolder, "roomrise.desktop"));
        Assert.Contains("Icon=roomrise", entry);
        Assert.Contains("Exec=" + Path.GetFileNameWithoutExtension(typeof(Launcher).Assembly.Location), entry);
    }

    [Fact]
    public void A_shrunk_icon_keeps_the_colours_and_averages_the_edges()
    {
        // a 4 x 4 picture: an opaque red left half, a transparent right half that is black in its colour channels
        var t = new Texture2D(4, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                t.SetPixel(x, y, x < 2 ? new Color(1f, 0f, 0f, 1f) : new Color(0f, 0f, 0f, 0f));
        var red = new Color(1f, 0f, 0f, 1f).ToBytes();
        var half = Shrunk(t, 2);
        Assert.Equal(red, half.GetPixel(0, 0).ToBytes());
        Assert.Equal(0, half.GetPixel(1, 1).ToBytes().a);
        // 4 to 3: the middle column covers a third of each half, so it is red at half cover (no black mixed in)
        var third = Shrunk(t, 3);
        Assert.Equal(red, third.GetPixel(0, 1).ToBytes());
        var middle = third.GetPixel(1, 1).ToBytes();
        Assert.Equal((red.r, red.g, red.b), (middle.r, middle.g, middle.b));
        Assert.InRange(middle.a, 127, 128);
        Assert.Equal(0, third.GetPixel(2, 1).ToBytes().a);
    }

    /// <summary>
    /// The picture at <paramref name="size"/> x <paramref name="size"/>: each new pixel the alpha-weighted average
    /// of the old pixels (and parts of pixels) it covers; the picture itself at its own size.
    /// </summary>
    private static Texture2D Shrunk(Texture2D from, int size)
    {
        if (size == from.width) return from;
        var src = from.Pixels;
        var dst = new byte[size * size * 4];
        double scale = from.width / (double)size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                double r = 0, g = 0, b = 0, a = 0, area = 0;
                for (int sy = (int)(y * scale); sy < Math.Min(from.height, (int)Math.Ceiling((y + 1) * scale)); sy++)
                {
                    double wy = Math.Min(sy + 1, (y + 1) * scale) - Math.Max(sy, y * scale);
                    for (int sx = (int)(x * scale); sx < Math.Min(from.width, (int)Math.Ceiling((x + 1) * scale)); sx++)
                    {
                        double w = wy * (Math.Min(sx + 1, (x + 1) * scale) - Math.Max(sx, x * scale));
                        int o = (sy * from.width + sx) * 4;
                        double wa = w * src[o + 3];
                        r += wa * src[o];
                        g += wa * src[o + 1];
                        b += wa * src[o + 2];
                        a += wa;
                        area += w;
                    }
                }
                int d = (y * size + x) * 4;
                if (a > 0)
                {
                    dst[d] = (byte)Math.Round(r / a);
                    dst[d + 1] = (byte)Math.Round(g / a);
                    dst[d + 2] = (byte)Math.Round(b / a);
                }
                dst[d + 3] = (byte)Math.Round(a / area);
            }
        return new Texture2D(size, size, dst);
    }
}
