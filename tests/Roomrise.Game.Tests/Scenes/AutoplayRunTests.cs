/*
 * Plays the program headless with the autoplayer for 9000 frames, once per ad setting, and then
 * checks only what it left on disk. The developer log, the analytics events and the settings file
 * are compared with one another, so the expected counts come from the run itself. xUnit builds a
 * new instance for each case, which gives it a data directory of its own and resets the game's
 * statics before the launch.
 */
using System.Text.Json;
using Roomrise;
using Roomrise.Game.Tests.Support;

namespace Roomrise.Game.Tests.Scenes;

/// <summary>The whole program from a fresh data directory, played by the autoplayer run after run.</summary>
public sealed class AutoplayRunTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("roomrise-autoplay-").FullName;

    public AutoplayRunTests() => FreshStart.ResetGameStatics();

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData("fill")]
    [InlineData("nofill")]
    public void Runs_leave_matching_events_best_score_and_interstitials(string ads)
    {
        int code = Launcher.Run(new[] { "--headless", "--frames", "9000", "--seed", "4", "--autoplay", "--ads", ads, "--data-dir", dir },
            new StringWriter(), new StringWriter(), GameScenes.Register);
        Assert.Equal(0, code);

        // Cuts each line after its first space, so that the rest can be compared whole, as in
        // "[info] Dead".
        var log = File.ReadAllLines(Path.Combine(dir, "logs", "developer.log")).Select(l => l[(l.IndexOf(' ') + 1)..]).ToList();
        int Lines(string text) => log.Count(l => l == "[info] " + text);
        var events = File.ReadAllLines(Path.Combine(dir, "analytics", "events.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var completes = events.Where(e => e.GetProperty("status").GetString() == "complete").ToList();

        Assert.True(completes.Count >= 3, $"only {completes.Count} runs ended");
        // each run starts, then ends once, named after palette 0
        for (int i = 0; i < events.Count; i++)
        {
            Assert.Equal(i % 2 == 0 ? "start" : "complete", events[i].GetProperty("status").GetString());
            Assert.Equal("Level0", events[i].GetProperty("stage").GetString());
        }
        // a death the program stopped on may still be waiting for its game-over screen
        int ended = Lines("Dead") - Lines("--------RewardedViii Given");
        bool lastRunOpen = events[^1].GetProperty("status").GetString() == "start";
        // With 5 deaths and 1 revive, ended is 4: exactly 4 completes pass, or 3 as well when the
        // last event is a start.
        Assert.InRange(completes.Count, lastRunOpen ? ended - 1 : ended, ended);
        // Whole division: 7 finished runs must have logged 2 ads.
        Assert.Equal(completes.Count / 3, Lines("Show ad"));
        if (ads == "nofill") Assert.Equal(0, Lines("==== ShowRewardedAd"));
        else Assert.True(Lines("RewardedViii requested") > 0);

        int best = completes.Max(e => e.GetProperty("score").GetInt32());
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")));
        var ints = settings.RootElement.GetProperty("int");
        // A best of 0 may have left no key, so a missing one counts as 0.
        Assert.Equal(best, ints.TryGetProperty(PlayerPrefsConstants.HIGH_SCORE, out var hs) ? hs.GetInt32() : 0);
        Assert.False(ints.TryGetProperty(PlayerPrefsConstants.HIGH_SCORE_CRAZY_MODE, out _));
    }
}
