using System.Text.Json;

namespace Roomrise.Game.Tests.Screens;

/// <summary>The whole program, headless, with the built-in player restarting run after run: what its files show.</summary>
public sealed class AutoplayRunTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("roomrise-autoplay-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData("fill")]
    [InlineData("nofill")]
    public void Run_after_run_reports_each_start_and_end_keeps_the_best_score_and_shows_an_interstitial_every_third_game_over(string ads)
    {
        FreshStart.ResetGameStatics();
        // past the first-run tutorial: every level start is a normal run
        File.WriteAllText(Path.Combine(dir, "settings.json"), """{"int":{"TutorialDone":1},"float":{},"string":{}}""");
        int code = Launcher.Run(new[] { "--headless", "--frames", "14400", "--seed", "5", "--autoplay", "--ads", ads, "--data-dir", dir },
            new StringWriter(), new StringWriter(), GameScenes.Register);
        Assert.Equal(0, code);

        var events = File.ReadAllLines(Path.Combine(dir, "analytics", "events.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "progression")
            .Select(e => (status: e.GetProperty("status").GetString()!, stage: e.GetProperty("stage").GetString()!,
                score: e.TryGetProperty("score", out var s) ? s.GetInt32() : (int?)null))
            .ToList();
        var completes = events.Where(e => e.status == "complete").ToList();
        Assert.True(completes.Count >= 3, $"only {completes.Count} runs ended");
        Assert.All(events, e => Assert.Equal("Level0", e.stage));
        // every run starts, and ends with its score, before the next one starts
        for (int i = 0; i < completes.Count * 2; i += 2)
        {
            Assert.Equal(("start", (int?)null), (events[i].status, events[i].score));
            Assert.Equal("complete", events[i + 1].status);
            Assert.NotNull(events[i + 1].score);
        }

        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")));
        var ints = settings.RootElement.GetProperty("int");
        int best = completes.Max(e => e.score!.Value);
        Assert.Equal(best, ints.TryGetProperty(PlayerPrefsConstants.HIGH_SCORE, out var h) ? h.GetInt32() : 0);
        Assert.False(ints.TryGetProperty(PlayerPrefsConstants.HIGH_SCORE_CRAZY_MODE, out _));
        Assert.True(ints.TryGetProperty(PlayerPrefsConstants.STARS, out var stars) && stars.GetInt32() > 0);

        var log = File.ReadAllLines(Path.Combine(dir, "logs", "developer.log")).Select(l => l[(l.IndexOf(' ') + 1)..]).ToList();
        // every death not undone by a revive ends its run, but the last one may still wait for its screen
        int ended = log.Count(l => l == "[info] Dead") - log.Count(l => l == "[info] --------RewardedViii Given");
        Assert.InRange(completes.Count, events[^1].status == "start" ? ended - 1 : ended, ended);
        Assert.Contains("[info] RewardedViii requested", log);
        if (ads == "nofill") Assert.DoesNotContain("[info] ==== ShowRewardedAd", log);
        // the autoplayer watches a rewarded video to its end, so filled runs take the whole revive road
        else Assert.Contains("[info] --------RewardedViii Given", log);
        Assert.Equal(completes.Count / 3, log.Count(l => l == "[info] Show ad"));
        // with nothing to fill it the interstitial is asked for all the same, and only its absence is logged
        Assert.Equal(ads == "fill" ? completes.Count / 3 : 0, log.Count(l => l == "[info] ==== ShowInterstitialAd"));
        // the interstitial is asked for on the third game-over screen, before the fourth
        int third = log.IndexOf("[info] playCount 3"), fourth = log.IndexOf("[info] playCount 4");
        int ad = log.IndexOf("[info] Show ad");
        Assert.True(third >= 0 && third < ad && (fourth < 0 || ad < fourth), $"Show ad at line {ad}, game overs 3 and 4 at {third} and {fourth}");
    }
}
