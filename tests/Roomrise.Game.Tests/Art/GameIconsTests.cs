
/*
 * Measures the painted interface pictures pixel by pixel: the icons, logo, rounded panels and
 * window icon. Icons and logo must be white, with their shape held in alpha, so that a tint gives
 * them their colour; the window icon instead takes its colours from palette 0. Get and Panel are
 * each called twice to check that they hand back the same object. The last test also ties the icon
 * file in the source tree to what the painting code produces.
 */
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
        // Both loops stop at the first pixel that exactly matches the background colour; blended
        // edge pixels do not count.
        for (int y = 40; y < 216 && !emblem; y++)
            for (int x = 40; x < 216 && !emblem; x++)
                emblem = icon.GetPixel(x, y).ToBytes() == back;
        Assert.True(emblem, "the emblem should show in the background colour");

        // the Windows executable's icon: the same picture, a PNG inside an icon file
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Roomrise.sln"))) dir = dir.Parent;
        var file = File.ReadAllBytes(Path.Combine(dir!.FullName, "src", "Roomrise", "Roomrise.ico"));
        // The file must match byte for byte, so a change to the emblem, palette 0 or the encoder
        // means writing the file again.
        Assert.True(GameIcons.WindowIconFile().AsSpan().SequenceEqual(file),
            "src/Roomrise/Roomrise.ico is not what GameIcons.WindowIconFile() paints now: write those bytes to it again");
        // An icon file with one picture starts with a 6-byte header and a 16-byte entry, so the
        // PNG begins at byte 22.
        var png = Texture2D.Decode(file[22..]);
        Assert.Equal(icon.Pixels, png.Pixels);
    }
}
