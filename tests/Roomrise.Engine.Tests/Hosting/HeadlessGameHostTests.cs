namespace Roomrise.Engine.Tests.Hosting;

public sealed class HeadlessGameHostTests : IDisposable
{
    /// <summary>Counts physics steps and the real seconds each frame was given.</summary>
    private sealed class Stepper : Behaviour
    {
        public int FixedSteps;
        public readonly List<double> FrameSeconds = new();
        protected override void FixedUpdate() => FixedSteps++;
        protected override void Update() => FrameSeconds.Add(Time.unscaledDeltaTime);
    }

    /// <summary>Asks the engine to quit on one frame, as a script's "quit" line does.</summary>
    private sealed class QuitOn : IInputSource
    {
        public int Frame = -1;
        public void Poll(int frameNumber, InputFrame frame)
        {
            if (frameNumber == Frame) frame.Quit = true;
        }
    }

    private readonly GameEngine engine;
    private readonly HeadlessGameHost host;
    private readonly QuitOn quit = new();
    private Stepper stepper = null!;

    public HeadlessGameHostTests()
    {
        engine = EngineFixture.Start(() => stepper = new GameObject("Stepper").AddComponent<Stepper>());
        engine.InputSource = quit;
        host = new HeadlessGameHost(engine);
        // the stepper's first frame (its Start comes after that frame's physics), so every count below starts at 0
        host.RunFrame();
        framesBefore = engine.FrameCount;
        timeBefore = Time.unscaledTime;
        stepper.FrameSeconds.Clear();
    }

    private readonly int framesBefore;
    private readonly float timeBefore;
    private int Frames => engine.FrameCount - framesBefore;

    public void Dispose() => engine.Dispose();

    public static TheoryData<string, double, int, int> Runs => new()
    {
        // how the host is run, its argument, the frame the engine asks to quit on (-1: never), frames expected
        { "frames", 30, -1, 30 },
        { "frames", 30, 12, 12 },           // the quit frame runs, then nothing more
        { "seconds", 0.5, -1, 30 },
        { "seconds", 0.51, -1, 31 },         // a part of a frame is a whole one
        { "seconds", 2, 45, 45 },
        { "until frame", 17, -1, 17 },
        { "until frame", 500, 40, 40 },      // a quit ends the wait
        { "until quit", 0, 25, 25 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Each_way_of_running_gives_whole_frames_of_one_physics_step_and_stops_at_a_quit(string how, double arg, int quitOn, int expected)
    {
        quit.Frame = quitOn < 0 ? -1 : framesBefore + quitOn;
        int ran = how switch
        {
            "frames" => host.RunFrames((int)arg),
            "seconds" => host.RunSeconds(arg),
            "until frame" => Until((int)arg),
            "until quit" => host.RunUntilQuit(),
            _ => throw new ArgumentException(how),
        };

        Assert.Equal(expected, ran);
        Assert.Equal(expected, Frames);
        Assert.Equal(expected, stepper.FixedSteps);
        Assert.Equal(expected, stepper.FrameSeconds.Count);
        Assert.All(stepper.FrameSeconds, s => Assert.Equal((float)FrameTiming.FixedStep, s));
        Assert.Equal(quitOn > 0, host.ShouldStop);
        Assert.Equal(expected * FrameTiming.FixedStep, Time.unscaledTime - timeBefore, 4);
    }

    private int Until(int frame)
    {
        bool held = host.RunUntil(() => Frames >= frame, 1000);
        Assert.Equal(Frames >= frame, held);
        return Frames;
    }

    [Theory]
    [InlineData(10)]
    [InlineData(1)]
    public void A_condition_that_never_holds_runs_the_limit_and_says_so(int limit)
    {
        Assert.False(host.RunUntil(() => false, limit));
        Assert.Equal(limit, Frames);
        Assert.True(host.RunUntil(() => true, limit)); // a condition that holds already runs nothing
        Assert.Equal(limit, Frames);
    }

    [Theory]
    [InlineData(5.0, false)]      // a stall: clamped
    [InlineData(0.05, false)]
    [InlineData(-1.0, false)]     // a clock that went back gives nothing
    [InlineData(5.0, true)]       // paused: no game time, but the real seconds (an ad's countdown) keep the same cap
    public void A_long_frame_is_cut_to_the_one_cap_everywhere(double realSeconds, bool paused)
    {
        engine.Paused = paused;
        host.Step(realSeconds);

        double counted = Math.Min(Math.Max(realSeconds, 0), FrameTiming.MaxFrameSeconds);
        Assert.Equal(counted, engine.RealFrameSeconds, 9);
        Assert.Equal(paused ? 0 : (int)Math.Floor(counted / FrameTiming.FixedStep + 1e-6), stepper.FixedSteps);
        if (!paused) Assert.Equal(counted, stepper.FrameSeconds.Single(), 5);
        Assert.Equal(paused ? 0 : counted, Time.unscaledTime - timeBefore, 5);
        Assert.True(Time.maximumDeltaTime >= Time.unscaledDeltaTime);
    }
}
