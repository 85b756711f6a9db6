using System.Numerics;

namespace Roomrise.Engine.Tests.Widgets;

/// <summary>A fresh engine with a 540 x 960 game view (half the reference size) and a canvas the test fills.</summary>
internal sealed class WidgetScene : IDisposable
{
    public readonly GameEngine Engine;
    public readonly ScriptedPointer Pointer = new();
    public Canvas Canvas = null!;

    public WidgetScene(Action<Transform> build, int viewWidth = 540, int viewHeight = 960)
    {
        Engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true, ViewWidth = viewWidth, ViewHeight = viewHeight });
        Engine.AddScene("Widgets", () =>
        {
            Canvas = WidgetFactory.CreateCanvas("Canvas");
            build(Canvas.transform);
        });
        Engine.LoadSceneNow(0);
        Engine.InputSource = Pointer;
    }

    public WidgetSystem Widgets => Engine.GetSystem<WidgetSystem>();

    /// <summary>Runs frames until the queued pointer input is used up, then <paramref name="extra"/> more.</summary>
    public void Play(int extra = 0)
    {
        var host = new HeadlessGameHost(Engine);
        host.RunUntil(() => Pointer.Pending == 0, int.MaxValue);
        host.RunFrames(extra);
    }

    public void Dispose() => Engine.Dispose();

    /// <summary>A game-view pixel from reference pixels measured from the view's bottom-left corner.</summary>
    public static Vector2 Ref(float x, float y) => new(x / 2f, y / 2f);
}
