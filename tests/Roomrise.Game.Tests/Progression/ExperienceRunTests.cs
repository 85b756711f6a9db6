using System.Globalization;
using System.Text.Json;

namespace Roomrise.Game.Tests.Progression;

/// <summary>
/// The whole program from a fresh data directory, run after run by the built-in player: the experience stored is
/// the sum of the gains written to the developer log, and whenever a level is left, the stored level and its
/// span agree with the stored total.
/// </summary>
public sealed class ExperienceRunTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("roomrise-xp-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData(3, 0f, 0)]
    [InlineData(11, 2195f, 21)]   // a few runs at level 21, whose level-up shows the panel that holds the bar until its OK
    public void Stored_experience_is_the_sum_of_the_logged_gains_and_the_level_keeps_up_with_it(int seed, float xp, int level)
    {
        FreshStart.ResetGameStatics();
        File.WriteAllText(Path.Combine(dir, "settings.json"), JsonSerializer.Serialize(new
        {
            @int = new Dictionary<string, int>
            {
                [PlayerPrefsConstants.CURRENT_XP_LEVEL] = level,
                [PlayerPrefsConstants.MIN_XP] = level * 100,
                [PlayerPrefsConstants.MAX_XP] = level * 100 + 100,
                [PlayerPrefsConstants.TUTORIAL_DONE] = level > 0 ? 1 : 0,
            },
            @float = new Dictionary<string, float> { [PlayerPrefsConstants.XP] = xp },
            @string = new Dictionary<string, string>(),
        }));
        XpWatch? watch = null;
        int code = Launcher.Run(new[] { "--headless", "--frames", "18000", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--autoplay", "--ads", "fill", "--data-dir", dir },
            new StringWriter(), new StringWriter(), engine =>
            {
                GameScenes.Register(engine);
                watch = engine.GetSystem<XpWatch>();
            });
        Assert.Equal(0, code);

        var ends = watch!.Ends;
        Assert.True(ends.Count >= 4, $"only {ends.Count} runs reached their game-over screen");
        Assert.Contains(ends, e => e.Gain > 0);
        // each level left behind: its level and span are those of the stored total
        Assert.True(watch.Left.Count >= 3);
        foreach (var (total, lvl, min, max) in watch.Left)
        {
            int expected = level;
            while ((expected + 1) * 100f <= total) expected++;
            Assert.Equal((expected, expected * 100, expected * 100 + 100), (lvl, min, max));
        }
        Assert.All(watch.Bars, b => Assert.Equal(b.Total, b.Bar)); // nothing held it (the autoplayer presses the panel's OK)
        if (level > 0)
        {
            Assert.Contains(watch.Left, l => l.Level > level);
            Assert.Contains(File.ReadAllLines(Path.Combine(dir, "logs", "developer.log")), l => l.EndsWith("level up", StringComparison.Ordinal));
        }

        // the developer log: one gain a game-over screen, and the stored total is the start plus their sum
        var gains = File.ReadAllLines(Path.Combine(dir, "logs", "developer.log"))
            .Select(l => l.Split(" [info] ", 2))
            .Where(p => p.Length == 2 && float.TryParse(p[1], NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            .Select(p => float.Parse(p[1], CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(ends.Select(e => e.Gain), gains);
        float sum = xp;
        foreach (float g in gains) sum += g;
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")));
        Assert.Equal(sum, settings.RootElement.GetProperty("float").GetProperty(PlayerPrefsConstants.XP).GetSingle());
    }

    /// <summary>Notes each run's gain when its game-over screen shows, and the stored keys whenever a level scene unloads after one.</summary>
    public sealed class XpWatch : EngineSystem
    {
        public readonly List<(float Gain, int Score, int Stars)> Ends = new();
        public readonly List<(float Total, int Level, int Min, int Max)> Left = new();
        /// <summary>Where each bar stood when its level was left (the whole rise is seen before a restart).</summary>
        public readonly List<(float Bar, float Total)> Bars = new();
        private bool ended, noted;
        private XPManager? xp;

        protected override void OnFrameEnd()
        {
            if (!xp.IsAlive()) xp = GameObject.FindObjectOfType<XPManager>();
            if (xp is null || !xp.happenOnce || noted) return;
            noted = ended = true;
            var gm = GameManager.Instance!;
            Ends.Add((xp.XpGained, gm.Score, gm.currentStarsCollected));
        }

        protected override void OnSceneUnloading()
        {
            if (ended && xp.IsAlive()) Bars.Add((xp!.XpBar!.value, PlayerPrefs.GetFloat(PlayerPrefsConstants.XP)));
            if (ended)
                Left.Add((PlayerPrefs.GetFloat(PlayerPrefsConstants.XP), PlayerPrefs.GetInt(PlayerPrefsConstants.CURRENT_XP_LEVEL),
                    PlayerPrefs.GetInt(PlayerPrefsConstants.MIN_XP), PlayerPrefs.GetInt(PlayerPrefsConstants.MAX_XP)));
            ended = noted = false;
        }
    }
}
