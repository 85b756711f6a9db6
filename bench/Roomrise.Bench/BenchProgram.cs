using System.Diagnostics;

namespace Roomrise.Bench;

/// <summary>
/// How the start-up benchmarks start programs of their own: the game (the Roomrise assembly built beside the
/// bench, under the dotnet host, or the program given with --game: a published build, which brings its own
/// runtime and is compiled ahead of time, measures itself), the bench itself (for the bare window) and the bare
/// .NET start beside it, both under the dotnet host.
/// </summary>
internal static class BenchProgram
{
    /// <summary>The game's program given on the command line (--game), or null for the Roomrise beside the bench.</summary>
    public static string? GamePath;

    /// <summary>The game with these arguments.</summary>
    public static ProcessStartInfo Game(params string[] args)
    {
        var game = GamePath ?? typeof(global::Roomrise.Program).Assembly.Location;
        return game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? Dotnet(game, args) : Redirected(game, args);
    }

    /// <summary>This program (the bench) with these arguments.</summary>
    public static ProcessStartInfo Bench(params string[] args) => Dotnet(typeof(BenchProgram).Assembly.Location, args);

    /// <summary>A .NET assembly with these arguments under the dotnet host (this process's, when it is one).</summary>
    public static ProcessStartInfo Dotnet(string dll, params string[] args) => Redirected(DotnetHost(), new[] { dll }.Concat(args));

    private static ProcessStartInfo Redirected(string file, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>The dotnet host running this process when it is one, else the one on the path.</summary>
    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
