namespace Roomrise.Game.Tests.Replays;

/// <summary>
/// A recorded run replays to the same frame of death, the same score and the same stars: recorded at uneven frame
/// times (8 to 40 ms) through the real frame loop, with the built-in player reviving through the rewarded test video,
/// with the ad network on real time as in a window (its answers reach the game at real moments) or on the frames'
/// clock, in both modes; played back from the bytes of its file, in the program's headless replay too.
/// </summary>
public sealed class ReplayFidelityTests
{
    public static TheoryData<int, bool, bool> Cases => new()
    {
        // seed, crazy mode, the window's real-time ad network
        { 11, false, false },
        { 12, true, false },
        { 13, false, true },
        { 14, true, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_run_at_uneven_frame_times_replays_to_the_same_end(int seed, bool crazy, bool realtimeAds)
    {
        using var world = new ProgramWorld(seed, ProgramWorld.Jitter(seed), realtimeAds: realtimeAds).Autoplay(seed, crazy);
        Assert.True(world.RunUntilRevived(3, 60_000), $"{world.Ended.Count} runs ended, {world.Ended.Count(r => r.Revived)} revived");
        Assert.All(world.Ended, r => Assert.Equal(crazy, r.Crazy));
        Assert.Contains(world.Ended, r => r.Replay!.Frames.Select(f => f.Ticks).Distinct().Count() > 100);

        foreach (var run in world.Ended)
        {
            var replay = ReplayFile.Read(ReplayFile.Write(run.Replay!));
            using var player = new ReplayPlayer(replay);
            var played = player.PlayToEnd();
            Assert.Null(player.Divergence);
            Assert.True(played.Ended, $"run of seed {run.Seed} never ended in its replay");
            Assert.Equal((run.Frames, run.Score, run.Stars), (played.Frames, played.Score, played.Stars));
            Assert.True(player.MatchesRecording);
        }
        // the revive went through the test video: shown, watched to its end, its reward delivered
        var revived = world.Ended.First(r => r.Revived).Replay!;
        Assert.Contains(revived.Answers, a => a.Question == OutsideQuestion.FullScreenShown && a.Value);
        Assert.Contains(revived.Answers, a => a.Question == OutsideQuestion.CountdownEnded && a.Value);
        Assert.Contains(revived.Events, e => e.Code == (byte)GoogleAdMobController.AdEvent.RewardEarned);

        // the program's own headless replay of the file it wrote for the last run
        Assert.True(Runs.Of(world.Engine).WaitForSaves(TimeSpan.FromSeconds(30)));
        var last = world.Ended[^1];
        var (code, stdout, stderr) = Program(new[] { "--replay", Path.Combine(world.DataDirectory, "replays", "last.replay"), "--headless" });
        Assert.True(code == 0, stderr);
        Assert.Equal($"replay: score {last.Score}, stars {last.Stars}, frames {last.Frames}", stdout.Trim());
    }

    /// <summary>
    /// The same input into a build whose outside answers differ is caught, not played on as if it were the run: a
    /// replay whose revive answer is turned around ends elsewhere and says it went its own way.
    /// </summary>
    [Fact]
    public void A_replay_whose_outside_answers_are_changed_goes_its_own_way_and_says_so()
    {
        using var world = new ProgramWorld(11, ProgramWorld.Jitter(11)).Autoplay(11);
        Assert.True(world.RunUntilEnded(3, 60_000));
        var replay = world.Ended.First(r => r.Revived).Replay!;
        int i = replay.Answers.FindIndex(a => a.Question == OutsideQuestion.RewardedAvailable);
        replay.Answers[i] = replay.Answers[i] with { Value = false };

        using var player = new ReplayPlayer(replay);
        var played = player.PlayToEnd();
        Assert.False(player.MatchesRecording);
        Assert.True(played.Frames < replay.Frames.Count || player.Divergence is not null);
    }

    internal static (int code, string stdout, string stderr) Program(string[] args)
    {
        FreshStart.ResetGameStatics();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Launcher.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
