using RL = Raylib_cs.Raylib;

namespace Roomrise.Engine.Tests.Raylib;

/// <summary>
/// The player's window (no size asked for) keeps its place in the engine's settings: it goes back where it was
/// left when that is on a connected monitor, and what the player moves it to is kept once it holds still there.
/// </summary>
[Collection(DisplayCollection.Name)]
public class WindowPlaceTests
{
    private static GameEngine Scene(ISettingsStore settings)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true, Headless = false, Settings = settings });
        engine.AddScene("Test", () => new GameObject("cam").AddComponent<Camera>());
        engine.LoadSceneNow(0);
        return engine;
    }

    private static MemorySettingsStore Remembering(WindowPlace place)
    {
        var settings = new MemorySettingsStore();
        WindowPlaceKeys.Write(settings, place);
        return settings;
    }

    private static readonly WindowOptions Players = new() { VSync = false, Sound = false };

    /// <summary>Frames enough for a place to count as kept.</summary>
    private static readonly int Settle = (int)Math.Ceiling(GameWindow.PlaceSettleSeconds / FrameTiming.FixedStep) + 10;

    private static (int x, int y, int w, int h) Shown()
    {
        var at = RL.GetWindowPosition();
        return ((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    private static void Frames(GameWindow window, int n)
    {
        for (int i = 0; i < n; i++)
        {
            window.Step(FrameTiming.FixedStep);
            Thread.Sleep(2); // the display applies what was asked
        }
    }

    [WindowFact]
    public void The_window_goes_back_where_it_was_left_and_keeps_the_place_it_is_moved_to()
    {
        var settings = Remembering(new WindowPlace(40, 50, 300, 500, 0));
        using var engine = Scene(settings);
        using (var window = GameWindow.Open(engine, Players) ?? throw new InvalidOperationException("no window"))
        {
            Frames(window, 5);
            Assert.Equal((40, 50, 300, 500), Shown());
            Assert.Contains(engine.DevLog.Lines, l => l == "[info] the window goes back to 300 x 500 at 40, 50 on monitor 0");
            Frames(window, Settle);
            Assert.Equal(new WindowPlace(40, 50, 300, 500, 0), WindowPlaceKeys.Read(settings)); // nothing new to keep

            using var fake = new FakeInput();
            fake.PlaceOwnWindow(200, 100, 360, 640);
            Frames(window, 3);
            Assert.Equal((200, 100, 360, 640), Shown());
            Assert.Equal(new WindowPlace(40, 50, 300, 500, 0), WindowPlaceKeys.Read(settings)); // not while it may still move
            Frames(window, Settle);
            Assert.Equal(new WindowPlace(200, 100, 360, 640, 0), WindowPlaceKeys.Read(settings));

            // full screen is no place to keep: leaving it, the window is where it was
            engine.FullScreen = true;
            Frames(window, Settle);
            Assert.Equal(new WindowPlace(200, 100, 360, 640, 0), WindowPlaceKeys.Read(settings));
            engine.FullScreen = false;
            Frames(window, Settle);
            Assert.Equal(new WindowPlace(200, 100, 360, 640, 0), WindowPlaceKeys.Read(settings));
        }
    }

    [WindowTheory]
    [InlineData(5000, 5000, 300, 500, 0)] // off every monitor
    [InlineData(40, 50, 300, 500, 7)]     // on a monitor no longer there
    [InlineData(40, 50, 20, 30, 0)]       // smaller than a window may be
    public void A_remembered_place_on_no_connected_monitor_is_refused_and_the_window_opens_fitted(int x, int y, int w, int h, int monitor)
    {
        var remembered = new WindowPlace(x, y, w, h, monitor);
        var settings = Remembering(remembered);
        (int x, int y, int w, int h) fitted;
        using (var engine = Scene(new MemorySettingsStore()))
        using (var window = GameWindow.Open(engine, Players) ?? throw new InvalidOperationException("no window"))
        {
            Frames(window, 5);
            fitted = Shown();
        }
        using (var engine = Scene(settings))
        using (var window = GameWindow.Open(engine, Players) ?? throw new InvalidOperationException("no window"))
        {
            Frames(window, 5);
            Assert.Equal(fitted, Shown());
            Assert.Contains(engine.DevLog.Lines, l => l.StartsWith("[info] the window's remembered place") && l.EndsWith("fits no connected monitor: it opens fitted"));
            Frames(window, Settle);
            Assert.Equal(remembered, WindowPlaceKeys.Read(settings)); // the window never moved: nothing new was kept
        }
    }

    [WindowFact]
    public void A_window_of_a_given_size_neither_goes_back_nor_keeps_its_place()
    {
        var settings = Remembering(new WindowPlace(40, 50, 300, 500, 0));
        using var engine = Scene(settings);
        using var window = GameWindow.Open(engine, new WindowOptions { Width = 180, Height = 320, VSync = false, Sound = false }) ?? throw new InvalidOperationException("no window");
        Frames(window, 5);
        Assert.Equal((180, 320), (RL.GetScreenWidth(), RL.GetScreenHeight()));
        using var fake = new FakeInput();
        fake.PlaceOwnWindow(200, 100, 360, 640);
        Frames(window, Settle);
        Assert.Equal(new WindowPlace(40, 50, 300, 500, 0), WindowPlaceKeys.Read(settings));
    }
}
