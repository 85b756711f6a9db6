using System.Text.RegularExpressions;

namespace Roomrise.Game.Tests.Replays;

/// <summary>
/// Runs and where their replays are kept: each run has a seed of its own (the same ones again with the same --seed,
/// fresh ones without), tells its start and its end once, and leaves the last run and the best of each mode in the
/// data directory's replays folder.
/// </summary>
public sealed class RunsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("roomrise-runs-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private List<(string score, string seed)> Autoplayed(string name, params string[] extra)
    {
        var data = Path.Combine(dir, name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), """{"int":{"TutorialDone":1},"float":{},"string":{}}""");
        var (code, _, stderr) = ReplayFidelityTests.Program(new[] { "--headless", "--autoplay", "--frames", "9000", "--data-dir", data }.Concat(extra).ToArray());
        Assert.True(code == 0, stderr);
        return File.ReadAllLines(Path.Combine(data, "logs", "developer.log"))
            .Select(l => Regex.Match(l, @"run ended: .*score (\d+).*seed (-?\d+)")).Where(m => m.Success)
            .Select(m => (m.Groups[1].Value, m.Groups[2].Value)).ToList();
    }

    [Fact]
    public void The_same_seed_plays_the_same_runs_and_no_seed_gives_each_run_a_fresh_one()
    {
        var first = Autoplayed("a", "--seed", "5");
        Assert.True(first.Count >= 2, $"{first.Count} runs");
        Assert.Equal(first, Autoplayed("b", "--seed", "5"));
        Assert.Equal(first.Count, first.Select(r => r.seed).Distinct().Count());

        var unseeded = Autoplayed("c").Concat(Autoplayed("d")).Select(r => r.seed).ToList();
        Assert.True(unseeded.Count >= 4);
        Assert.Equal(unseeded.Count, unseeded.Distinct().Count());
    }

    [Fact]
    public void A_run_tells_its_start_and_its_end_once_with_its_result()
    {
        using var world = new ProgramWorld(41).Autoplay(41);
        var started = new List<RunInfo>();
        Runs.Of(world.Engine).Started += started.Add;
        Assert.True(world.RunUntilEnded(2, 40_000));
        Assert.True(started.Count >= 2);
        Assert.Equal(world.Ended, world.Ended.Distinct());
        foreach (var run in world.Ended)
        {
            Assert.Contains(run, started);
            Assert.True(run.HasEnded && run.Frames > 0 && run.Killer.Length > 0 && run.TutorialDone && !run.Crazy);
            Assert.Equal((run.Seed, run.Score, run.Stars, run.Revived, run.Frames), (run.Replay!.Seed, run.Replay.Score, run.Replay.Stars, run.Replay.Revived, run.Replay.Frames.Count));
        }
        // the game-over screen banked the run's stars as the run reported them
        Assert.Equal(world.Ended.Sum(r => r.Stars), world.Engine.Settings.GetInt(PlayerPrefsConstants.STARS));
    }

    [Fact]
    public void The_replays_folder_keeps_the_last_run_and_the_best_of_each_mode()
    {
        var store = new ReplayStore(dir);
        Replay Run(bool crazy, int score, int stars) => new() { BuildVersion = MenuScene.Version, Rules = GameRules.Fingerprint, Crazy = crazy, Score = score, Stars = stars };
        (int, int)? Kept(string path) => File.Exists(path) ? (ReplayFile.Read(path).Score, ReplayFile.Read(path).Stars) : null;

        var steps = new (bool crazy, int score, int stars, (int, int) last, (int, int)? normal, (int, int)? crazyBest)[]
        {
            (false, 5, 1, (5, 1), (5, 1), null),
            (false, 3, 9, (3, 9), (5, 1), null),      // worse: only the last run changes
            (false, 5, 2, (5, 2), (5, 2), null),      // as high, more stars: the new best
            (true, 1, 0, (1, 0), (5, 2), (1, 0)),     // crazy mode has its own best
            (true, 0, 0, (0, 0), (5, 2), (1, 0)),
            (false, 6, 0, (6, 0), (6, 0), (1, 0)),
        };
        foreach (var s in steps)
        {
            store.Keep(Run(s.crazy, s.score, s.stars));
            Assert.Equal(s.last, Kept(store.LastPath));
            Assert.Equal(s.normal, Kept(store.BestPath(false)));
            Assert.Equal(s.crazyBest, Kept(store.BestPath(true)));
        }
        // replaced whole, nothing left beside them
        Assert.Equal(new[] { "best-crazy.replay", "best-normal.replay", "last.replay" }, Directory.GetFiles(store.Folder).Select(Path.GetFileName).Order());

        // a later launch compares with what the folder holds
        var again = new ReplayStore(dir);
        again.Keep(Run(false, 4, 4));
        Assert.Equal((6, 0), Kept(again.BestPath(false)));
    }
}
