using System.Numerics;

namespace Roomrise.Engine.Storage;

/// <summary>
/// The one line the screen shows while the player's progress cannot be saved (<see cref="SaveProblems.ProgressLine"/>):
/// a strip along the top of the view, over every scene and every other canvas, that lets taps through. It shows
/// from the frame after a save failed, stays as long as saving fails, and goes at the first save that works.
/// </summary>
public sealed class SaveProblemBanner : EngineSystem
{
    public const string CanvasName = "SaveProblemCanvas";
    public const string LineName = "SaveProblemLine";
    private const int SortingOrder = 32100; // above the test ads' canvases

    private static readonly Color Backdrop = new(0.55f, 0.08f, 0.08f, 0.92f);

    private int seen = -1;
    private Canvas? canvas;
    private Text? line;

    /// <summary>The line shown now, or null when none is.</summary>
    public string? Shown => canvas.IsAlive() && canvas.gameObject.activeSelf && line.IsAlive() ? line.text : null;

    protected internal override void OnInput()
    {
        var problems = Engine.SaveProblems;
        int changes = problems.Changes;
        if (changes == seen && (canvas is null || canvas.IsAlive())) return;
        seen = changes;
        var text = problems.ProgressLine;
        if (text is null)
        {
            if (canvas.IsAlive()) canvas.gameObject.SetActive(false);
            return;
        }
        if (!canvas.IsAlive() || !line.IsAlive()) Build();
        canvas!.gameObject.SetActive(true);
        line!.text = text;
    }

    private void Build()
    {
        canvas = WidgetFactory.CreateCanvas(CanvasName, SortingOrder, keepAcrossLoads: true);
        var strip = WidgetFactory.CreateShape("SaveProblemStrip", canvas.transform, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(1080, 80), Backdrop);
        line = WidgetFactory.CreateStretchedText(LineName, strip.transform, "", new TextStyle(40, Color.white) { RaycastTarget = false, Wrapping = false }, inset: 8);
    }
}
