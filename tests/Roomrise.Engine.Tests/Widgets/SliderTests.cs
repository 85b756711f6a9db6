/*
 * Checks a slider's clamping, its change event, the width of its fill and dragging, all on one bar
 * that starts at 40 of 0 to 100. Scene builds that bar in the middle of the view and Bar finds it
 * again by name. Pointer tests queue input on the scene and then play it through the engine.
 */
using System.Numerics;
using static Roomrise.Engine.Widgets.WidgetFactory;

namespace Roomrise.Engine.Tests.Widgets;

public class SliderTests
{
    private static Slider Bar(WidgetScene scene) => GameObject.Find("XpBar")!.GetComponent<Slider>()!;

    /// <summary>
    /// The 1000 x 40 bar covers x 20..520 and y 470..490 in view pixels, so one unit of value is 5
    /// pixels wide.
    /// </summary>
    private static WidgetScene Scene() => new(canvas =>
        CreateSlider("XpBar", canvas, Center, Vector2.Zero, new Vector2(1000, 40), Color.gray, Color.green, 0, 100, 40));

    [Theory]
    [InlineData("value", 150f, 100f)]
    [InlineData("value", -5f, 0f)]
    [InlineData("value", float.NaN, 40f)]
    [InlineData("value", float.PositiveInfinity, 100f)]
    [InlineData("max", 30f, 30f)]     // a lowered maximum pulls the value down with it
    [InlineData("min", 60f, 60f)]     // a raised minimum pushes it up
    [InlineData("min", 20f, 40f)]
    [InlineData("max", float.NaN, 0f)] // an unusable bound counts as 0
    public void The_value_is_always_held_within_the_bounds(string what, float given, float expected)
    {
        using var scene = Scene();
        var bar = Bar(scene);
        var changes = new List<float>();
        bar.onValueChanged.AddListener(changes.Add);
        switch (what)
        {
            case "value": bar.value = given; break;
            case "max": bar.maxValue = given; break;
            case "min": bar.minValue = given; break;
        }
        Assert.Equal(expected, bar.value);
        Assert.InRange(bar.value, MathF.Min(bar.minValue, bar.maxValue), MathF.Max(bar.minValue, bar.maxValue));
        // An expected 40 means the value never moved, so no event may fire; otherwise exactly one
        // event carries the clamped value, even when a bound was what changed.
        Assert.Equal(expected == 40f ? Array.Empty<float>() : new[] { expected }, changes);
    }

    [Fact]
    public void The_fill_covers_the_bar_up_to_the_value()
    {
        using var scene = Scene();
        var bar = Bar(scene);
        var fill = bar.fillRect!;
        var corners = new Vector3[4];
        fill.GetWorldCorners(corners);
        Assert.Equal((20f, 220f), (corners[0].X, corners[2].X)); // 40 % of a bar from x 20 to 520
        bar.value = 100;
        fill.GetWorldCorners(corners);
        Assert.Equal((20f, 520f), (corners[0].X, corners[2].X));
        Assert.Equal((470f, 490f), (corners[0].Y, corners[2].Y));
    }

    [Fact]
    public void Dragging_sets_the_value_unless_the_bar_is_only_for_show()
    {
        using var scene = Scene();
        var bar = Bar(scene);
        scene.Pointer.Down(new Vector2(120, 480)).Hold(new Vector2(395, 480)).Up(new Vector2(395, 480));
        scene.Play();
        // The pointer ends at x 395, which is 375 of the bar's 500 pixels, or 75.
        Assert.Equal(75f, bar.value, 3);
        bar.interactable = false;
        // This press would give 20 if the bar still took input.
        scene.Pointer.Down(new Vector2(120, 480)).Up(new Vector2(120, 480));
        scene.Play();
        Assert.Equal(75f, bar.value, 3);
    }
}
