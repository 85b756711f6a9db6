namespace Roomrise.Game.Replays;

/// <summary>What a replay came to when played: the score and stars its run ended with, and the frames played.</summary>
public readonly record struct ReplayResult(bool Ended, int Score, int Stars, int Frames)
{
    /// <summary>The line the program prints for a replay played headless.</summary>
    public string Line => $"replay: score {Score}, stars {Stars}, frames {Frames}";
}

/// <summary>
/// Plays a replay in an engine of its own, headless, frame by frame: the engine is made as the recorded run's was at its
/// start (its clock, its seed, a copy of the settings it read, the mode), the level is built, and each
/// <see cref="StepFrame"/> runs the next recorded frame with its recorded real time, focus and input, the outside
/// answers and events coming from the recording. Nothing stored changes: the engine has no data directory (no
/// settings file, no analytics file, no replays), an in-memory copy of the settings, the ad network asking nothing.
/// The watch screen draws this engine in the window; the headless program plays it to its end; <see cref="AfterFrame"/>
/// lets a caller look at every frame as it was played (to draw it, say).
/// </summary>
public sealed class ReplayPlayer : IDisposable
{
    private readonly Replay replay;
    private readonly GameStatics statics;
    private readonly GameEngine? outside;
    private int played;
    private ReplayResult? ended;
    private bool disposed;

    /// <param name="textMeasurer">How the engine measures its texts: the window's font when it is drawn there, else the headless approximation.</param>
    public ReplayPlayer(Replay replay, ITextMeasurer? textMeasurer = null)
    {
        this.replay = replay;
        outside = GameEngine.CurrentOrNull;
        statics = GameStatics.Fresh(replay.Crazy);
        GameEngine? made = null;
        try
        {
            statics.Inside(() =>
            {
                var settings = new MemorySettingsStore();
                foreach (var (key, value) in replay.Settings)
                {
                    switch (value)
                    {
                        case int i: settings.SetInt(key, i); break;
                        case float f: settings.SetFloat(key, f); break;
                        case string s: settings.SetString(key, s); break;
                    }
                }
                made = new GameEngine(new EngineOptions { Seed = replay.Seed, Settings = settings, Log = new DeveloperLog(null, false), Headless = true });
                made.UsePlatform(new ReplayPlatform(textMeasurer ?? ApproximateTextMeasurer.Instance));
                GameScenes.Register(made);
                made.RestoreClock(replay.Clock);
                var runs = Runs.Of(made);
                runs.Playback = replay;
                runs.Ended += run => ended = new ReplayResult(true, run.Score, run.Stars, played + 1);
                made.GetSystem<AnalyticsClient>().SetEnabledEventSubmission(false);
                made.GetSystem<ReplayTape>().StartPlaying(replay.Frames, replay.Answers, replay.Events);
                made.InputSource = new ReplayInputSource(replay.Frames, replay.Clock.FrameCount + 1);
                made.LoadSceneNow(GameScenes.Level);
            });
        }
        catch
        {
            if (made is not null) statics.Inside(made.Dispose);
            outside?.MakeCurrent();
            throw;
        }
        Engine = made!;
        outside?.MakeCurrent();
    }

    /// <summary>The engine the replay plays in.</summary>
    public GameEngine Engine { get; }

    public Replay Replay => replay;

    /// <summary>Recorded frames played so far.</summary>
    public int FramesPlayed => played;
    public int FrameCount => replay.Frames.Count;
    public bool AtEnd => played >= replay.Frames.Count;

    /// <summary>Seconds of the recorded run played so far (as the run was played, frame times summed).</summary>
    public double SecondsPlayed { get; private set; }

    /// <summary>Called after each frame the player runs, recorded or past the end, with the engine as the frame left it.</summary>
    public Action<ReplayPlayer>? AfterFrame { get; set; }

    /// <summary>What the playback came to: the run's end as played (or, before it ended, the score and stars so far).</summary>
    public ReplayResult Result
    {
        get
        {
            if (ended is { } e) return e;
            int score = 0, stars = 0;
            statics.Inside(() =>
            {
                if (GameManager.Instance.IsAlive())
                {
                    score = GameManager.Instance.Score;
                    stars = GameManager.Instance.currentStarsCollected;
                }
            });
            return new ReplayResult(false, score, stars, played);
        }
    }

    /// <summary>Whether the playback ended as the recording says: on its last frame, with its score and stars.</summary>
    public bool MatchesRecording => ended is { } e && e.Frames == replay.Frames.Count && e.Score == replay.Score && e.Stars == replay.Stars && Divergence is null;

    /// <summary>Where the playback took another turn than the recording (an outside answer asked that it does not hold), or null.</summary>
    public string? Divergence => Engine.GetSystem<ReplayTape>().Divergence;

    /// <summary>Plays the next recorded frame; false when none is left.</summary>
    public bool StepFrame()
    {
        if (disposed || AtEnd) return false;
        var frame = replay.Frames[played];
        Run(frame.FocusLost, frame.Seconds);
        played++;
        SecondsPlayed += frame.Seconds;
        AfterFrame?.Invoke(this);
        return true;
    }

    /// <summary>Past the recording's end: one more frame of that many seconds with nobody touching anything (the end-of-run screen goes on).</summary>
    public void StepIdle(double seconds)
    {
        if (disposed || !AtEnd) return;
        Run(false, seconds);
        AfterFrame?.Invoke(this);
    }

    /// <summary>Plays every frame left; gives back what it came to.</summary>
    public ReplayResult PlayToEnd()
    {
        while (StepFrame()) { }
        return Result;
    }

    private void Run(bool focusLost, double seconds)
    {
        statics.Inside(() =>
        {
            Engine.SetPaused(GameEngine.WindowFocusPause, focusLost);
            Engine.RunFrame(seconds);
        });
        outside?.MakeCurrent();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        statics.Inside(Engine.Dispose);
        Engine.DevLog.Dispose();
        outside?.MakeCurrent();
    }

    /// <summary>The replay's machine: no devices, no sound, no rumble, no address opened; texts measured as given.</summary>
    private sealed class ReplayPlatform(ITextMeasurer measurer) : IPlatform
    {
        public IInputSource? Input => null;
        public IAudioOutput? Audio => null;
        public ITextMeasurer TextMeasurer => measurer;
        public IDeviceIdBridge DeviceIdBridge { get; } = new DesktopDeviceIdBridge();
        public void Rumble(float seconds) { }
        public bool OpenAddress(string? address) => false;
    }
}
