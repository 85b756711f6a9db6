namespace Roomrise.Engine.Tests.Raylib;

/// <summary>The window runs an engine by the same contract as the headless host: frames, seconds, a condition, a quit.</summary>
[Collection(DisplayCollection.Name)]
public class WindowHostTests
{
    private sealed class Stepper : Behaviour
    {
        public int FixedSteps, Updates;
        protected override void FixedUpdate() => FixedSteps++;
        protected override void Update() => Updates++;
    }

    /// <summary>Asks the engine to quit on one frame, as a script's "quit" line does.</summary>
    private sealed class QuitOn(int frame) : IInputSource
    {
        public void Poll(int frameNumber, InputFrame f)
        {
            if (frameNumber == frame) f.Quit = true;
        }
    }

    private static (GameEngine engine, Stepper stepper) Scene(int quitOn)
    {
        Stepper? stepper = null;
        var engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true, Headless = false, ViewWidth = 90, ViewHeight = 160 });
        engine.AddScene("Test", () =>
        {
            new GameObject("cam").AddComponent<Camera>();
            stepper = new GameObject("Stepper").AddComponent<Stepper>();
        });
        engine.LoadSceneNow(0);
        engine.InputSource = new QuitOn(quitOn); // the window takes the program's input source when there is one
        return (engine, stepper!);
    }

    private static WindowOptions Fixed => new() { Width = 90, Height = 160, VSync = false, Sound = false, FixedFrames = true };

    [WindowTheory]
    [InlineData("frames", 20, -1, 20)]
    [InlineData("frames", 20, 7, 7)]         // the quit frame runs, then the window closes
    [InlineData("seconds", 0.25, -1, 15)]    // fixed frames: 1/60 s each
    [InlineData("until frame", 9, -1, 9)]
    [InlineData("until frame", 50, 4, 4)]
    [InlineData("until quit", 0, 12, 12)]
    public void A_window_runs_like_the_headless_host(string how, double arg, int quitOn, int expected)
    {
        var (engine, stepper) = Scene(quitOn);
        using (engine)
        {
            using (var window = GameWindow.Open(engine, Fixed) ?? throw new InvalidOperationException("no window"))
            {
                GameHost host = window;
                int ran = how switch
                {
                    "frames" => host.RunFrames((int)arg),
                    "seconds" => host.RunSeconds(arg),
                    "until frame" => host.RunUntil(() => engine.FrameCount >= (int)arg, 1000) ? engine.FrameCount : -engine.FrameCount,
                    "until quit" => host.RunUntilQuit(),
                    _ => throw new ArgumentException(how),
                };
                Assert.Equal(how == "until frame" && quitOn > 0 ? -expected : expected, ran);
                Assert.Equal(quitOn > 0, host.ShouldStop);
            }
            Assert.Equal(expected, engine.FrameCount);
            Assert.Equal(expected, stepper.Updates);
            // the stepper's first physics step comes with its second frame: one step a frame after that
            Assert.Equal(expected - 1, stepper.FixedSteps);
            Assert.Equal(expected * FrameTiming.FixedStep, engine.Now, 6);
        }
    }

    [WindowTheory]
    [InlineData(10, -1, 10)]
    [InlineData(0, 6, 6)]      // no frame limit: until the quit
    [InlineData(30, 6, 6)]
    public void The_program_window_stops_at_its_frame_limit_or_a_quit(int frames, int quitOn, int expected)
    {
        var (engine, _) = Scene(quitOn);
        using (engine)
        {
            var options = Fixed;
            options.Frames = frames;
            Assert.Equal(0, WindowHost.Run(engine, options));
            Assert.Equal(expected, engine.FrameCount);
        }
    }
}

/// <summary>The window paces its frames as the engine's frame-rate mode says, and follows a change at once.</summary>
[Collection(DisplayCollection.Name)]
public class WindowFrameRateTests
{
    [WindowFact]
    public void The_window_follows_the_frame_rate_mode()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true, Headless = false, ViewWidth = 90, ViewHeight = 160 });
        engine.AddScene("Test", () => new GameObject("cam").AddComponent<Camera>());
        engine.LoadSceneNow(0);
        using var window = GameWindow.Open(engine, new WindowOptions { Width = 90, Height = 160, Sound = false, FixedFrames = true })
                           ?? throw new InvalidOperationException("no window");
        var seen = new List<(FrameRateMode, bool, int)>();
        foreach (var mode in new[] { FrameRateMode.Display, FrameRateMode.Capped60, FrameRateMode.Capped120, FrameRateMode.Unlimited, FrameRateMode.Display })
        {
            engine.FrameRate = mode;
            window.RunFrames(2);
            seen.Add((mode, window.VSyncOn, window.TargetFramesPerSecond));
        }
        // with sync, a cap just above the display's rate only keeps a driver that ignores sync from spinning
        Assert.True(seen[0].Item2 && seen[0].Item3 >= 60, $"display rate: {seen[0]}");
        Assert.Equal((FrameRateMode.Capped60, false, 60), seen[1]);
        Assert.Equal((FrameRateMode.Capped120, false, 120), seen[2]);
        Assert.Equal((FrameRateMode.Unlimited, false, 0), seen[3]);
        Assert.Equal(seen[0], seen[4]);
        Assert.Contains(engine.DevLog.Lines, l => l.Contains("frame rate: Capped120, vertical sync off, cap 120", StringComparison.Ordinal));
    }

    [WindowFact]
    public void Without_sync_asked_by_the_program_the_window_runs_unlimited_whatever_the_mode()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true, Headless = false, ViewWidth = 90, ViewHeight = 160 });
        engine.AddScene("Test", () => new GameObject("cam").AddComponent<Camera>());
        engine.LoadSceneNow(0);
        using var window = GameWindow.Open(engine, new WindowOptions { Width = 90, Height = 160, Sound = false, VSync = false, FixedFrames = true })
                           ?? throw new InvalidOperationException("no window");
        engine.FrameRate = FrameRateMode.Capped60;
        window.RunFrames(2);
        Assert.Equal((false, 0), (window.VSyncOn, window.TargetFramesPerSecond));
    }
}
