using System.Diagnostics;

namespace Roomrise.Bench;

/// <summary>
/// How the start-up benchmarks start programs of their own. A build that brings its own runtime (a published
/// one, compiled ahead of time) starts the game as that program, so it measures itself; any other build starts
/// the dotnet host with the game's assembly. A plain .NET assembly beside it (the bare start) always runs under
/// the dotnet host.
/// </summary>
internal static class BenchProgram
{
    /// <summary>The game with these arguments.</summary>
    public static ProcessStartInfo Game(params string[] args)
    {
        var self = Environment.ProcessPath;
        bool published = self is not null && Path.GetFileNameWithoutExtension(self) != "dotnet" && SelfContained;
        return published ? Redirected(self!, args) : Dotnet(typeof(BenchProgram).Assembly.Location, args);
    }

    /// <summary>Whether the runtime running this program lives beside it (a self-contained build).</summary>
    private static bool SelfContained =>
        Path.GetFullPath(System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory()).TrimEnd(Path.DirectorySeparatorChar)
        == Path.GetFullPath(AppContext.BaseDirectory).TrimEnd(Path.DirectorySeparatorChar);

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
