namespace Roomrise.Game.Tests.Replays;

/// <summary>
/// The game as the program runs it, in this process: a data directory of its own (settings file, developer log,
/// analytics file, replays), the game's scenes from the menu on, and a host whose frames are as long as it says
/// (a window's uneven frames, say). Every run that ends is collected with its recording.
/// </summary>
public sealed class ProgramWorld : IDisposable
{
    public readonly string DataDirectory;
    public readonly GameEngine Engine;
    public readonly GameHost Host;
    public readonly SettingsStore Settings;
    public readonly List<RunInfo> Ended = new();
    private readonly DeveloperLog log;

    /// <param name="frameSeconds">The length of each frame the host runs; null: exactly 1/60 s (the headless host).</param>
    public ProgramWorld(int seed, Func<double>? frameSeconds = null, bool tutorialDone = true, bool realtimeAds = false, string? dataDirectory = null)
    {
        FreshStart.ResetGameStatics();
        RoomLibrary.Load();
        DataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory("roomrise-replay-").FullName;
        if (tutorialDone && dataDirectory is null)
            File.WriteAllText(Path.Combine(DataDirectory, "settings.json"), """{"int":{"TutorialDone":1},"float":{},"string":{}}""");
        log = new DeveloperLog(Path.Combine(DataDirectory, "logs"), false);
        Engine = new GameEngine(new EngineOptions { Seed = seed, Log = log, DataDirectory = DataDirectory, Headless = true });
        Settings = SettingsStore.Open(DataDirectory);
        Engine.Settings = Settings;
        // a window's ad network: real time, its events on a worker at real moments, not on the frames' clock
        if (realtimeAds) Engine.GetSystem<AdNetwork>().Configure(AdFillMode.Fill, new RealtimeAdClock(), false);
        GameScenes.Register(Engine);
        Runs.Of(Engine).Ended += run => Ended.Add(run);
        // with the ad network on real time, frames take a little real time too, so its answers come within a run
        Host = frameSeconds is null ? new HeadlessGameHost(Engine) : new TimedHost(Engine, frameSeconds, realtimeAds);
    }

    /// <summary>The built-in player drives it from the menu on, starting runs of the mode asked for.</summary>
    public ProgramWorld Autoplay(int seed, bool crazy = false)
    {
        Engine.InputSource = new Autoplayer(Engine, seed, AutoplayButtons.Of(Engine), crazy);
        Engine.LoadSceneNow(GameScenes.Menu);
        return this;
    }

    /// <summary>Runs frames until that many runs ended (at most <paramref name="maxFrames"/>); false if they did not.</summary>
    public bool RunUntilEnded(int runs, int maxFrames) => Host.RunUntil(() => Ended.Count >= runs, maxFrames);

    /// <summary>Runs frames until that many runs ended and one of them revived (at most <paramref name="maxFrames"/>).</summary>
    public bool RunUntilRevived(int runs, int maxFrames) => Host.RunUntil(() => Ended.Count >= runs && Ended.Any(r => r.Revived), maxFrames);

    public static string[] Lines(string path) => File.Exists(path) ? File.ReadAllLines(path) : Array.Empty<string>();

    public void Dispose()
    {
        Engine.Dispose();
        Settings.Dispose();
        log.Dispose();
        try { Directory.Delete(DataDirectory, true); }
        catch (IOException) { /* a worker may still hold a file for a moment: the temporary folder is left */ }
    }

    /// <summary>A host whose frames are as long as the function says, run through the engine's own frame loop.</summary>
    private sealed class TimedHost(GameEngine engine, Func<double> next, bool paced) : GameHost(engine)
    {
        protected override double NextFrameSeconds() => next();

        public override void Step(double realSeconds)
        {
            if (paced) Thread.Sleep(1);
            base.Step(realSeconds);
        }
    }

    /// <summary>Frame times like a busy window's: anywhere from 8 to 40 ms, seeded.</summary>
    public static Func<double> Jitter(int seed)
    {
        var random = new Random(seed);
        return () => 0.008 + random.NextDouble() * 0.032;
    }
}
