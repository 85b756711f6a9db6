// Usage: Roomrise.Trials [--kills N] [--seed N]
// Serves a hostile catalogue from 127.0.0.1 to the engine's downloads and to runs of the real program (--catalogue),
// kills N autoplayed runs of the program (headless, child processes) at random moments, then prints one line: "trials: T, lost: L, hangs: H,
// crashes: C" (what went wrong, one line each, before it). Exit code 1 when anything was lost, hung or crashed.
using System.Diagnostics;
using Roomrise.Trials;

int kills = 20, seed = Environment.TickCount;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--kills" && i + 1 < args.Length && int.TryParse(args[++i], out var k) && k >= 0) kills = k;
    else if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[++i], out var s)) seed = s;
    else
    {
        Console.Error.WriteLine("usage: Roomrise.Trials [--kills N] [--seed N]");
        return 2;
    }
}

var program = typeof(Roomrise.Launcher).Assembly.Location;
var dataDir = Directory.CreateTempSubdirectory("roomrise-trials-").FullName;
var killDir = Directory.CreateDirectory(Path.Combine(dataDir, "kills")).FullName;
var figures = new TrialFigures();
var clock = Stopwatch.StartNew();
try
{
    using (var catalogue = new HostileCatalogue())
    {
        catalogue.Run(figures);
        new CatalogueRuns(program, dataDir, catalogue, figures).Run();
    }
    var trials = new KillTrials(program, killDir, seed, figures);
    trials.Run(kills);
    foreach (var note in figures.Notes) Console.WriteLine($"trial: {note}");
    Console.WriteLine($"{figures} (seed {seed}, {kills} kills, stars banked {trials.BestStars}, {clock.Elapsed.TotalSeconds:F0} s)");
}
finally
{
    try { Directory.Delete(dataDir, recursive: true); }
    catch (IOException) { }
}
return figures.Clean ? 0 : 1;
