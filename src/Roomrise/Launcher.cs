using Roomrise.Engine;
using Roomrise.Engine.Raylib;
using Roomrise.Game;

namespace Roomrise;

/// <summary>
/// The program: reads the command line, sets up the data directory, the developer log, the settings
/// store and the input, then runs the game headless or in the window. A bad command line or input
/// script is one line on standard error and exit code 2.
/// </summary>
public static class Launcher
{
    public const int BadUsage = 2;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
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
            stderr.WriteLine($"roomrise: {e.Message}");
            return BadUsage;
        }
        return RunGame(cl, script, stderr);
    }

    private static int RunGame(CommandLine cl, List<ScriptEvent>? script, TextWriter stderr)
    {
        string dataDir;
        try { dataDir = ResolveDataDirectory(cl.DataDirectory); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"roomrise: --data-dir: cannot use '{cl.DataDirectory}': {e.Message}");
            return BadUsage;
        }

        using var log = new DeveloperLog(Path.Combine(dataDir, "logs"), cl.Verbose);
        var options = new EngineOptions
        {
            Seed = cl.Seed,
            Log = log,
            DataDirectory = dataDir,
            Headless = cl.Headless,
            AdsMode = cl.AdsMode,
            Autoplay = cl.Autoplay,
            StartScene = cl.Scene,
            Preview = cl.Preview,
            Verbose = cl.Verbose,
        };
        using var engine = new GameEngine(options);
        engine.Settings = new MemorySettingsStore();
        GameScenes.Register(engine);

        int startScene = 0;
        try
        {
            if (cl.Scene is not null)
            {
                startScene = engine.Scenes.ToList().FindIndex(s => s.Name == cl.Scene);
                if (startScene < 0)
                    throw new CommandLineException($"--scene: no scene named '{cl.Scene}' (there are: {string.Join(", ", engine.Scenes.Select(s => s.Name))})");
            }
            if (script is not null) engine.InputSource = new InputScriptSource(engine, script);
            if (cl.Autoplay)
                engine.InputSource = engine.InputSource is null
                    ? new Autoplayer(engine, cl.Seed)
                    : new CombinedInputSource(engine.InputSource, new Autoplayer(engine, cl.Seed));
            if (cl.RecordFile is not null) engine.GetSystem<InputRecorder>().Open(cl.RecordFile);
        }
        catch (CommandLineException e)
        {
            stderr.WriteLine($"roomrise: {e.Message}");
            return BadUsage;
        }

        string seedText = cl.Seed is int seed ? $"seed {seed}" : "no seed";
        log.Info($"Roomrise started: {(cl.Headless ? "headless" : "window")}, {seedText}, ads {cl.AdsMode}{(cl.Autoplay ? ", autoplay" : "")}");
        engine.LoadSceneNow(startScene);

        if (cl.Headless)
        {
            // Ctrl+C ends the run like a quit, so the settings are saved on the way out
            ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; engine.QuitRequested = true; };
            Console.CancelKeyPress += onCancel;
            try { HeadlessHost.Run(engine, cl.Frames); }
            finally { Console.CancelKeyPress -= onCancel; }
            log.Info($"Roomrise stopped after {engine.FrameCount} frames");
            return 0;
        }

        var window = new WindowOptions { Frames = cl.Frames, Demo = cl.Demo };
        window.Screenshots.AddRange(cl.Screenshots);
        return WindowHost.Run(engine, window);
    }

    /// <summary>--data-dir, else the per-user local application data folder plus "Roomrise"; created when missing.</summary>
    public static string ResolveDataDirectory(string? given)
    {
        string dir;
        if (given is not null) dir = Path.GetFullPath(given);
        else
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
            if (string.IsNullOrEmpty(local)) throw new IOException("the local application data folder is unknown; give --data-dir");
            dir = Path.Combine(local, "Roomrise");
        }
        Directory.CreateDirectory(dir);
        return dir;
    }
}
