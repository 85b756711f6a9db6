namespace Roomrise;

/// <summary>
/// What a run needs before its first scene: the data directory (held by this copy of the game alone), the developer
/// log, the engine with its scenes, the settings (read on a worker in the window, in order headless), the room files
/// and the JIT profile. It can be made on a worker while the main thread opens the window; disposing it shuts the
/// engine down, saves the settings, completes the profile, closes the log and lets the data directory go, in that order.
/// </summary>
internal sealed class GameStart : IDisposable
{
    /// <summary>The exit code when the start failed (a bad data directory, a broken room file); null when it is ready.</summary>
    public int? Failed { get; private set; }
    public GameEngine Engine { get; private set; } = null!;
    /// <summary>What the window should show before the program ends when the start failed (another copy runs), or null.</summary>
    public string? ScreenMessage { get; private set; }
    private DeveloperLog? log;
    private DataDirectoryLock? held;
    private JitProfile.Recording? profile;
    private Task profiling = Task.CompletedTask;
    private SettingsStore? settings;
    private Task<SettingsStore>? reading;
    private TextWriter stderr = TextWriter.Null;

    private GameStart() { }

    /// <param name="rooms">The room files, being read on a worker.</param>
    /// <param name="entered">When the program's own code was reached (a <see cref="DeveloperLog.Timestamp"/>).</param>
    /// <param name="warmUp">In the window, the backend's first-frame code, compiled ahead with the game's (<see cref="FirstFrameWarmUp"/>).</param>
    public static GameStart Prepare(CommandLine cl, TextWriter stderr, Action<GameEngine> registerScenes, Task rooms, long entered, BackendWarmUp? warmUp = null)
    {
        var start = new GameStart { stderr = stderr };
        try { return start.Make(cl, registerScenes, rooms, entered, warmUp); }
        catch
        {
            // what was made so far is shut down and closed, as after a run
            start.Dispose();
            throw;
        }
    }

    private GameStart Make(CommandLine cl, Action<GameEngine> registerScenes, Task rooms, long entered, BackendWarmUp? warmUp)
    {
        string dataDir;
        try { dataDir = DataDirectory.Resolve(cl.DataDirectory); }
        catch (DataDirectoryException e)
        {
            stderr.WriteLine($"roomrise: {e.Message}");
            Failed = Launcher.BadUsage;
            return this;
        }

        // one running copy per data directory, taken before anything there is touched (the log's rotation first of all)
        held = DataDirectoryLock.TryTake(dataDir, out var unlocked);
        if (held is null)
        {
            stderr.WriteLine($"roomrise: {AlreadyRunning}: {MessageText.Safe(dataDir, 300)}");
            ScreenMessage = $"{char.ToUpperInvariant(AlreadyRunning[0])}{AlreadyRunning[1..]}:\n{dataDir}";
            Failed = Launcher.BadUsage;
            return this;
        }

        // a worker starts the compiling ahead, so this thread goes straight on: the last launch's profile (when
        // there is one) and the first frame's code, both while the window opens (the two together start sooner
        // than either alone)
        if (!cl.Headless)
        {
            var recording = profile = JitProfile.For(dataDir);
            profiling = Task.Run(() => { recording.Begin(); if (warmUp is not null) FirstFrameWarmUp.Start(warmUp); });
        }
        var log = new DeveloperLog(Path.Combine(dataDir, "logs"), cl.Verbose);
        this.log = log;
        log.Stage("the program's code reached", entered);
        log.Stage("developer log open");
        if (unlocked is not null) log.Error($"the data directory could not be locked, so another copy of the game could use it meanwhile: {MessageText.Safe(unlocked)}");
        if (profile is { } p)
            profiling.ContinueWith(_ =>
            {
                if (p.Dropped is { } why) log.Info($"start-up profile removed, this launch compiles without it: {why}");
            }, TaskScheduler.Default);
        var engine = new GameEngine(new EngineOptions
        {
            Seed = cl.Seed,
            Log = log,
            DataDirectory = dataDir,
            Headless = cl.Headless,
            AdsMode = cl.AdsMode,
            AnalyticsUrl = cl.AnalyticsUrl,
            DevelopmentKeys = cl.Dev,
        });
        Engine = engine;
        // the one line the screen shows while progress cannot be saved, over every scene
        engine.GetSystem<SaveProblemBanner>();
        if (profile is not null)
        {
            var watch = engine.GetSystem<JitProfile.FirstFrameWatch>();
            watch.Recording = profile;
            // the pictures the first frame does not show are painted once it is on screen
            watch.Shown = StartupArt.FirstFrameShown;
        }
        // in the window the settings file is read on a worker while the window opens (the main thread's longest
        // wait), and taken before the first scene is built; headless it is read here, in order
        // (opened once the engine is there, so what it finds wrong with the file reaches the developer log)
        if (cl.Headless) UseSettings(SettingsStore.Open(dataDir));
        else reading = Task.Run(() => SettingsStore.Open(dataDir));
        // the tower's room files are read once, at the start
        try { rooms.GetAwaiter().GetResult(); }
        catch (Roomrise.Game.Art.ContentException e)
        {
            stderr.WriteLine($"roomrise: {MessageText.Safe(e.Message, 1000)}");
            log.Error(e.Message);
            Failed = Launcher.BadContent;
            return this;
        }
        log.Stage("rooms read");
        registerScenes(engine);
        log.Stage("scenes registered");
        return this;
    }

    /// <summary>What a second copy says, on standard error and in its window, before the data directory's name.</summary>
    public const string AlreadyRunning = "the game is already running with that data directory";

    private void UseSettings(SettingsStore store)
    {
        settings = store;
        store.Problems = Engine.SaveProblems;
        Engine.Settings = store;
        if (store.SavingDisabledReason is { } unsaved) stderr.WriteLine($"roomrise: {unsaved}");
        log?.Stage("settings read");
    }

    /// <summary>Gives the engine its settings store, if it has not got it yet; before the first scene.</summary>
    public void TakeSettings()
    {
        if (reading is null || settings is not null) return;
        UseSettings(reading.GetAwaiter().GetResult());
    }

    public void Dispose()
    {
        try
        {
            // systems shut down first (the recorder closes its file), then the settings reach the disk
            try { Engine?.Dispose(); }
            finally
            {
                // the profile's folder is made by then, so whoever started the run may remove the data directory
                profiling.Wait();
                if (settings is null && reading is not null)
                {
                    try { settings = reading.GetAwaiter().GetResult(); }
                    catch (Exception) { /* it could not be read, and no scene ever used it: nothing to save */ }
                }
                settings?.Dispose();
                profile?.Finish();
            }
        }
        finally
        {
            log?.Dispose();
            held?.Dispose();
        }
    }
}
