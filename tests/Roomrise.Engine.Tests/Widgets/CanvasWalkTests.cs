/*
 * Checks what a walk over the widgets hands to an ICanvasVisitor: which items, in what order, and
 * with what colour and placement. Each test builds a scene, lets a Recorder collect the items of a
 * walk, and compares names or single items. The list order is the drawing order, so what comes
 * later lies on top.
 */
using System.Numerics;
using static Roomrise.Engine.Widgets.WidgetFactory;

namespace Roomrise.Engine.Tests.Widgets;

public class CanvasWalkTests
{
    private sealed class Recorder : ICanvasVisitor
    {
        public readonly List<string> Drawn = new();
        public readonly List<WidgetDraw> Items = new();
        public void Visit(in WidgetDraw item)
        {
            // A shadow item carries the same Graphic as the widget that casts it, so only the
            // prefix tells the two apart in the list.
            Drawn.Add((item.IsShadow ? "shadow of " : "") + item.Graphic.name);
            Items.Add(item);
        }
    }

    private static List<string> Walk(WidgetScene scene)
    {
        // A new recorder for each walk keeps the names of an earlier walk out of the result.
        var r = new Recorder();
        scene.Widgets.Walk(r);
        return r.Drawn;
    }

    [Fact]
    public void Widgets_draw_in_hierarchy_order_canvases_in_sorting_then_creation_order()
    {
        using var scene = new WidgetScene(canvas =>
        {
            var panel = CreateImage("Panel", canvas, Center, Vector2.Zero, new Vector2(500, 500), Color.white);
            CreateText("Label", panel.transform, Center, Vector2.Zero, new Vector2(400, 100), "Hi", 40, Color.black)
                .gameObject.AddComponent<Shadow>();
            CreateImage("Icon", panel.transform, Center, new Vector2(0, 100), new Vector2(50, 50), Color.white);
            CreateImage("Later", canvas, Center, Vector2.Zero, new Vector2(50, 50), Color.white);
        });
        // Top is made before Second but has the higher sorting order, so it must still be drawn
        // last.
        var top = CreateCanvas("Top", sortingOrder: 5);
        CreateImage("OnTop", top.transform, Center, Vector2.Zero, new Vector2(50, 50), Color.white);
        var second = CreateCanvas("Second");
        CreateImage("Second canvas", second.transform, Center, Vector2.Zero, new Vector2(50, 50), Color.white);

        Assert.Equal(new[] { "Panel", "shadow of Label", "Label", "Icon", "Later", "Second canvas", "OnTop" }, Walk(scene));

        GameObject.Find("Icon")!.SetActive(false);
        // Only the Text is switched off, not its Shadow, yet the shadow must vanish with it.
        GameObject.Find("Label")!.GetComponent<Text>()!.enabled = false;
        GameObject.Find("Panel")!.GetComponent<Image>()!.enabled = false; // its children still draw
        top.gameObject.SetActive(false);
        Assert.Equal(new[] { "Later", "Second canvas" }, Walk(scene));
    }

    [Fact]
    public void A_shadow_is_the_graphic_moved_by_its_distance_in_its_colour()
    {
        using var scene = new WidgetScene(canvas =>
        {
            var t = CreateText("Score", canvas, Center, Vector2.Zero, new Vector2(400, 100), "12", 80, new Color(1, 1, 1, 0.5f));
            var s = t.gameObject.AddComponent<Shadow>();
            s.effectColor = Color.red;
            s.effectDistance = new Vector2(6, -6);
        });
        var r = new Recorder();
        scene.Widgets.Walk(r);
        // The shadow comes first, so that the text is drawn over it.
        var (shadow, text) = (r.Items[0], r.Items[1]);
        // Red has full alpha and the text has 0.5, so the shadow takes its hue from the effect and
        // fades with its text: 1 * 0.5 = 0.5.
        Assert.Equal(new Color(1, 0, 0, 0.5f), shadow.Color);
        // Both items map the same local point, so the text's own position cancels out and only the
        // shadow's offset is left.
        Assert.Equal(new Vector2(3, -3), shadow.ToView(0, 0) - text.ToView(0, 0)); // 6 reference pixels are 3 view pixels
        Assert.Equal(0.5f, text.Scale);
    }
}
