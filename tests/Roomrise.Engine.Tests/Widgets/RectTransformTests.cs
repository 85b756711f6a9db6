/*
 * Places widgets on a WidgetScene canvas and checks where their rectangles land in the game view.
 * A test builds its widgets in the scene callback, finds them again by name, then compares
 * GetWorldCorners, rect and anchoredPosition with worked numbers. World corners are view pixels,
 * while rect and anchoredPosition stay in reference units, so at the default view size a reference
 * length shows at half its number. The tests share one static corner buffer, which a later
 * GetWorldCorners call overwrites.
 */
using System.Numerics;
using static Roomrise.Engine.Widgets.WidgetFactory;

namespace Roomrise.Engine.Tests.Widgets;

public class RectTransformTests
{
    /// <summary>
    /// xUnit runs the tests of one class one after another, so two of them do not write this shared
    /// buffer at once.
    /// </summary>
    private static readonly Vector3[] Corners = new Vector3[4];

    /// <summary>
    /// Index 0 is the bottom-left corner and 2 the top-right, so they serve as minimum and maximum
    /// only while the widget is not turned; the rotation check reads the buffer directly.
    /// </summary>
    private static (Vector2 min, Vector2 max) Span(RectTransform rt)
    {
        rt.GetWorldCorners(Corners);
        return (new Vector2(Corners[0].X, Corners[0].Y), new Vector2(Corners[2].X, Corners[2].Y));
    }

