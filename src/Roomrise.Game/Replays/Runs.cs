namespace Roomrise.Game.Replays;

/// <summary>
/// The runs of an engine: each starts when the level is built (<see cref="Begin"/>, which also gives the run its own
/// seed) and ends when its end-of-run screen shows (<see cref="End"/>). While a run is played it is recorded
/// (<see cref="ReplayTape"/>); at its end the recording becomes a <see cref="Replay"/>, kept as this engine's last
/// run and written to the data directory's replays folder (<see cref="ReplayStore"/>) on a worker. Whoever wants to
/// hear of runs (a history of them) subscribes to <see cref="Started"/> and <see cref="Ended"/> of the engine's system:
/// a replay being watched runs in an engine of its own, so its run reaches nobody's history.
/// </summary>
public sealed class Runs : EngineSystem
{
    private ReplayStore? store;
    private Task saving = Task.CompletedTask;
    private readonly object savingGate = new();
    private List<KeyValuePair<string, object>> startSettings = new();
    private EngineClockState startClock;

    /// <summary>The engine's runs (the current engine's when none is named).</summary>
    public static Runs Of(GameEngine engine) => engine.GetSystem<Runs>();

    /// <summary>A run started: its seed, mode, palette and character are known.</summary>
    public event Action<RunInfo>? Started;
    /// <summary>A run ended (the end-of-run screen showed): its score, stars, revive, killer and frames are known.</summary>
    public event Action<RunInfo>? Ended;

    /// <summary>The run now, or the last one (ended or not); null before the first.</summary>
    public RunInfo? Current { get; private set; }

    /// <summary>The last run of this engine that ended, with its recording: what WATCH shows.</summary>
    public RunInfo? LastEnded { get; private set; }

    /// <summary>When this engine plays a replay: the run it replays (its start takes the recorded seed, and nothing is recorded).</summary>
    public Replay? Playback { get; set; }

    /// <summary>The seed the next run takes instead of a fresh one (a tower of the day, say); used once.</summary>
    public int? NextSeed { get; set; }

    /// <summary>The next run climbs the tower of this day (with <see cref="NextSeed"/>, the day's seed); used once.</summary>
    public DateOnly? NextDaily { get; set; }

    /// <summary>Where the replays are written; made from the engine's data directory (none without one).</summary>
    public ReplayStore? Store => store ??= Engine.Options.DataDirectory is { } dir ? new ReplayStore(dir) : null;

    /// <summary>
    /// The level is being built: a run starts. Called first thing in the level's build, before anything draws a random
    /// number: the shared source starts again from the run's seed (a fresh one drawn from the program's own source, so
    /// a program started with --seed still plays the same runs, and one started without gets new ones).
    /// </summary>
    public void Begin()
    {
        var engine = Engine;
        // the physics world's pools and orders carry the history of earlier scenes: each run starts from a fresh one
        if (!engine.GetSystem<PhysicsWorld2D>().Renew()) Log.Error("run started with bodies left in the physics world: its replay may go its own way");
        int seed = Playback?.Seed ?? NextSeed ?? engine.Random.Next();
        var daily = Playback is null ? NextDaily : null;
        NextSeed = null;
        NextDaily = null;
        engine.ReseedRandom(seed);
        // the character's roll follows the last run's direction until its first physics step: every run starts still
        PlayerRotationScript.RotateLeft = PlayerRotationScript.RotateRight = false;
        var info = new RunInfo
        {
            Seed = seed,
            Crazy = GameModeManager.CrazyModeActive,
            Daily = daily,
            Palette = PlayerPrefs.GetInt(PlayerPrefsConstants.CURRENT_PALETTE),
            Character = PlayerPrefs.GetInt(PlayerPrefsConstants.CURRENT_SELECTED_ITEM),
            TutorialDone = PlayerPrefs.GetInt(PlayerPrefsConstants.TUTORIAL_DONE) == 1,
        };
        Current = info;
        if (Playback is null)
        {
            startSettings = engine.Settings.Entries().ToList();
            startClock = engine.ClockState;
            engine.GetSystem<ReplayTape>().StartRecording();
        }
        Started?.Invoke(info);
    }

    /// <summary>What the character died on last in this run.</summary>
    public void NoteKiller(string name)
    {
        if (Current is { HasEnded: false } run) run.Killer = name;
    }

    /// <summary>The run's end-of-run screen showed: the run is over, once; it is kept and written as a replay.</summary>
    public void End(int score, int stars, bool revived)
    {
        var run = Current;
        if (run is null || run.HasEnded) return;
        var engine = Engine;
        var tape = engine.GetSystem<ReplayTape>();
        run.HasEnded = true;
        run.Score = score;
        run.Stars = stars;
        run.Revived = revived;
        run.Frames = engine.FrameCount - tape.FirstFrameNumber + 1;
        if (Playback is null && tape.Recording)
        {
            tape.Stop();
            run.Replay = new Replay
            {
                BuildVersion = MenuScene.Version,
                Rules = GameRules.Fingerprint,
                Seed = run.Seed,
                Crazy = run.Crazy,
                Palette = run.Palette,
                Character = run.Character,
                TutorialDone = run.TutorialDone,
                Clock = startClock,
                Settings = startSettings,
                Frames = tape.Frames, // the tape's own packed list: it stopped, and a new recording starts a new one
                Answers = tape.Answers.ToList(),
                Events = tape.Events.ToList(),
                Score = score,
                Stars = stars,
                Revived = revived,
                Killer = run.Killer,
            };
            LastEnded = run;
            Save(run.Replay, run.Daily is not null);
            Log.Info($"run ended: {run.ModeName}, score {score}, stars {stars}{(revived ? ", revived" : "")}, frames {run.Frames}, seed {run.Seed}");
        }
        Ended?.Invoke(run);
    }

    /// <summary>Writes the replay as the last run (and the best of its mode, or of the daily climb, when it is) on a worker, one save after another.</summary>
    private void Save(Replay replay, bool daily)
    {
        var into = Store;
        if (into is null) return;
        lock (savingGate)
        {
            saving = saving.ContinueWith(_ =>
            {
                try { into.Keep(replay, daily); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"the replay could not be saved: {e.Message}");
                }
            }, TaskScheduler.Default);
        }
    }

    /// <summary>Waits until the replays asked for so far are on disk (at most that long); false if they are not yet.</summary>
    public bool WaitForSaves(TimeSpan timeout)
    {
        Task pending;
        lock (savingGate) pending = saving;
        return pending.Wait(timeout);
    }

    /// <summary>A level left before its end (the pause screen's MENU, a restart of the tutorial): its recording stops there.</summary>
    protected override void OnSceneUnloading()
    {
        var tape = Engine.GetSystem<ReplayTape>();
        if (tape.Recording) tape.Stop();
    }

    protected override void OnShutdown() => WaitForSaves(TimeSpan.FromSeconds(10));
}
