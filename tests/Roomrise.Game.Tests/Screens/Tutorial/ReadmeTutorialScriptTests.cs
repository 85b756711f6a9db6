/*
 * Extracts the script from the README, writes it to a temporary input file and plays it through
 * the launcher in a fresh data directory. The verdict comes from what the run leaves on disk: the
 * developer log, the analytics events and the saved settings.
 */
using System.Text.Json;

namespace Roomrise.Game.Tests.Screens.Tutorial;

/// <summary>The tutorial script printed in the README, run as it stands there: a reader who copies it gets through.</summary>
public sealed class ReadmeTutorialScriptTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("roomrise-readme-script-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void The_readmes_tutorial_script_presses_every_window_and_finishes_the_tutorial()
    {
        var script = ReadmeScript("--headless --scene GameScene --seed 1");
        // Guards against picking up another code block or a script that stops before the last
        // window.
        Assert.Contains(script, l => l.EndsWith("click closeWindow5"));
        string file = Path.Combine(dir, "tutorial.txt");
        File.WriteAllLines(file, script);
        // Each script line starts with its frame number. The run goes 60 frames past the largest,
        // so a last click on frame 900 gives 960 frames, leaving time for the click's effects to
        // be written.
        int last = script.Max(l => int.Parse(l.Split(' ')[0]));

        FreshStart.ResetGameStatics();
        int code = Launcher.Run(new[] { "--headless", "--scene", "GameScene", "--seed", "1", "--input", file,
                "--frames", (last + 60).ToString(), "--data-dir", dir },
            new StringWriter(), new StringWriter(), GameScenes.Register);
        Assert.Equal(0, code);

        // every click found its window's button shown, and nothing else went wrong
        var errors = File.ReadAllLines(Path.Combine(dir, "logs", "developer.log")).Where(l => l.Contains("[error]")).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        var events = File.ReadAllLines(Path.Combine(dir, "analytics", "events.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "progression")
            .Select(e => e.GetProperty("status").GetString() + " " + e.GetProperty("stage").GetString())
            .ToList();
        Assert.DoesNotContain("fail Tutorial", events);
        // Fixes the tail exactly: one level start after the completion and nothing more. Without a
        // completion SkipWhile leaves nothing, and this fails too.
        Assert.Equal(new[] { "complete Tutorial", "start Level0" }, events.SkipWhile(e => e != "complete Tutorial"));
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")));
        Assert.Equal(1, settings.RootElement.GetProperty("int").GetProperty(PlayerPrefsConstants.TUTORIAL_DONE).GetInt32());
    }

    /// <summary>The lines of the first code block after the README paragraph that names <paramref name="marker"/>.</summary>
    private static List<string> ReadmeScript(string marker)
    {
        // Climbs from the test binaries' directory to the nearest parent holding a README.md; at
        // is null once the root has been passed.
        var at = new DirectoryInfo(AppContext.BaseDirectory);
        while (at is not null && !File.Exists(Path.Combine(at.FullName, "README.md"))) at = at.Parent;
        Assert.NotNull(at);
        var lines = File.ReadAllLines(Path.Combine(at!.FullName, "README.md"));
        int from = Array.FindIndex(lines, l => l.Contains(marker));
        Assert.True(from >= 0, $"the README no longer shows a script run with {marker}");
        int open = Array.FindIndex(lines, from, l => l.TrimStart().StartsWith("```"));
        int close = Array.FindIndex(lines, open + 1, l => l.TrimStart().StartsWith("```"));
        // FindIndex gives -1 when no fence is found, so these comparisons also catch a missing
        // opening or closing fence.
        Assert.True(open > from && close > open, "the README's script block is not closed");
        // Trimming matters to the caller, which parses the text before the first space as a
        // number; an indented line would otherwise yield an empty string.
        return lines[(open + 1)..close].Where(l => l.Trim().Length > 0).Select(l => l.Trim()).ToList();
    }
}
