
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
                if (a == 0) continue;
                Assert.True(r == 255 && g == 255 && b == 255, $"{name} is not white at {x},{y}");
                if (a > 128) covered++;
                bool border = x < 6 || y < 6 || x >= t.width - 6 || y >= t.height - 6;
                Assert.False(border && a > 8, $"{name} touches the edge of its square at {x},{y}");
            }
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
                for (int k = 3; k < a.Length; k += 4) if (Math.Abs(a[k] - b[k]) > 128) differ++;
                Assert.True(differ > 300, $"{GameIcons.Names[i]} and {GameIcons.Names[j]} look alike");
            }
        Assert.Same(GameIcons.Play, GameIcons.Get("Play"));
        var logo = GameIcons.Logo.texture;
        Assert.Same(GameIcons.Logo.texture, logo);
        Assert.All(Enumerable.Range(0, logo.width * logo.height), i =>
            Assert.True(logo.Pixels[i * 4 + 3] == 0 || logo.Pixels[i * 4] == 255, "the logo is not white"));
        Assert.True(Enumerable.Range(0, logo.width * logo.height).Count(i => logo.Pixels[i * 4 + 3] > 128) > logo.width * logo.height / 10);
        Assert.Throws<ArgumentException>(() => GameIcons.Get("Nope"));
    }

    [Theory]
    [InlineData(600, 170, 85)]   // a pill
    [InlineData(104, 104, 52)]   // a round button
    [InlineData(1040, 380, 48)]  // a panel
    public void Panels_keep_round_corners_at_their_own_size(float w, float h, float r)
    {
        var panel = GameIcons.Panel(w, h, r);
        Assert.Same(panel, GameIcons.Panel(w, h, r));
        var t = panel.texture;
        Assert.Equal(w / h, t.width / (float)t.height, 2);
        Assert.True(t.GetPixel(0, 0).a < 0.05f, "the corner is not rounded");
        Assert.True(t.GetPixel(t.width / 2, t.height / 2).a > 0.99f);
        Assert.True(t.GetPixel(t.width / 2, 0).a > 0.45f, "the top edge is not filled");
        Assert.True(t.GetPixel(0, t.height / 2).a > 0.45f, "the side is not filled");
        Assert.Throws<ArgumentOutOfRangeException>(() => GameIcons.Panel(1, 100, 0));
    }
}
