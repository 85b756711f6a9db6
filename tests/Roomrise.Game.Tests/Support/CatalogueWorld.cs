using System.Diagnostics;
using System.Numerics;

namespace Roomrise.Game.Tests.Support;

/// <summary>
/// The program from its splash, with the catalogue's address set: the program-wide objects (the loader among
/// them), then a page standing in for the menu with a bubble and the more-games button, in the palette's
/// colours. The address opener is replaced by one that notes what it was asked to open. Requests go only to
/// servers the tests start on 127.0.0.1; waits for them are bounded by the wall clock, never asserted.
/// </summary>
public sealed class CatalogueWorld : IDisposable
{
    public const double Frame = HeadlessGameHost.FrameSeconds;
    public static readonly Color Front = Color.FromHex("#F2C14E"), Back = Color.FromHex("#33415C");
    public readonly GameEngine Engine;
    public readonly HeadlessGameHost Host;
    public readonly List<string> Opened = new();
    private readonly PointerScript pointer = new();
    // the engine's platform, whose address opener notes what it was asked to open
    private readonly HeadlessPlatform platform = new();
    public AdVisible? Bubble;
    public Image? FrontImage;

    public CatalogueWorld(string catalogueUrl, bool bubbleDrifts = false, bool scrollerBubble = false)
    {
        FreshStart.ResetGameStatics();
        LoadAds.CatalogueUrl = catalogueUrl;
        platform.Launcher = info =>
        {
            lock (Opened) Opened.AddRange(info.ArgumentList);
            return true;
        };
        Engine = new GameEngine(new EngineOptions { Seed = 7, ThrowOnException = true });
        Engine.UsePlatform(platform);
        Engine.InputSource = pointer;
        Host = new HeadlessGameHost(Engine);
        Engine.AddScene("Splash", PersistentServices.Build);
        Engine.AddScene(GameScenes.Menu, () => BuildMenu(bubbleDrifts, scrollerBubble));
        Engine.AddScene("Empty", () => { });
        Engine.LoadSceneNow(0);
        Run();
    }

    private void BuildMenu(bool drifts, bool scrollerBubble)
    {
        if (scrollerBubble) LoadAds.Instance!.AdScroller = true;
        var canvas = WidgetFactory.CreateCanvas("MenuCanvas");
        var back = WidgetFactory.CreateStretched("Backdrop", canvas.transform).gameObject;
        back.tag = Tags.BackColor;
        back.AddComponent<Image>().color = Back;
        FrontImage = WidgetFactory.CreateImage("Logo", canvas.transform, WidgetFactory.Center, new Vector2(0, 500), new Vector2(200, 200), Front);
        FrontImage.gameObject.tag = Tags.FrontColor;
        Bubble = MoreGamesViews.BuildBubble(canvas.transform, WidgetFactory.Center, new Vector2(-200, -200), drift: drifts, withName: true);
        MoreGamesViews.BuildMenuButton(canvas.transform, new Vector2(1f, 0f), new Vector2(-150, 300));
    }

    public LoadAds Ads => LoadAds.Instance!;
    public MoreGamesButtonScript Holder => MoreGamesButtonScript.Instance!;

    public void Run(int frames = 1) => Host.RunFrames(frames);

    /// <summary>Runs frames until the condition holds or ten seconds of wall clock have passed.</summary>
    public bool RunUntil(Func<bool> condition, Action? eachFrame = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (condition()) return true;
            Run();
            eachFrame?.Invoke();
            Thread.Sleep(1);
        }
        return condition();
    }

    public GameObject? Shown(string name) => ShownObjects.Find(Engine, name);

    /// <summary>Taps the shown button on the object of that name through the pointer, as a player would.</summary>
    public void Press(GameObject go)
    {
        var button = go.GetComponent<Button>();
        Assert.True(button is not null && button.CanBeClicked, $"{go.name} cannot be pressed");
        pointer.Tap(Engine.FrameCount + 1, button!.ClickPoint);
        Run(2);
    }

    /// <summary>A pointer tap at a game-view point.</summary>
    public void TapAt(Vector2 at)
    {
        pointer.Tap(Engine.FrameCount + 1, at);
        Run(2);
    }

    public void Press(string name)
    {
        var go = Shown(name);
        Assert.True(go is not null, $"{name} is not shown");
        Press(go!);
    }

    public List<string> Log => Engine.DevLog.Lines.ToList();

    public void Dispose()
    {
        Engine.Dispose();
        LoadAds.CatalogueUrl = "";
    }
}
