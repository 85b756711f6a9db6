namespace Roomrise.Game.Tests.Host;

/// <summary>
/// Two copies of the game on one data directory, as two real processes: the one that runs holds the directory, a
/// second one says so and ends with exit code 2 without touching anything there, runs on other directories go on,
/// and a holder that was killed never blocks the next.
/// </summary>
public sealed class OneCopyPerDataDirectoryTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(120);
    private readonly string root = Directory.CreateTempSubdirectory("roomrise-one-copy-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    private static string[] Headless(string dir, int frames = 0, int seed = 1)
    {
        var args = new List<string> { "--headless", "--seed", seed.ToString(), "--data-dir", dir };
        if (frames > 0) args.AddRange(new[] { "--frames", frames.ToString() });
        return args.ToArray();
    }

    private static string Said(string dir) => $"roomrise: {GameStart.AlreadyRunning}: {dir}";

    [Fact]
    public void A_second_copy_is_refused_with_exit_2_and_a_killed_holder_never_blocks_the_next()
    {
        var held = Path.Combine(root, "held");
        using var holder = GameProcess.Start(Headless(held));
        Assert.True(holder.WaitForLog("loaded", Bound), "the first copy never loaded a scene: " + holder.StandardError);
        var holderLog = holder.Log();

        using (var second = GameProcess.Start(Headless(held, frames: 30, seed: 2)))
        {
            Assert.True(second.WaitForExit(Bound), "the second copy did not end");
            Assert.Equal(2, second.ExitCode);
            Assert.Equal(Said(held), second.StandardError.Trim());
        }
        // the running copy's log is where it was and goes on: the second copy rotated nothing
        Assert.False(File.Exists(Path.Combine(held, "logs", "developer.1.log")), "the second copy rotated the running copy's log");
        Assert.StartsWith(holderLog, holder.Log());

        using (var elsewhere = GameProcess.Start(Headless(Path.Combine(root, "elsewhere"), frames: 30, seed: 3)))
        {
            Assert.True(elsewhere.WaitForExit(Bound));
            Assert.True(elsewhere.ExitCode == 0, "a run on another directory: " + elsewhere.StandardError);
        }

        holder.Child.Signal(ChildProcess.SigKill);
        Assert.True(holder.WaitForExit(Bound));
        using (var next = GameProcess.Start(Headless(held, frames: 30, seed: 4)))
        {
            Assert.True(next.WaitForExit(Bound));
            Assert.True(next.ExitCode == 0, "after the holder was killed: " + next.StandardError);
        }
        Assert.Contains("[info] Roomrise started: headless, seed 1", File.ReadAllText(Path.Combine(held, "logs", "developer.1.log")));
        Assert.Contains("[info] Roomrise stopped after 30 frames", File.ReadAllText(Path.Combine(held, "logs", "developer.log")));
    }

    /// <summary>A player who starts the game from a menu sees no terminal: the second window copy says it in its window, then ends.</summary>
    [WindowFact(OwnDisplay = true)]
    public void A_second_window_copy_says_so_in_its_window_and_on_standard_error()
    {
        var held = Path.Combine(root, "held");
        using var holder = GameProcess.Start(Headless(held));
        Assert.True(holder.WaitForLog("loaded", Bound), "the first copy never loaded a scene: " + holder.StandardError);

        using var display = VirtualDisplay.Start();
        using var second = GameProcess.Start(new[] { "--seed", "1", "--data-dir", held }, new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
        Assert.True(second.WaitForStandardError(GameStart.AlreadyRunning, Bound), "nothing on standard error: " + second.StandardError);
        Assert.Equal(Said(held), second.StandardError.Trim());

        // the window shows the message for a few seconds: a dark screen with light lines of text on it
        (int dark, int light) seen = (0, 0);
        for (int i = 0; i < 40 && !second.Child.HasExited && seen.light == 0; i++)
        {
            Thread.Sleep(100);
            if (DisplayTools.FindWindow(display.Name, "Roomrise") is not { } id) continue;
            if (DisplayTools.Picture(display.Name, id, Path.Combine(root, "message.png")) is not { } shot) continue;
            seen = Count(shot);
        }
        Assert.True(seen.dark > 0 && seen.light > 0, $"the window showed no message: {seen.dark} dark and {seen.light} light pixels");
        Assert.True(second.WaitForExit(Bound), "the second copy did not end");
        Assert.Equal(2, second.ExitCode);
        Assert.False(File.Exists(Path.Combine(held, "logs", "developer.1.log")));
    }

    private static (int dark, int light) Count(Texture2D shot)
    {
        int dark = 0, light = 0;
        var px = shot.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            if (px[i] < 40 && px[i + 1] < 40 && px[i + 2] < 50) dark++;
            else if (px[i] > 200 && px[i + 1] > 200 && px[i + 2] > 200) light++;
        }
        // the screen is the background, with a little text on it
        return dark > px.Length / 4 / 2 ? (dark, light) : (0, light);
    }
}
