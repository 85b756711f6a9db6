using System.Numerics;

namespace Roomrise.Game.Tests.Library;

/// <summary>A fresh engine with one scene built by the test, frames of exactly 1/60 s, and scripted pointer input.</summary>
internal sealed class LibraryScene
{
    public const float Frame = (float)HeadlessGameHost.FrameSeconds;

    public GameEngine Engine { get; }
    public HeadlessGameHost Runner { get; }
    public PointerDrags Pointer { get; } = new();
    /// <summary>A component to host routines on.</summary>
    public ITweenFX Host { get; private set; } = null!;
    public Canvas Canvas { get; private set; } = null!;

    public LibraryScene(Action<LibraryScene>? build = null)
    {
        FreshStart.ResetGameStatics();
        Engine = new GameEngine(new EngineOptions { Seed = 3, ThrowOnException = true });
        Engine.InputSource = Pointer;
        Runner = new HeadlessGameHost(Engine);
        Engine.AddScene("Library", () =>
        {
            Host = new GameObject("FX").AddComponent<ITweenFX>();
            Canvas = WidgetFactory.CreateCanvas("Canvas");
            build?.Invoke(this);
        });
        Engine.LoadSceneNow(0);
        Runner.RunFrame();
    }

    public int FrameCount => Engine.FrameCount;

    public void Run(int frames) => Runner.RunFrames(frames);

    /// <summary>Runs frames until the condition holds; the number of frames it took (fails past the limit).</summary>
    public int RunUntil(Func<bool> done, int limit = 600)
    {
        int before = Engine.FrameCount;
        if (!Runner.RunUntil(done, limit) || Engine.FrameCount - before >= limit) Assert.Fail($"not done after {limit} frames");
        return Engine.FrameCount - before;
    }

    public static GameObject Obj(string name, Vector3 localPosition = default, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        return go;
    }
}

/// <summary>Pointer presses, moves and releases at chosen frames.</summary>
internal sealed class PointerDrags : IInputSource
{
    private readonly Dictionary<int, List<(char kind, Vector2 at)>> events = new();

    private void Add(int frame, char kind, Vector2 at)
    {
        if (!events.TryGetValue(frame, out var l)) events[frame] = l = new();
        l.Add((kind, at));
    }

    public void Down(int frame, Vector2 at) => Add(frame, 'd', at);
    public void MoveTo(int frame, Vector2 at) => Add(frame, 'm', at);
    public void Up(int frame, Vector2 at) => Add(frame, 'u', at);

    /// <summary>Down at <paramref name="frame"/>, held and moved by dx the next frame, released the frame after.</summary>
    public void Drag(int frame, Vector2 from, float dx)
    {
        Down(frame, from);
        MoveTo(frame + 1, from + new Vector2(dx, 0));
        Up(frame + 2, from + new Vector2(dx, 0));
    }

    public void Poll(int frameNumber, InputFrame frame)
    {
        if (!events.Remove(frameNumber, out var list)) return;
        foreach (var (kind, at) in list)
        {
            frame.PointerPosition = at;
            switch (kind)
            {
                case 'd': frame.PointerDown = frame.PointerHeld = true; break;
                case 'u': frame.PointerUp = true; frame.PointerHeld = false; break;
            }
        }
    }
}
