using System.Runtime.InteropServices;

namespace Roomrise;

/// <summary>
/// The program: reads the command line, sets up the data directory, the developer log, the settings
/// store and the input, then runs the game headless or in the window. A bad command line or input
/// script is one line on standard error and exit code 2.
/// </summary>
public static class Launcher
{
    public const int BadUsage = 2;
    /// <summary>A content file of the game (a room file) is malformed: the start stops with its file, line and reason.</summary>
    public const int BadContent = 3;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) =>
        Run(args, stdout, stderr, GameScenes.Register);

    /// <summary>As <see cref="Run(string[], TextWriter, TextWriter)"/> with other scenes (tests use small ones).</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, Action<GameEngine> registerScenes)
    {
        CommandLine cl;
        List<ScriptEvent>? script = null;
        try
        {
            cl = CommandLine.Parse(args);
            if (cl.Help)
            {
                stdout.WriteLine(CommandLine.Usage);
                return 0;
            }
            if (cl.Bench is not null) return Bench.Benchmarks.Run(cl.Bench, stdout, stderr);
            if (cl.InputFile is not null) script = InputScript.Load(cl.InputFile);
        }
        catch (CommandLineException e)
        {
            stderr.WriteLine($"roomrise: {MessageText.Safe(e.Message, 1000)}");
            return BadUsage;
        }
        return RunGame(cl, script, stderr, registerScenes);
    }

    private static int RunGame(CommandLine cl, List<ScriptEvent>? script, TextWriter stderr, Action<GameEngine> registerScenes)
    {
        double entered = DeveloperLog.SinceLaunch();
        // the tower's room files are read on a worker meanwhile; the start waits for them before it builds a scene
        var rooms = Task.Run(RoomLibrary.Load);
        // and the window's font is found and rasterised, ready for the window to upload (even the font code's
        // loading happens on the worker)
        if (!cl.Headless) Task.Run(GameFont.FindInBackground);
        // the first scene's pictures are painted on workers meanwhile (settings, rooms and the JIT take the main thread)
        StartupArt.PaintAhead();
        string dataDir;
        try { dataDir = DataDirectory.Resolve(cl.DataDirectory); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"roomrise: --data-dir: cannot use '{MessageText.Safe(cl.DataDirectory)}': {MessageText.Safe(e.Message)}");
            return BadUsage;
        }

        // a worker starts the compiling ahead from the last launch's profile, so the main thread goes straight on
        // (without one, the first frame's code is compiled on a worker while the window opens)
        var profiling = cl.Headless ? Task.CompletedTask : Task.Run(() => { if (!JitProfile.Start(dataDir)) FirstFrameWarmUp.Start(); });
        using var log = new DeveloperLog(Path.Combine(dataDir, "logs"), cl.Verbose);
        log.Stage("the program's code reached", entered);
        log.Stage("developer log open");
        var options = new EngineOptions
        {
            Seed = cl.Seed,
            Log = log,
            DataDirectory = dataDir,
            Headless = cl.Headless,
            AdsMode = cl.AdsMode,
            AnalyticsUrl = cl.AnalyticsUrl,
        };
        var engine = new GameEngine(options);
        SettingsStore? settings = null;
        // in the window the settings file is read on a worker while the window opens (the main thread's longest
        // wait), and taken before the first scene is built; headless it is read here, in order
        Task<SettingsStore>? reading = null;
        void UseSettings(SettingsStore store)
        {
            settings = store;
            engine.Settings = store;
            if (store.SavingDisabledReason is { } unsaved) stderr.WriteLine($"roomrise: {unsaved}");
            log.Stage("settings read");
        }
        void TakeSettings()
        {
            if (reading is null || settings is not null) return;
            UseSettings(reading.GetAwaiter().GetResult());
        }
        try
        {
            // opened once the engine is there, so what it finds wrong with the file reaches the developer log
            if (cl.Headless) UseSettings(SettingsStore.Open(dataDir));
            else reading = Task.Run(() => SettingsStore.Open(dataDir));
            // the tower's room files are read once, at the start
            try { rooms.GetAwaiter().GetResult(); }
            catch (Roomrise.Game.Art.ContentException e)
            {
                stderr.WriteLine($"roomrise: {MessageText.Safe(e.Message, 1000)}");
                Log.Error(e.Message);
                return BadContent;
            }
            log.Stage("rooms read");
            registerScenes(engine);
            log.Stage("scenes registered");
            return RunEngine(engine, cl, script, stderr, TakeSettings);
        }
        finally
        {
            // systems shut down first (the recorder closes its file), then the settings reach the disk
            engine.Dispose();
            // the profile's folder is made by then, so whoever started the run may remove the data directory
            profiling.Wait();
            if (settings is null && reading is not null)
            {
                try { settings = reading.GetAwaiter().GetResult(); }
                catch (Exception) { /* it could not be read, and no scene ever used it: nothing to save */ }
            }
            settings?.Dispose();
        }
    }

    /// <summary>Events of the script after the last frame of the run never happen: said once, not silently dropped.</summary>
    internal static string? LateEventsWarning(IReadOnlyList<ScriptEvent> script, int frames)
    {
        int late = script.Count(e => e.Frame > frames);
        if (late == 0) return null;
        var first = script.First(e => e.Frame > frames);
        return $"--input: {late} event{(late == 1 ? "" : "s")} of the script come{(late == 1 ? "s" : "")} after the last frame ({frames}, from --frames) and will not run; the first is on frame {first.Frame}";
    }

    /// <param name="takeSettings">Gives the engine its settings store, if it has not got it yet; before the first scene.</param>
    private static int RunEngine(GameEngine engine, CommandLine cl, List<ScriptEvent>? script, TextWriter stderr, Action takeSettings)
    {
        var log = engine.DevLog;

        int startScene = 0;
        try
        {
            if (cl.Preview is not null)
            {
                if (!PreviewScenes.TryRegister(engine, cl.Preview))
                    throw new CommandLineException($"--preview: no preview named '{MessageText.Safe(cl.Preview)}' (there are: {string.Join(", ", PreviewScenes.Names)})");
                startScene = engine.Scenes.Count - 1;
            }
            else if (cl.Scene is not null)
            {
                startScene = engine.Scenes.ToList().FindIndex(s => s.Name == cl.Scene);
                if (startScene < 0)
                    throw new CommandLineException($"--scene: no scene named '{MessageText.Safe(cl.Scene)}' (there are: {string.Join(", ", engine.Scenes.Select(s => s.Name))})");
            }
            // the catalogue's address for this run; without one the catalogue is not asked for at all
            LoadAds.CatalogueUrl = cl.CatalogueUrl ?? "";
            if (script is not null) engine.InputSource = new InputScriptSource(engine, script);
            if (cl.Autoplay)
            {
                var autoplayer = new Autoplayer(engine, cl.Seed, AutoplayButtons.Of(engine), cl.AutoplayCrazy);
                engine.InputSource = engine.InputSource is null ? autoplayer : new CombinedInputSource(engine.InputSource, autoplayer);
            }
            if (cl.RecordFile is not null) engine.GetSystem<InputRecorder>().Open(cl.RecordFile);
        }
        catch (CommandLineException e)
        {
            stderr.WriteLine($"roomrise: {MessageText.Safe(e.Message, 1000)}");
            return BadUsage;
        }

        if (script is not null && cl.Frames > 0 && LateEventsWarning(script, cl.Frames) is { } late)
        {
            stderr.WriteLine($"roomrise: warning: {late}");
            log.Error(late);
        }

        log.Stage("command line applied");
        string seedText = cl.Seed is int seed ? $"seed {seed}" : "no seed";
        log.Info($"Roomrise started: {(cl.Headless ? "headless" : "window")}, {seedText}, ads {cl.AdsMode}{(cl.AutoplayCrazy ? ", autoplay crazy" : cl.Autoplay ? ", autoplay" : "")}");
        // the window's platform (its font measures the texts) comes before the first scene is built
        void Start()
        {
            takeSettings();
            engine.LoadSceneNow(startScene);
            if (cl.Demo) Demo.Build(engine);
            log.Stage("first scene built");
        }

        // Ctrl+C and a polite kill end the run like a quit, so the settings are saved on the way out
        Action<PosixSignalContext> stop = ctx => { ctx.Cancel = true; engine.QuitRequested = true; };
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, stop);
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, stop);
        log.Stage("signals handled");

        int code;
        if (cl.Headless)
        {
            Start();
            var host = new HeadlessGameHost(engine);
            if (cl.Frames > 0) host.RunFrames(cl.Frames);
            else host.RunUntilQuit();
            code = 0;
        }
        else
        {
            var window = new WindowOptions { Frames = cl.Frames, FixedFrames = cl.RecordFile is not null, Icon = GameIcons.WindowIcon };
            window.Screenshots.AddRange(cl.Screenshots);
            code = WindowHost.Run(engine, window, Start);
        }
        log.Info($"Roomrise stopped after {engine.FrameCount} frames");
        return code;
    }
}
