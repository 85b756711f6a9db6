
namespace Roomrise.Game.Tests.Support;

/// <summary>
/// A fresh program start for one test: the game's statics reset, a new seeded engine with a settings
/// store in memory, scripted taps, and a headless host to run frames of exactly 1/60 s.
/// </summary>
public sealed class Level : IDisposable
{
    public const double Frame = HeadlessGameHost.FrameSeconds;
    public readonly GameEngine Engine;
    public readonly HeadlessGameHost Host;
    public readonly TapInput Input = new();
    public ISettingsStore Settings => Engine.Settings;

    /// <param name="dataDirectory">where analytics events are written (none without one)</param>
    public Level(bool tutorialDone = true, int seed = 1, string ads = "fill", string? dataDirectory = null)
    {
        FreshStart.ResetGameStatics();
        Engine = new GameEngine(new EngineOptions { Seed = seed, ThrowOnException = true, AdsMode = ads, DataDirectory = dataDirectory });
        Engine.InputSource = Input;
        Host = new HeadlessGameHost(Engine);
        if (tutorialDone) Engine.Settings.SetInt(PlayerPrefsConstants.TUTORIAL_DONE, 1);
    }

    /// <summary>Registers and loads a scene built by <paramref name="build"/>.</summary>
    public Level Load(Action build)
    {
        Engine.AddScene("TestScene", build);
        Engine.LoadSceneNow(Engine.Scenes.Count - 1);
        return this;
    }

    public int FrameCount => Engine.FrameCount;

    /// <summary>Taps during the next frame run.</summary>
    public void TapNext() => Input.TapOn(Engine.FrameCount + 1);

    /// <summary>Presses the shown widget on that object through the pointer, at its centre: down next frame, up the one after.</summary>
    public void Click(GameObject target)
    {
        var rt = target.GetComponent<RectTransform>() ?? throw new ArgumentException($"{target.name} is not a widget");
        Input.ClickOn(Engine.FrameCount + 1, rt.ScreenCenter);
    }

    /// <summary>Keys down during the next frame run.</summary>
    public void KeyNext(KeyCode key) => Input.KeyOn(Engine.FrameCount + 1, key);

    /// <summary>Runs that many frames: headless ones, or frames of <paramref name="frame"/> seconds when given.</summary>
    public void Run(int frames = 1, double frame = Frame)
    {
        if (frame == Frame) Host.RunFrames(frames);
        else for (int i = 0; i < frames; i++) Host.Step(frame);
    }

    public void RunSeconds(double seconds) => Host.RunSeconds(seconds);

    /// <summary>Runs frames until the condition holds; false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 1200) => Host.RunUntil(condition, maxFrames);

    public IReadOnlyList<string> LogLines => Engine.DevLog.Lines;

    public int LogCount(string line) => LogLines.Count(l => l == "[info] " + line);

    public void Dispose() => Engine.Dispose();
}
