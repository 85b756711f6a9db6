/*
 * Checks what a TextStyle does to a label: whether the label catches taps, how it looks inside a
 * button, and where its shadow is drawn. The tap tests lay a label over a button, queue a tap
 * through WidgetScene and count the button's clicks. The shadow test walks the canvas with a
 * Recorder and inspects the draw items in the order they were visited.
 */
using System.Numerics;
using static Roomrise.Engine.Widgets.WidgetFactory;

namespace Roomrise.Engine.Tests.Widgets;

public class TextStyleTests
{
    private sealed class Recorder : ICanvasVisitor
    {
        /// <summary>
        /// Kept in visiting order, which the shadow test relies on to tell what lies behind.
        /// </summary>
        public readonly List<WidgetDraw> Items = new();
        public void Visit(in WidgetDraw item) => Items.Add(item);
    }

    public static TheoryData<string, bool> LabelsOverAButton => new()
    {
        // style of a label laid over the middle of a button, and whether a tap there still reaches the button
        { "plain", false },
        { "bold label", true },
        { "no raycast", true },
        { "button label", true },
    };

    /// <summary>
    /// "button label" falls to the last arm and gets the same style as "bold label"; the two cases
    /// differ in where the label is placed, not in its style.
    /// </summary>
    private static TextStyle Style(string kind) => kind switch
    {
        "plain" => new TextStyle(40, Color.black),
        "bold label" => TextStyle.BoldLabel(40, Color.black),
        "no raycast" => new TextStyle(40, Color.black) { RaycastTarget = false },
        _ => TextStyle.BoldLabel(40, Color.black),
    };

    [Theory]
    [MemberData(nameof(LabelsOverAButton))]
    public void A_label_lets_taps_through_to_the_button_under_it_only_when_its_style_says_so(string kind, bool reachesButton)
    {
        int clicks = 0;
        using var scene = new WidgetScene(canvas =>
        {
            var button = CreateButton("Button", canvas, Center, Vector2.Zero, new Vector2(400, 200), Color.white);
            button.onClick.AddListener(() => clicks++);
            // A button label is a child stretched over the button, while the others are siblings
            // created after it and lying on top.
            if (kind == "button label") CreateStretchedText("Label", button.transform, "Go", Style(kind));
            else CreateText("Label", canvas, Center, Vector2.Zero, new Vector2(300, 100), "Go", Style(kind));
        });
        // Reference (540, 960) is the middle of the view, where the button and the label overlap.
        scene.Pointer.Tap(WidgetScene.Ref(540, 960));
        scene.Play(1);
        Assert.Equal(reachesButton ? 1 : 0, clicks);
    }

    [Fact]
    public void A_styled_button_label_fills_the_button_and_passes_the_tap()
    {
        int clicks = 0;
        using var scene = new WidgetScene(canvas =>
            CreateButton("Button", canvas, Center, new Vector2(200, 0), new Vector2(400, 200), Color.white, "Go", TextStyle.BoldLabel(50, Color.red))
                .onClick.AddListener(() => clicks++));
        var label = GameObject.Find("Button")!.transform.Find("Text")!.GetComponent<Text>()!;
        scene.Play(1);
        var buttonRect = GameObject.Find("Button")!.GetComponent<RectTransform>()!;
        Assert.Equal(buttonRect.rect, label.rectTransform!.rect);
        Assert.True(label.bold);
        Assert.Equal(Color.red, label.color);
        // The button is centred 200 to the right, so it spans reference x 540..940 and the tap at
        // 740 hits its middle, where the label lies too.
        scene.Pointer.Tap(WidgetScene.Ref(540 + 200, 960));
        scene.Play(1);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(null, null, 0f, 0f)]
    [InlineData(0f, -12f, 0f, -6f)]       // 12 reference pixels down are 6 view pixels on a half-size view
    [InlineData(8f, 4f, 4f, 2f)]
    public void A_shadow_in_the_style_is_drawn_behind_the_label_at_its_offset(float? dx, float? dy, float viewDx, float viewDy)
    {
        var shadowColor = new Color(0.2f, 0.4f, 0.6f, 0.3f);
        using var scene = new WidgetScene(canvas =>
        {
            var style = new TextStyle(60, Color.white) { Tag = "Player" };
            // WithShadow returns the style to use, so its result must be assigned back; a null dx
            // leaves the style without a shadow.
            if (dx is not null) style = style.WithShadow(new Vector2(dx.Value, dy!.Value), shadowColor);
            CreateText("Label", canvas, Center, Vector2.Zero, new Vector2(400, 100), "12", style);
        });
        scene.Play(1);
        var r = new Recorder();
        scene.Widgets.Walk(r);
        Assert.Equal("Player", GameObject.Find("Label")!.tag);
        if (dx is null)
        {
            var only = Assert.Single(r.Items);
            Assert.False(only.IsShadow);
            return;
        }
        Assert.Equal(2, r.Items.Count);
        // The shadow has to come first, so that the text is drawn over it.
        var (shadow, text) = (r.Items[0], r.Items[1]);
        Assert.True(shadow.IsShadow);
        Assert.Equal(shadowColor, shadow.Color);
        // Mapping the same local point through both items leaves just the shadow's offset in view
        // pixels: -12 reference units give -6.
        Assert.Equal(new Vector2(viewDx, viewDy), shadow.ToView(0, 0) - text.ToView(0, 0));
    }
}
