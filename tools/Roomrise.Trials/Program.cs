// Usage: Roomrise.Trials [--kills N] [--small-disks N] [--seed N]
// Serves a hostile catalogue from 127.0.0.1 to the engine's downloads and to runs of the real program (--catalogue),
// kills N autoplayed runs of the program (headless, child processes) at random moments, and meanwhile runs copies of
// it on one data directory, ends runs with SIGHUP, SIGQUIT and SIGTERM, fills their disks (the always-full device;
// as root, N small tmpfs mounts), gives it paths it cannot use, and, with a display (DISPLAY set, as under xvfb-run),
// damages the window's start-up profile between launches and destroys a window from outside. Then it prints one
// line: "trials: T, lost: L, hangs: H, crashes: C" (what went wrong, one line each, and the classes that could not
// run here, before it). Exit code 1 when anything was lost, hung or crashed.
using System.Diagnostics;
using Roomrise.Trials;

int kills = 20, smallDisks = 2, seed = Environment.TickCount;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--kills" && i + 1 < args.Length && int.TryParse(args[++i], out var k) && k >= 0) kills = k;
    else if (args[i] == "--small-disks" && i + 1 < args.Length && int.TryParse(args[++i], out var d) && d >= 0) smallDisks = d;
    else if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[++i], out var s)) seed = s;
    else
    {
        Console.Error.WriteLine("usage: Roomrise.Trials [--kills N] [--small-disks N] [--seed N]");
        return 2;
    }
}

var program = typeof(Roomrise.Launcher).Assembly.Location;
var dataDir = Directory.CreateTempSubdirectory("roomrise-trials-").FullName;
var killDir = Directory.CreateDirectory(Path.Combine(dataDir, "kills")).FullName;
var figures = new TrialFigures();
bool window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
if (!window) figures.Skip("window trials (start-up profile damage, a second window copy, a window closed from outside): no display; run under xvfb-run");
var clock = Stopwatch.StartNew();
try
{
    using (var catalogue = new HostileCatalogue())
    {
        catalogue.Run(figures);
        new CatalogueRuns(program, dataDir, catalogue, figures).Run();
    }
    var trials = new KillTrials(program, killDir, seed, figures);
    // the kills go one after another; the other classes run beside them, each on directories of its own
    var beside = Task.Run(() =>
    {
        new PathTrials(program, dataDir, figures).Run();
        new CopyTrials(program, dataDir, figures).Run(window);
        new SignalTrials(program, dataDir, seed, figures).Run(window);
        new FullDiskTrials(program, dataDir, seed, figures).Run(smallDisks);
    });
    trials.Run(kills);
    beside.GetAwaiter().GetResult();
    if (window) new ProfileTrials(program, dataDir, seed, figures).Run();
    foreach (var note in figures.Notes) Console.WriteLine($"trial: {note}");
    foreach (var skipped in figures.Skipped) Console.WriteLine($"trials skipped: {skipped}");
    Console.WriteLine($"{figures} (seed {seed}, {kills} kills, stars banked {trials.BestStars}, {clock.Elapsed.TotalSeconds:F0} s)");
}
finally
{
    try { Directory.Delete(dataDir, recursive: true); }
    catch (IOException) { }
}
return figures.Clean ? 0 : 1;
