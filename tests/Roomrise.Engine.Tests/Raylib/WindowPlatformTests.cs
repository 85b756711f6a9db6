using System.Numerics;

namespace Roomrise.Engine.Tests.Raylib;

/// <summary>The window hands its platform to the engine before the first frame, and takes it back when it closes.</summary>
[Collection(DisplayCollection.Name)]
public class WindowPlatformTests
{
    /// <summary>Measures the scene's texts while the scene is built (before any draw) and again after frames were drawn.</summary>
    private sealed class Measurer : Behaviour
    {
        public readonly List<Text> Texts = new();
        public (float width, int lines, float height)[]? AtBuild, AfterDraws;
        public ITextMeasurer? MeasurerAtBuild, MeasurerAfterDraws;
        public IPlatform? PlatformAtBuild;
        private int frames;

        private (float, int, float)[] Measure() => Texts.Select(t => (t.preferredWidth, t.Layout.Lines.Count, t.preferredHeight)).ToArray();

        protected override void Awake()
        {
            AtBuild = Measure();
            MeasurerAtBuild = Engine.GetSystem<WidgetSystem>().TextMeasurer;
            PlatformAtBuild = Engine.Platform;
        }

        protected override void Update()
        {
            if (++frames != 3) return; // two frames have been drawn by now
            AfterDraws = Measure();
            MeasurerAfterDraws = Engine.GetSystem<WidgetSystem>().TextMeasurer;
        }
    }

    // texts of the kinds the screens show: a short label, a bold title, a paragraph that wraps in its box
    private static readonly (string text, int size, bool bold, float boxWidth)[] Labels =
    {
        ("PLAY AGAIN", 60, false, 600),
        ("Game Over", 96, true, 900),
        ("That's all there is to it. Every room you pass scores a point: climb as high as you can!", 44, false, 520),
        ("x", 20, false, 100),
    };

    [WindowFact]
    public void Layout_before_the_first_draw_measures_text_as_the_drawn_frames_do()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true, Headless = false, ViewWidth = 90, ViewHeight = 160 });
        Measurer? probe = null;
        engine.AddScene("Labels", () =>
        {
            var canvas = WidgetFactory.CreateCanvas("Canvas");
            for (int i = 0; i < Labels.Length; i++)
            {
                var (text, size, bold, box) = Labels[i];
                var t = WidgetFactory.CreateText($"Label{i}", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 300 - 200 * i),
                    new Vector2(box, 400), text, new TextStyle(size, Color.white) { Bold = bold });
                probe ??= canvas.gameObject.AddComponent<Measurer>();
                probe.Texts.Add(t);
            }
        });
        Assert.IsType<HeadlessPlatform>(engine.Platform);

        int code = WindowHost.Run(engine, new WindowOptions { Width = 90, Height = 160, VSync = false, Sound = false, Frames = 4 },
            start: () => engine.LoadSceneNow(0));

        Assert.Equal(0, code);
        Assert.NotNull(probe);
        Assert.IsType<WindowPlatform>(probe!.PlatformAtBuild);
        Assert.IsType<GameFont>(probe.MeasurerAtBuild);
        Assert.Same(probe.MeasurerAtBuild, probe.MeasurerAfterDraws);
        Assert.NotNull(probe.AfterDraws);
        Assert.Equal(probe.AtBuild, probe.AfterDraws);
        Assert.All(probe.AtBuild!, m => Assert.True(m.width > 0 && m.lines > 0));
        Assert.True(probe.AtBuild![2].lines > 1, "the paragraph should wrap in its box");
        // closed, the window gives the engine back the platform it had
        Assert.IsType<HeadlessPlatform>(engine.Platform);
        Assert.Same(ApproximateTextMeasurer.Instance, engine.GetSystem<WidgetSystem>().TextMeasurer);
    }
}
