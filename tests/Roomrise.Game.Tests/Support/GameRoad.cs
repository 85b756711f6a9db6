using System.Numerics;

namespace Roomrise.Game.Tests.Support;

/// <summary>
/// The game's own three scenes on a fresh engine (a settings store in memory, seeded), started at the splash
/// or at the menu, with a player's pointer and keys: buttons are pressed at their centres, keys go down one a
/// frame, as the window delivers them.
/// </summary>
public sealed class GameRoad : IDisposable
{
    public const double Frame = HeadlessGameHost.FrameSeconds;
    public readonly GameEngine Engine;
    public readonly HeadlessGameHost Host;
    private readonly Queue<Action<InputFrame>> input = new();

    /// <param name="dataDirectory">where analytics events are written (none without one)</param>
    public GameRoad(Action<ISettingsStore>? stored = null, string ads = "nofill", int seed = 1, string? dataDirectory = null)
    {
        FreshStart.ResetGameStatics();
        Engine = new GameEngine(new EngineOptions { Seed = seed, ThrowOnException = true, AdsMode = ads, DataDirectory = dataDirectory });
        Engine.InputSource = new Source(input);
        Host = new HeadlessGameHost(Engine);
        stored?.Invoke(Engine.Settings);
        GameScenes.Register(Engine);
    }

    public ISettingsStore Settings => Engine.Settings;
    public string Scene => Engine.ActiveScene.name;
    public int Int(string key) => Settings.GetInt(key);

    /// <summary>Starts the program at the splash and runs until the menu has had its first frame.</summary>
    public GameRoad StartAtSplash()
    {
        Engine.LoadSceneNow(0);
        Assert.True(RunUntil(() => Scene == GameScenes.Menu, 3), "the splash never led to the menu");
        Run();
        return this;
    }

    public void Run(int frames = 1) => Host.RunFrames(frames);

    public void RunSeconds(double seconds) => Host.RunSeconds(seconds);

    public bool RunUntil(Func<bool> condition, double maxSeconds = 20) => Host.RunUntil(condition, HeadlessGameHost.FramesIn(maxSeconds));

    /// <summary>The shown object of that name, or null.</summary>
    public GameObject? Shown(string name) => ShownObjects.Find(Engine, name);

    /// <summary>Every object of that name, shown or not.</summary>
    public List<GameObject> All(string name) =>
        Engine.RootObjects().SelectMany(r => r.GetComponentsInChildren<Transform>(includeInactive: true))
            .Select(t => t.gameObject).Where(o => o.name == name).ToList();

    /// <summary>Presses the shown widget of that name with the pointer (down, then up the next frame) and runs two more frames.</summary>
    public void Click(string name)
    {
        var widget = Shown(name)?.GetComponent<Selectable>();
        Assert.True(widget is not null && widget.CanBeClicked, $"{name} is not shown");
        var at = widget!.ClickPoint;
        input.Enqueue(f => { f.PointerDown = f.PointerHeld = true; f.PointerPosition = at; });
        input.Enqueue(f => { f.PointerUp = true; f.PointerHeld = false; f.PointerPosition = at; });
        Run(3);
    }

    /// <summary>Each key goes down in a frame of its own; then one more frame runs.</summary>
    public void Keys(params KeyCode[] keys)
    {
        foreach (var k in keys) input.Enqueue(f => f.KeysDown.Add(k));
        Run(keys.Length + 1);
    }

    /// <summary>One frame's input, as the window would deliver it, queued after what is queued already (no frame is run).</summary>
    public void Enqueue(Action<InputFrame> frame) => input.Enqueue(frame);

    /// <summary>
    /// Drags the shown slider of that name with the pointer: down at <paramref name="from"/> of its width, moved in
    /// a few frames to <paramref name="to"/>, up there; then one more frame runs.
    /// </summary>
    public void Drag(string name, float from, float to, int moves = 4)
    {
        var widget = Shown(name)?.GetComponent<Selectable>();
        Assert.True(widget is not null && widget.CanBeClicked, $"{name} is not shown");
        var canvas = Canvas.Of(widget!.gameObject)!;
        float half = widget.rectTransform!.rect.width * canvas.scaleFactor / 2f;
        var centre = widget.ClickPoint;
        Vector2 At(float fraction) => new(centre.X - half + 2f * half * fraction, centre.Y);
        input.Enqueue(f => { f.PointerDown = f.PointerHeld = true; f.PointerPosition = At(from); });
        for (int i = 1; i <= moves; i++)
        {
            var at = At(from + (to - from) * i / moves);
            input.Enqueue(f => { f.PointerHeld = true; f.PointerPosition = at; });
        }
        input.Enqueue(f => { f.PointerUp = true; f.PointerHeld = false; f.PointerPosition = At(to); });
        Run(moves + 3);
    }

    public string? Focused => Engine.GetSystem<WidgetSystem>().Focus.Focused?.gameObject.name;

    /// <summary>A hazard where the character is now: the run ends in the next physics step.</summary>
    public void KillPlayer()
    {
        var player = Engine.RootObjects().Select(r => r.GetComponentInChildren<PlayerScript>()).First(p => p is not null)!;
        var at = player.transform.position;
        LevelPieces.Piece(null, "TestSpike", new Vector2(at.X, at.Y), new Vector2(1f, 1f), Tags.Obstacle, PhysicsLayers.Hazard, Color.red);
        Run(2);
    }

    public bool GameOverShown => UIManager.Instance.IsAlive() && UIManager.Instance!.GameOverPanel!.activeInHierarchy;

    public void Dispose() => Engine.Dispose();

    private sealed class Source(Queue<Action<InputFrame>> queue) : IInputSource
    {
        public void Poll(int frameNumber, InputFrame frame)
        {
            if (queue.Count > 0) queue.Dequeue()(frame);
        }
    }
}
