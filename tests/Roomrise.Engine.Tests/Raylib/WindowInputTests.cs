using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Roomrise.Engine.Tests.Raylib;

/// <summary>Real pointer and key events on a (virtual) display, read back as the game reads input.</summary>
[Collection(DisplayCollection.Name)]
public class WindowInputTests
{
    private sealed class Seen
    {
        public readonly List<Vector2> Downs = new(), Ups = new();
        public readonly List<KeyCode> Keys = new();
    }

    /// <summary>
    /// Runs a window of that size (the game view 90 x 160) while <paramref name="act"/> sends events; it is given
    /// the window's place on the screen and a way to let frames pass.
    /// </summary>
    private static Seen Run(int windowW, int windowH, Action<FakeInput, Vector2, Action<int>> act)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true, Headless = false, ViewWidth = 90, ViewHeight = 160 });
        engine.AddScene("Test", () => new GameObject("cam").AddComponent<Camera>());
        engine.LoadSceneNow(0);
        var seen = new Seen();
        using var window = GameWindow.Open(engine, new WindowOptions { Width = windowW, Height = windowH, VSync = false, Sound = false })
                           ?? throw new InvalidOperationException("no window");
        using var fake = new FakeInput();
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                window.Step(FrameTiming.FixedStep);
                var f = engine.CurrentInput;
                if (f.PointerDown) seen.Downs.Add(f.PointerPosition);
                if (f.PointerUp) seen.Ups.Add(f.PointerPosition);
                seen.Keys.AddRange(f.KeysDown);
                Thread.Sleep(5); // let the display deliver what was sent
            }
        }
        Frames(3);
        act(fake, RL.GetWindowPosition(), Frames);
        Frames(10);
        return seen;
    }

    // window size, a point in the window (x right, y down), the game-view pixel expected (origin bottom-left, y up)
    [WindowTheory]
    [InlineData(180, 320, 60, 100, 30, 110)]  // twice the view
    [InlineData(360, 320, 150, 20, 30, 150)]  // wide: a 90-pixel bar on the left
    [InlineData(180, 480, 90, 400, 45, 0)]    // tall: 80-pixel bars above and below; the view's bottom edge
    public void A_click_lands_on_the_game_view_pixel_under_the_pointer(int w, int h, int wx, int wy, float vx, float vy)
    {
        var seen = Run(w, h, (fake, at, frames) =>
        {
            fake.MoveTo((int)at.X + wx, (int)at.Y + wy);
            frames(2);
            fake.Button(true);
            frames(4);
            fake.Button(false);
        });
        var down = Assert.Single(seen.Downs);
        Assert.Equal(vx, down.X, 0.6f);
        Assert.Equal(vy, down.Y, 0.6f);
        Assert.Single(seen.Ups);
    }

    [WindowFact]
    public void A_click_pressed_and_released_within_one_frame_is_one_tap()
    {
        var seen = Run(180, 320, (fake, at, frames) =>
        {
            fake.MoveTo((int)at.X + 60, (int)at.Y + 100);
            frames(2);
            fake.Button(true);
            fake.Button(false);
            frames(3);
            fake.Button(true);
            fake.Button(false);
        });
        Assert.Equal(2, seen.Downs.Count);
        Assert.Equal(2, seen.Ups.Count);
        Assert.All(seen.Downs, d => Assert.Equal(new Vector2(30, 110), d));
    }

    // the game stands still (a pause screen): the window draws a few frames a second and waits between them; a
    // click that comes with the pointer's arrival, after the window last read its events (as xdotool's
    // "mousemove X Y click 1" or a touchpad's tap sends it), lands where the pointer arrived, every time
    [WindowFact]
    public void On_an_idle_screen_a_click_sent_with_the_pointers_arrival_lands_where_it_arrived()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true, Headless = false, ViewWidth = 90, ViewHeight = 160 });
        engine.AddScene("Test", () => new GameObject("cam").AddComponent<Camera>());
        engine.LoadSceneNow(0);
        engine.SetPaused("test", true);
        using var window = GameWindow.Open(engine, new WindowOptions { Width = 180, Height = 320, VSync = false, Sound = false })
                           ?? throw new InvalidOperationException("no window");
        using var fake = new FakeInput();
        var downs = new List<Vector2>();
        int ups = 0;
        void Frame()
        {
            window.Step(FrameTiming.FixedStep);
            var f = engine.CurrentInput;
            if (f.PointerDown) downs.Add(f.PointerPosition);
            if (f.PointerUp) ups++;
        }
        var at = RL.GetWindowPosition();
        fake.MoveTo((int)at.X + 90, (int)at.Y + 160);
        int still = (int)Math.Ceiling(GameWindow.IdleAfterSeconds / FrameTiming.FixedStep) + 5;
        for (int i = 0; i < still; i++) Frame();
        Assert.True(window.StandsStill);

        var targets = new[] { (20, 30), (160, 290), (100, 40), (30, 250), (150, 150) };
        foreach (var (x, y) in targets)
        {
            fake.MoveTo((int)at.X + 90, (int)at.Y + 160); // the pointer rests elsewhere on the window a frame
            Frame();
            fake.MoveTo((int)at.X + x, (int)at.Y + y);
            fake.Button(true);
            fake.Button(false);
            Thread.Sleep(5); // the display delivers what was sent
            Frame();
            Frame(); // the release of a press within one frame comes a frame later
        }
        Assert.Equal(targets.Length, downs.Count);
        Assert.Equal(targets.Length, ups);
        for (int i = 0; i < targets.Length; i++)
        {
            var (x, y) = targets[i];
            Assert.Equal(new Vector2(x / 2f, 160 - y / 2f), downs[i]);
        }
    }

    [WindowFact]
    public void Keys_pressed_and_released_within_one_frame_still_count_once()
    {
        var seen = Run(180, 320, (fake, _, _) =>
        {
            fake.TapKey(FakeInput.Space);
            fake.TapKey(FakeInput.KeyJ);
        });
        Assert.Equal(1, seen.Keys.Count(k => k == KeyCode.Space));
        Assert.Equal(1, seen.Keys.Count(k => k == KeyCode.J));
        Assert.Empty(seen.Downs); // keys are not pointer presses (the tap keys count as taps in Input, not here)
    }

    [WindowFact]
    public void Losing_focus_pauses_the_game_and_its_sounds_and_focus_coming_back_resumes_them()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true, Headless = false, ViewWidth = 90, ViewHeight = 160 });
        AudioSource music = null!;
        engine.AddScene("Test", () =>
        {
            new GameObject("cam").AddComponent<Camera>();
            music = new GameObject("Music").AddComponent<AudioSource>();
            music.clip = new AudioClip("theme", new float[22050], 22050);
            music.loop = true;
        });
        engine.LoadSceneNow(0);
        using var window = GameWindow.Open(engine, new WindowOptions { Width = 180, Height = 320, VSync = false, Sound = false })
                           ?? throw new InvalidOperationException("no window");
        using var fake = new FakeInput();
        void Frames(int n) { for (int i = 0; i < n; i++) { window.Step(FrameTiming.FixedStep); Thread.Sleep(5); } }

        Frames(5);
        Assert.False(engine.Paused); // a new window has the focus
        var own = fake.CurrentFocus();
        fake.Focus(IntPtr.Zero);
        Frames(5);
        Assert.True(engine.Paused);
        float frozen = Time.time;
        Frames(10);
        Assert.Equal(frozen, Time.time);
        Assert.True(music.isPlaying); // held, not stopped
        Assert.Contains(engine.DevLog.Lines, l => l == "[info] window lost focus: game paused");

        fake.Focus(own);
        Frames(5);
        Assert.False(engine.Paused);
        Assert.True(Time.time > frozen);
        Assert.Single(engine.GetSystem<AudioSystem>().Played); // resumed, not started again
    }
}