    // the 540 x 960 view shows the 1080 x 1920 reference at half size
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 220, 455, 320, 505)]       // centred
    [InlineData(0f, 0f, 0f, 0f, 0, 0, 200, 100, 0, 0, 100, 50)]                     // bottom-left pivot in the corner
    [InlineData(1f, 1f, 1f, 1f, -20, -40, 200, 100, 430, 890, 530, 940)]            // hanging from the top-right
    [InlineData(0.5f, 0f, 0.5f, 0f, 0, 60, 1080, 120, 0, 30, 540, 90)]              // a bar along the bottom
    public void World_corners_are_game_view_pixels_from_the_bottom_left(float ax, float ay, float px, float py,
        float x, float y, float w, float h, float minX, float minY, float maxX, float maxY)
    {
        using var scene = new WidgetScene(canvas =>
        {
            var rt = CreateRect("Box", canvas, new Vector2(ax, ay), Vector2.Zero, new Vector2(w, h));
            rt.pivot = new Vector2(px, py);
            rt.anchoredPosition = new Vector2(x, y);
        });
        var box = GameObject.Find("Box")!.GetComponent<RectTransform>()!;
        // In the third row the anchor is (1080, 1920) in reference units. The offset (-20, -40)
        // puts the top-right pivot at (1060, 1880), which is (530, 940) in the view, and the box
        // reaches 100 x 50 pixels back from there to (430, 890).
        var (min, max) = Span(box);
        Assert.Equal(new Vector2(minX, minY), min);
        Assert.Equal(new Vector2(maxX, maxY), max);
        Assert.Equal(new Vector2(x, y), box.anchoredPosition);
    }

    [Fact]
    public void Stretched_widgets_follow_their_parent_and_keep_their_anchored_places()
    {
        using var scene = new WidgetScene(canvas =>
        {
            var panel = CreateRect("Panel", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
            // The inset of 10 comes off both sides, so a panel of 400 leaves 380, running from
            // -190 to 190 about the centre.
            var fill = CreateStretched("Fill", panel.transform, 10);
            var corner = CreateRect("Corner", panel.transform, new Vector2(1, 1), new Vector2(-25, -25), new Vector2(50, 50));
        });
        var panel = GameObject.Find("Panel")!.GetComponent<RectTransform>()!;
        var fill = GameObject.Find("Fill")!.GetComponent<RectTransform>()!;
        var corner = GameObject.Find("Corner")!.GetComponent<RectTransform>()!;
        Assert.Equal(new Rect(-190, -190, 380, 380), fill.rect);

        panel.sizeDelta = new Vector2(600, 200);
        Assert.Equal(new Rect(-290, -90, 580, 180), fill.rect);
        // The view's centre is (270, 480); half sizes of 290 and 90 reference units become 145 and
        // 45 pixels, giving x 125..415 and y 435..525.
        Assert.Equal((new Vector2(125, 435), new Vector2(415, 525)), Span(fill));
        Assert.Equal((new Vector2(395, 505), new Vector2(420, 530)), Span(corner)); // still in the top-right corner
        Assert.Equal(new Vector2(-25, -25), corner.anchoredPosition);
    }

    [Fact]
    public void Moving_scaling_and_turning_the_transform_moves_the_rectangle_about_its_pivot()
    {
        using var scene = new WidgetScene(canvas => CreateRect("Box", canvas, Center, Vector2.Zero, new Vector2(200, 100)));
        var box = GameObject.Find("Box")!.GetComponent<RectTransform>()!;
        box.transform.localPosition += new Vector3(100, 0, 0);
        Assert.Equal(new Vector2(100, 0), box.anchoredPosition);
        box.transform.localScale = new Vector3(2, 2, 1);
        // Moving by 100 reference units shifts the pivot 50 pixels to (320, 480), and the doubled
        // box measures 200 x 100 pixels around it.
        Assert.Equal((new Vector2(220, 430), new Vector2(420, 530)), Span(box));
        box.transform.localRotation = 90;
        box.GetWorldCorners(Corners);
        // The turn is anticlockwise: the corner's offset (-100, -50) from the pivot becomes (50,
        // -100), hence (370, 380).
        Assert.Equal(370f, Corners[0].X, 3); // the bottom-left corner turned to the bottom-right
        Assert.Equal(380f, Corners[0].Y, 3);
        // The turned box reaches 100 pixels up and 50 sideways, so a point 90 above the pivot is
        // inside and one 80 to its right is outside. Unturned, both answers would be reversed.
        Assert.True(box.ContainsScreenPoint(new Vector2(320, 570)));
        Assert.False(box.ContainsScreenPoint(new Vector2(400, 480)));
    }

    [Fact]
    public void A_canvas_that_carries_a_rectangle_of_its_own_is_still_the_whole_view()
    {
        using var scene = new WidgetScene(canvas =>
        {
            canvas.gameObject.AddComponent<RectTransform>().sizeDelta = new Vector2(10, 10);
            CreateRect("TopRight", canvas, new Vector2(1, 1), new Vector2(-50, -50), new Vector2(100, 100));
        });
        Assert.Equal(new Rect(-540, -960, 1080, 1920), scene.Canvas.GetComponent<RectTransform>()!.rect);
        Assert.Equal((new Vector2(490, 910), new Vector2(540, 960)), Span(GameObject.Find("TopRight")!.GetComponent<RectTransform>()!));
    }

    [Fact]
    public void Corners_of_a_widget_on_no_canvas_are_zero()
    {
        using var scene = new WidgetScene(_ => { });
        var loose = new GameObject("Loose").AddComponent<RectTransform>();
        loose.GetWorldCorners(Corners);
        Assert.All(Corners, c => Assert.Equal(Vector3.Zero, c));
        Assert.Throws<ArgumentException>(() => loose.GetWorldCorners(new Vector3[3]));
    }

    [Theory]
    [InlineData(540, 960, 540, 960)]
    [InlineData(600, 800, 600, 800)]   // wider than 9:16: the canvas widens, the height still fits
    [InlineData(540, 960, 1080, 1920)] // the view grows while the game runs
    [InlineData(540, 960, 300, 1000)]
    public void Widgets_anchored_to_the_edges_stay_on_them_at_any_view_size(int startW, int startH, int w, int h)
    {
        using var scene = new WidgetScene(canvas =>
        {
            CreateRect("TopRight", canvas, new Vector2(1, 1), new Vector2(-50, -50), new Vector2(100, 100));
            CreateRect("Bottom", canvas, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(100, 100));
        }, startW, startH);
        scene.Engine.ViewWidth = w;
        scene.Engine.ViewHeight = h;
        scene.Play(1);
        // The smaller ratio decides the scale, so the whole reference area fits. For 600 x 800
        // that is the height's 0.4167, not the width's 0.5556, and a box of 100 measures about
        // 41.67 pixels.
        float s = MathF.Min(w / 1080f, h / 1920f);
        var (min, max) = Span(GameObject.Find("TopRight")!.GetComponent<RectTransform>()!);
        Assert.Equal(w, max.X, 2);
        Assert.Equal(h, max.Y, 2);
        Assert.Equal(100 * s, max.X - min.X, 2);
        (min, max) = Span(GameObject.Find("Bottom")!.GetComponent<RectTransform>()!);
        Assert.Equal(0f, min.Y, 2);
        Assert.Equal(w / 2f, (min.X + max.X) / 2f, 2);
    }
}
