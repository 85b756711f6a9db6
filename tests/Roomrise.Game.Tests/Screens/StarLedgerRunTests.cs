using System.Numerics;
using System.Text.Json;

namespace Roomrise.Game.Tests.Screens;

/// <summary>
/// The whole program from a fresh data directory, tutorial first, then run after run by the built-in player:
/// the stars stored grow by exactly the stars picked up in the runs that reached their game-over screen,
/// counted apart from the game's own counter.
/// </summary>
public sealed class StarLedgerRunTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("roomrise-stars-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData(3, 0)]
    [InlineData(8, 4)]
    public void Stars_banked_are_the_stars_picked_up_in_ended_runs_and_never_those_of_the_tutorial(int seed, int palette)
    {
        FreshStart.ResetGameStatics();
        if (palette != 0)
            // a player who picked a palette has been in the menu, which opened every palette ("Palette" 20)
            File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"int\":{\"CurrentPalette\":" + palette + ",\"Palette\":20},\"float\":{},\"string\":{}}");
        StarLedger? ledger = null;
        int code = Launcher.Run(new[] { "--headless", "--frames", "15000", "--seed", seed.ToString(), "--autoplay", "--ads", "fill", "--data-dir", dir },
            new StringWriter(), new StringWriter(), engine =>
            {
                GameScenes.Register(engine);
                ledger = engine.GetSystem<StarLedger>();
            });
        Assert.Equal(0, code);
        ledger!.Close();

        var runs = ledger.Runs;
        Assert.Contains(runs, r => r.Tutorial);
        var ended = runs.Where(r => !r.Tutorial && r.GameOverShown).ToList();
        Assert.True(ended.Count >= 3, $"only {ended.Count} runs reached their game-over screen");
        Assert.True(ended.Sum(r => r.PickedUp) > 0, "no star picked up in any run: the check shows nothing");
        // the game's own count of each run agrees with what was seen to vanish under the character
        Assert.All(runs, r => Assert.Equal(r.PickedUp, r.Counted));

        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")));
        var ints = settings.RootElement.GetProperty("int");
        Assert.Equal(1, ints.GetProperty(PlayerPrefsConstants.TUTORIAL_DONE).GetInt32());
        Assert.Equal(ended.Sum(r => r.PickedUp), ints.TryGetProperty(PlayerPrefsConstants.STARS, out var s) ? s.GetInt32() : 0);
        Assert.Equal(ended.Max(r => r.Score), ints.GetProperty(PlayerPrefsConstants.HIGH_SCORE).GetInt32());

        // analytics: the tutorial's own events, then a start and a complete with the run's score per ended run
        var events = File.ReadAllLines(Path.Combine(dir, "analytics", "events.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "progression")
            .Select(e => (status: e.GetProperty("status").GetString()!, stage: e.GetProperty("stage").GetString()!,
                score: e.TryGetProperty("score", out var v) ? v.GetInt32() : (int?)null))
            .ToList();
        Assert.Contains(("complete", "Tutorial", (int?)1), events);
        var levelCompletes = events.Where(e => e.status == "complete" && e.stage != "Tutorial").ToList();
        Assert.All(events.Where(e => e.stage != "Tutorial"), e => Assert.Equal("Level" + palette, e.stage));
        Assert.Equal(ended.Select(r => (int?)r.Score), levelCompletes.Select(e => e.score));

        var log = File.ReadAllLines(Path.Combine(dir, "logs", "developer.log"));
        Assert.DoesNotContain(log, l => l.Contains("[error]"));
    }

    /// <summary>Watches every run: stars that vanish next to the character, the game's own count, the end.</summary>
    public sealed class StarLedger : EngineSystem
    {
        public sealed record Run(bool Tutorial, int PickedUp, int Counted, bool GameOverShown, int Score);

        public readonly List<Run> Runs = new();
        private readonly HashSet<GameObject> stars = new();
        private readonly List<GameObject> found = new();
        private bool started, tutorial, gameOverShown;
        private int pickedUp, counted, score;
        private Vector3 playerAt;
        private bool playerSeen;

        protected override void OnFrameEnd()
        {
            if (!started)
            {
                if (!GameManager.Instance.IsAlive()) return;
                started = true;
                tutorial = PlayerPrefs.GetInt(PlayerPrefsConstants.TUTORIAL_DONE) == 0;
            }
            // a star removed this frame within reach of where the character stood is one it picked up
            foreach (var star in stars)
                if (!star.IsAlive() && playerSeen && Vector3.Distance(star.transform.position, playerAt) < 1f) pickedUp++;
            stars.RemoveWhere(s => !s.IsAlive());
            GameObject.FindGameObjectsWithTag(Tags.Star, found);
            foreach (var star in found) stars.Add(star);

            var player = GameObject.FindWithTag(Tags.Player);
            playerSeen = player.IsAlive() && player!.activeInHierarchy;
            if (playerSeen) playerAt = player!.transform.position;
            if (GameManager.Instance.IsAlive())
            {
                counted = GameManager.Instance!.currentStarsCollected;
                score = GameManager.Instance.Score;
            }
            if (UIManager.Instance.IsAlive() && UIManager.Instance!.GameOverPanel.IsAlive() && UIManager.Instance.GameOverPanel!.activeSelf)
                gameOverShown = true;
        }

        protected override void OnSceneUnloading() => Close();

        /// <summary>Ends the run being watched (at a reload, and once after the program stops).</summary>
        public void Close()
        {
            if (started) Runs.Add(new Run(tutorial, pickedUp, counted, gameOverShown, score));
            started = gameOverShown = playerSeen = false;
            pickedUp = counted = score = 0;
            stars.Clear();
        }
    }
}
