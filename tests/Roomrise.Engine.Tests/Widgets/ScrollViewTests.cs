using System.Numerics;
using static Roomrise.Engine.Widgets.WidgetFactory;

namespace Roomrise.Engine.Tests.Widgets;

public class ScrollViewTests
{
    // a viewport 600 x 1000 reference pixels in the middle of the view (game view x 120..420, y 230..730), holding
    // twenty rows of 200, "Row0" at the top: 4000 tall, so it scrolls 3000
    private const int Rows = 20;
    private const float RowHeight = 200;

    private static (WidgetScene scene, ScrollView list, List<string> tapped) List()
    {
        var tapped = new List<string>();
        ScrollView list = null!;
        var scene = new WidgetScene(canvas =>
        {
            list = CreateScrollView("List", canvas, Center, Vector2.Zero, new Vector2(600, 1000), Rows * RowHeight);
            for (int i = 0; i < Rows; i++)
            {
                string name = "Row" + i;
                CreateButton(name, list.content!.transform, new Vector2(0.5f, 1f), new Vector2(0, -RowHeight * i - RowHeight / 2), new Vector2(560, 180), Color.white, label: name)
                    .onClick.AddListener(() => tapped.Add(name));
            }
            // a button beside the list, over its hidden rows' place
            CreateButton("Outside", canvas, Center, new Vector2(0, -700), new Vector2(600, 200), Color.white).onClick.AddListener(() => tapped.Add("Outside"));
        });
        scene.Play(1);
        return (scene, list, tapped);
    }

    private static Vector2 Centre(string name) => GameObject.Find(name)!.GetComponent<RectTransform>()!.ScreenCenter;

    [Theory]
    // wheel notches away from the player (+) show what lies above; towards (-) what lies below
    [InlineData(new float[] { -1 }, 160)]
    [InlineData(new float[] { -1, -1, 1 }, 160)]
    [InlineData(new float[] { 1 }, 0)]                  // already at the top
    [InlineData(new float[] { -30 }, 3000)]             // held at the bottom
    [InlineData(new float[] { -30, 5 }, 2200)]
    public void The_wheel_over_the_list_scrolls_it_within_its_ends(float[] notches, float expected)
    {
        var (scene, list, _) = List();
        using var _s = scene;
        foreach (var n in notches) scene.Pointer.Wheel(Centre("List"), n);
        scene.Play(1);
        Assert.Equal(expected, list.scrollPosition);
        Assert.Equal(expected, list.content!.anchoredPosition.Y);
    }

    [Fact]
    public void The_wheel_elsewhere_leaves_the_list_alone()
    {
        var (scene, list, _) = List();
        using var _s = scene;
        scene.Pointer.Wheel(new Vector2(20, 900), -3);
        scene.Play(1);
        Assert.Equal(0, list.scrollPosition);
    }

    [Theory]
    // a drag that starts on a row moves the list with the pointer and taps nothing; a still press taps the row
    [InlineData(0f, 0f, 0f, "Row2")]
    [InlineData(0f, 4f, 0f, "Row2")]        // a shaky tap is still a tap
    [InlineData(0f, 150f, 300f, null)]      // 150 view pixels up: 300 reference pixels further down the list
    [InlineData(20f, 150f, 300f, null)]     // mostly up
    [InlineData(0f, -150f, 0f, null)]       // down from the top: held there
    [InlineData(100f, 10f, 0f, "Row2")]     // sideways: the row keeps its press, and the pointer is still on it
    public void A_drag_on_a_row_scrolls_the_list_and_a_still_press_taps_the_row(float right, float up, float expected, string? tap)
    {
        var (scene, list, tapped) = List();
        using var _s = scene;
        var from = Centre("Row2");
        scene.Pointer.Down(from);
        for (int step = 1; step <= 5; step++) scene.Pointer.Hold(from + new Vector2(right, up) * step / 5);
        scene.Pointer.Up(from + new Vector2(right, up));
        scene.Play(1);
        Assert.Equal(expected, list.scrollPosition, 3);
        Assert.Equal(tap is null ? Array.Empty<string>() : new[] { tap }, tapped);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_viewport_are_neither_drawn_nor_tapped()
    {
        var (scene, list, tapped) = List();
        using var _s = scene;
        var drawn = new DrawnNames();
        scene.Widgets.Walk(drawn);
        // 1000 of 4000: rows 0 to 4 show (row 4 in part), the rest lie below the viewport
        Assert.Equal(Enumerable.Range(0, 5).Select(i => "Row" + i), drawn.Rows);
        Assert.All(drawn.Clips, c => Assert.Equal(new Rect(120, 230, 300, 500), c));

        // row 6 lies below the viewport, where "Outside" is: the tap is Outside's
        var row6 = Centre("Row6");
        Assert.True(row6.Y < 230);
        scene.Pointer.Tap(row6);
        scene.Play(1);
        Assert.Equal(new[] { "Outside" }, tapped);

        list.ScrollTo(1000);
        scene.Play(1);
        drawn = new DrawnNames();
        scene.Widgets.Walk(drawn);
        Assert.Equal(Enumerable.Range(5, 5).Select(i => "Row" + i), drawn.Rows);
        scene.Pointer.Tap(Centre("Row6"));
        scene.Play(1);
        Assert.Equal(new[] { "Outside", "Row6" }, tapped);
    }

    [Theory]
    // each row's button spans 10..190 of its 200
    [InlineData(0f, 12, 1590)]      // row 12 (2410..2590 from the top) brought up to the viewport's bottom
    [InlineData(2500f, 3, 610)]     // row 3 (610..790) brought down to its top
    [InlineData(500f, 4, 500)]      // already shown: nothing moves
    [InlineData(0f, 19, 2990)]
    public void Scrolling_to_show_an_item_moves_the_list_as_little_as_needed(float at, int row, float expected)
    {
        var (scene, list, _) = List();
        using var _s = scene;
        list.ScrollTo(at);
        list.ScrollToShow(GameObject.Find("Row" + row)!.GetComponent<RectTransform>()!);
        Assert.Equal(expected, list.scrollPosition, 3);
        var corners = new Vector3[4];
        GameObject.Find("Row" + row)!.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        Assert.InRange(corners[0].Y, 230 - 0.01f, 730 + 0.01f);
        Assert.InRange(corners[1].Y, 230 - 0.01f, 730 + 0.01f);
    }

    [Theory]
    [InlineData(new[] { KeyCode.PageDown }, 900)]
    [InlineData(new[] { KeyCode.PageDown, KeyCode.PageDown, KeyCode.PageUp }, 900)]
    [InlineData(new[] { KeyCode.End }, 3000)]
    [InlineData(new[] { KeyCode.End, KeyCode.Home }, 0)]
    public void Page_keys_scroll_a_shown_list_by_most_of_its_height(KeyCode[] keys, float expected)
    {
        var (scene, list, _) = List();
        using var _s = scene;
        foreach (var k in keys) scene.Pointer.Key(k);
        scene.Play(1);
        Assert.Equal(expected, list.scrollPosition, 3);
    }

    private sealed class DrawnNames : ICanvasVisitor
    {
        public readonly List<string> Rows = new();
        public readonly List<Rect> Clips = new();

        public void Visit(in WidgetDraw item)
        {
            var name = item.Graphic.gameObject.name;
            if (!name.StartsWith("Row", StringComparison.Ordinal) || item.Graphic is not Image) return;
            Rows.Add(name);
            Clips.Add(item.Clip ?? default);
        }
    }
}
