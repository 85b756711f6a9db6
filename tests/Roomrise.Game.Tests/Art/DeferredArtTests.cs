using System.Numerics;

namespace Roomrise.Game.Tests.Art;

/// <summary>
/// The game's pictures keep their strokes and are painted when their pixels are first read (drawn, saved,
/// looked at): a run that never reads them (headless) never paints them, and what is painted is what the
/// strokes said when the picture was taken, whatever the canvas does after.
/// </summary>
public class DeferredArtTests
{
    [Fact]
    public void A_picture_is_what_its_strokes_said_when_it_was_taken_painted_on_first_read()
    {
        var canvas = new ArtCanvas(8, 8, 8f); // one unit across, origin at the centre
        canvas.Fill(Shapes.Circle(0, 0, 0.45f), Color.red);
        var first = canvas.ToTexture("first");
        canvas.Erase(Shapes.Circle(0, 0, 0.2f));
        canvas.Fill(Shapes.Circle(0.3f, 0.3f, 0.1f), Color.blue);
        var second = canvas.ToTexture("second");
        Assert.False(first.IsPainted);
        Assert.False(second.IsPainted);

        // the centre: red in the first, a hole in the second; the later blue dot only in the second
        Assert.Equal(Color.red, first.GetPixel(4, 4));
        Assert.True(first.IsPainted);
        Assert.False(second.IsPainted);
        Assert.Equal(0f, second.GetPixel(4, 4).a, 2);
        var (r, _, b, _) = first.GetPixel(6, 1).ToBytes();
        Assert.True(r > b, "the first picture was taken before the blue dot");
        var (r2, _, b2, _) = second.GetPixel(6, 1).ToBytes();
        Assert.True(b2 > r2, "the second picture has the blue dot");
    }

    [Fact]
    public void A_new_panel_has_its_size_at_once_and_its_pixels_only_when_read()
    {
        // a size no screen asks for, so no other test has painted it
        var panel = GameIcons.Panel(338, 226, 30);
        var t = panel.texture;
        Assert.False(t.IsPainted, "the panel was painted before anyone read it");
        Assert.Equal((169, 113), (t.width, t.height)); // painted at half size
        Assert.Equal(new Vector2(0.5f, 0.5f), panel.pivot);
        var centre = t.GetPixel(t.width / 2, t.height / 2);
        Assert.Equal(Color.white, centre);
        Assert.True(t.IsPainted);
        Assert.Equal(0f, t.GetPixel(0, 0).a, 1); // the rounded corner is left out
    }
}
