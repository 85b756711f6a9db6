using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Roomrise.Game.Tests.Replays;

/// <summary>
/// A run the built-in player played in a real window, at the window's own uneven frame rate, replays to the same end
/// headless and in the window; the window's watch screen is driven by a script (SKIP, then EXIT), which ends the program.
/// </summary>
public sealed class ReplayWindowTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("roomrise-replay-window-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    [WindowFact(OwnDisplay = true)]
    public void A_run_played_in_a_window_replays_to_the_same_end_headless_and_in_the_window()
    {
        VirtualDisplay.RequireXvfb();
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), """{"int":{"TutorialDone":1,"Palette":4,"CurrentPalette":4,"CurrentSelected":3,"Item3":1},"float":{},"string":{}}""");
        var (code, _, stderr) = Start("--autoplay", "--seed", "4", "--frames", "4800", "--data-dir", data);
        Assert.True(code == 0, stderr);

        var ended = File.ReadAllLines(Path.Combine(data, "logs", "developer.log"))
            .Select(l => Regex.Match(l, @"run ended: \w+, score (\d+), stars (\d+)(, revived)?, frames (\d+)")).Where(m => m.Success).ToList();
        Assert.NotEmpty(ended);
        var last = ended[^1];
        string line = $"replay: score {last.Groups[1].Value}, stars {last.Groups[2].Value}, frames {last.Groups[4].Value}";
        var file = Path.Combine(data, "replays", "last.replay");
        var replay = ReplayFile.Read(file);
        // the window's own frame times, not a fixed step
        Assert.True(replay.Frames.Select(f => f.Ticks).Distinct().Count() > 3, "the window's frames were all alike");
        Assert.Equal((4, 3), (replay.Palette, replay.Character));

        var (headless, stdout, err) = ReplayFidelityTests.Program(new[] { "--replay", file, "--headless" });
        Assert.True(headless == 0, err);
        Assert.Equal(line, stdout.Trim());

        // in the window: the watch screen plays it, skips to its end, and is left
        var script = Path.Combine(root, "watch.txt");
        File.WriteAllText(script, $"30 click {ReplayWatch.SkipButtonName}\n600 click {ReplayWatch.ExitButtonName}\n");
        var (watched, watchedOut, watchedErr) = Start("--replay", file, "--input", script, "--frames", "2000", "--data-dir", Path.Combine(root, "watch"),
            "--screenshot", $"20:{Path.Combine(root, "playing.png")}");
        Assert.True(watched == 0, watchedErr);
        Assert.Equal(line, watchedOut.Trim());
        Assert.True(File.Exists(Path.Combine(root, "playing.png")));
        // leaving ended the program, long before its frame limit
        var log = File.ReadAllLines(Path.Combine(root, "watch", "logs", "developer.log"));
        Assert.Contains(log, l => l.EndsWith("[info] replay left", StringComparison.Ordinal));
        Assert.Contains(log, l => Regex.IsMatch(l, @"Roomrise stopped after (\d+) frames") && int.Parse(Regex.Match(l, @"after (\d+)").Groups[1].Value) < 700);
    }

    private static (int code, string stdout, string stderr) Start(params string[] args)
    {
        using var display = VirtualDisplay.Start();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display.Name;
        psi.ArgumentList.Add(typeof(Launcher).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = ChildProcess.Start(psi);
        var stderr = p.Process.StandardError.ReadToEndAsync();
        var stdout = p.Process.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(180_000)) throw new TimeoutException("the program did not end");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
