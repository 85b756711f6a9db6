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
    /// <summary>The run went as asked, but its recording (--record) could not be written whole: standard error says why.</summary>
    public const int RecordingFailed = 4;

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
            if (cl.Version)
            {
                stdout.WriteLine($"Roomrise {MenuScene.Version}"); // the version the credits show
                return 0;
            }
            if (cl.InputFile is not null) script = InputScript.Load(cl.InputFile);
        }
        catch (CommandLineException e)
        {
            stderr.WriteLine($"roomrise: {MessageText.Safe(e.Message, 1000)}");
            return BadUsage;
        }
        // an export draws its texts in the window's font, as pixels (the backend is loaded only when one starts)
        ReplayExport.LoadFont = () => Program.Backend.LoadGlyphAtlas();
        if (cl.ReplayFile is not null) return ReplayCommand.Run(cl, stdout, stderr, scenes => RunGame(cl, script, stderr, scenes));
        if (cl.ExportReplayFile is not null) return ExportCommand.Run(cl, stdout, stderr);
        return RunGame(cl, script, stderr, registerScenes);
    }

    private static int RunGame(CommandLine cl, List<ScriptEvent>? script, TextWriter stderr, Action<GameEngine> registerScenes)
    {
        // noted on the stopwatch: the launch clock is asked only if a stage is told (--verbose)
        long entered = DeveloperLog.Timestamp();
        // the signals that end a run are set up on a worker meanwhile (the process's first registration takes a few ms)
        var signals = Task.Run(EndingSignals.Register);
        try { return RunGame(cl, script, stderr, registerScenes, entered, signals); }
        finally { signals.GetAwaiter().GetResult().Dispose(); }
    }

    private static int RunGame(CommandLine cl, List<ScriptEvent>? script, TextWriter stderr, Action<GameEngine> registerScenes, long entered, Task<EndingSignals> signals)
    {
        if (cl.Headless)
        {
            // the tower's room files are read on a worker meanwhile; the start waits for them before it builds a
            // scene (the characters' pictures are painted only when read, and headless nothing reads them)
            var rooms = Task.Run(RoomLibrary.Load);
            using var start = GameStart.Prepare(cl, stderr, registerScenes, rooms, entered);
            if (start.Failed is int failed) return failed;
            var run = EngineRun.SetUp(start.Engine, cl, script, stderr, signals, out int badUsage);
            return run?.Run(start.TakeSettings) ?? badUsage;
        }

        // the window system's start is the longest wait of a launch: the window opens at once, on this thread (the
        // one that draws), while workers do the rest: one prepares the start (data directory, log, engine,
        // settings, scenes), sets the run up and builds the first scene with the window's platform made ahead (its
        // font measures the texts), others read the room files, find and rasterise the window's font and paint the
        // first frame's picture; this thread only starts the first of them
        var backend = Program.Backend;
        var preparing = Task.Run(() =>
        {
            var rooms = Task.Run(RoomLibrary.Load);
            Task.Run(backend.FindFontInBackground);
            StartupArt.PaintAhead();
            var start = GameStart.Prepare(cl, stderr, registerScenes, rooms, entered, backend.WarmUp);
            if (start.Failed is not null) return new Prepared(start, null, 0);
            try
            {
                var run = EngineRun.SetUp(start.Engine, cl, script, stderr, signals, out int badUsage);
                if (run is not null && backend.PreparePlatform(start.Engine, WindowOptions(cl))) run.BuildFirstScene(start.TakeSettings);
                return new Prepared(start, run, badUsage);
            }
            catch
            {
                // what was made so far is shut down and closed, as after a run
                start.Dispose();
                throw;
            }
        });
        GameStart prepared;
        EngineRun? prepRun;
        int prepBad;
        try
        {
            backend.OpenAhead(WindowOptions(cl));
            (prepared, prepRun, prepBad) = preparing.GetAwaiter().GetResult();
        }
        catch
        {
            backend.CloseAhead();
            throw;
        }
        using (prepared)
        {
            try
            {
                if (prepared.Failed is int failed)
                {
                    // another copy has the data directory: the player hears it in the window too, not only on a terminal
                    if (prepared.ScreenMessage is { } message) backend.ShowMessage(message);
                    return failed;
                }
                return prepRun?.Run(prepared.TakeSettings) ?? prepBad;
            }
            // a start that failed before its window was taken closes it
            finally { backend.CloseAhead(); }
        }
    }

    /// <summary>
    /// What the window's worker prepared: the start, and the run set up (or null, with the exit code of a bad command
    /// line). A class, not a tuple: a task of a value type is compiled for it while the program runs, and the window's
    /// thread takes this as soon as the window is open.
    /// </summary>
    private sealed record Prepared(GameStart Start, EngineRun? Run, int BadUsage);

    private static WindowOptions WindowOptions(CommandLine cl)
    {
        var window = new WindowOptions { Frames = cl.Frames, FixedFrames = cl.RecordFile is not null, Icon = GameIcons.WindowIcon };
        window.Screenshots.AddRange(cl.Screenshots);
        return window;
    }

    /// <summary>Events of the script after the last frame of the run never happen: said once, not silently dropped.</summary>
    internal static string? LateEventsWarning(IReadOnlyList<ScriptEvent> script, int frames)
    {
        int late = script.Count(e => e.Frame > frames);
        if (late == 0) return null;
        var first = script.First(e => e.Frame > frames);
        return $"--input: {late} event{(late == 1 ? "" : "s")} of the script come{(late == 1 ? "s" : "")} after the last frame ({frames}, from --frames) and will not run; the first is on frame {first.Frame}";
    }

    /// <summary>
    /// A run of the engine in three steps: set up (the command line's preview, scene and input; the signals that end
    /// a run end this engine's from then on), its first scene built (once the engine has its platform: the window's
    /// font measures the texts), then run to its end. A window's start takes the first two on a worker while the
    /// window opens.
    /// </summary>
    private sealed class EngineRun
    {
        private readonly GameEngine engine;
        private readonly CommandLine cl;
        private readonly TextWriter stderr;
        private readonly int startScene;
        private bool sceneBuilt;

        private EngineRun(GameEngine engine, CommandLine cl, TextWriter stderr, int startScene)
        {
            this.engine = engine;
            this.cl = cl;
            this.stderr = stderr;
            this.startScene = startScene;
        }

        /// <summary>The run set up; null (and <paramref name="badUsage"/> the exit code) when the command line names what is not there.</summary>
        /// <param name="signals">The signals that end a run, registered on a worker: they end this run from now on.</param>
        public static EngineRun? SetUp(GameEngine engine, CommandLine cl, List<ScriptEvent>? script, TextWriter stderr, Task<EndingSignals> signals, out int badUsage)
        {
            var log = engine.DevLog;
            badUsage = 0;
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
                DailyClimb.Of(engine).Date = cl.Date;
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
                badUsage = BadUsage;
                return null;
            }

            if (script is not null && cl.Frames > 0 && LateEventsWarning(script, cl.Frames) is { } late)
            {
                stderr.WriteLine($"roomrise: warning: {late}");
                log.Error(late);
            }

            log.Stage("command line applied");
            string seedText = cl.Seed is int seed ? $"seed {seed}" : "no seed";
            log.Info($"Roomrise started: {(cl.Headless ? "headless" : "window")}, {seedText}, ads {cl.AdsMode}{(cl.AutoplayCrazy ? ", autoplay crazy" : cl.Autoplay ? ", autoplay" : "")}");

            // Ctrl+C, a polite kill, a closed terminal (SIGHUP) and SIGQUIT end the run like a quit, so the settings are
            // saved on the way out
            signals.GetAwaiter().GetResult().End(engine);
            log.Stage("signals handled");
            return new EngineRun(engine, cl, stderr, startScene);
        }

        /// <summary>Builds the first scene, once the engine has its platform (the window's font measures the texts).</summary>
        /// <param name="takeSettings">Gives the engine its settings store, if it has not got it yet.</param>
        public void BuildFirstScene(Action takeSettings)
        {
            takeSettings();
            engine.LoadSceneNow(startScene);
            if (cl.Demo) Demo.Build(engine);
            engine.DevLog.Stage("first scene built");
            sceneBuilt = true;
        }

        /// <summary>Runs the engine to its end (building the first scene first, if that is not done) and gives the exit code.</summary>
        public int Run(Action takeSettings)
        {
            var log = engine.DevLog;
            int code;
            if (cl.Headless)
            {
                if (!sceneBuilt) BuildFirstScene(takeSettings);
                var host = new HeadlessGameHost(engine);
                if (cl.Frames > 0) host.RunFrames(cl.Frames);
                else host.RunUntilQuit();
                code = 0;
            }
            else
            {
                code = Program.Backend.Run(engine, WindowOptions(cl), sceneBuilt ? null : () => BuildFirstScene(takeSettings));
            }
            log.Info($"Roomrise stopped after {engine.FrameCount} frames");
            // the recording ends here, so that a write it could not make is the run's exit code
            if (engine.FindSystem<InputRecorder>() is { FilePath: { } recorded } recorder)
            {
                recorder.Close();
                if (recorder.Failure is { } failure)
                {
                    stderr.WriteLine($"roomrise: --record: the recording to '{MessageText.Safe(recorded)}' is not whole: {MessageText.Safe(failure)}");
                    if (code == 0) code = RecordingFailed;
                }
            }
            return code;
        }

    }

    /// <summary>
    /// Ctrl+C, a polite kill, a closed terminal (SIGHUP) and SIGQUIT, caught for the whole start: once they have an engine
    /// (<see cref="End"/>) they ask it to quit, so the run ends like a quit and saves; one that came before is kept for it.
    /// </summary>
    internal sealed class EndingSignals : IDisposable
    {
        private readonly object gate = new();
        private readonly List<PosixSignalRegistration> registrations = new();
        private GameEngine? engine;
        private bool caught;

        public static EndingSignals Register()
        {
            var signals = new EndingSignals();
            foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGQUIT })
                signals.registrations.Add(PosixSignalRegistration.Create(signal, signals.Caught));
            return signals;
        }

        private void Caught(PosixSignalContext context)
        {
            context.Cancel = true;
            lock (gate)
            {
                caught = true;
                if (engine is not null) engine.QuitRequested = true;
            }
        }

        /// <summary>From now on the signals end this engine's run (at once, when one came already).</summary>
        public void End(GameEngine run)
        {
            lock (gate)
            {
                engine = run;
                if (caught) run.QuitRequested = true;
            }
        }

        public void Dispose()
        {
            foreach (var registration in registrations) registration.Dispose();
            registrations.Clear();
        }
    }
}
