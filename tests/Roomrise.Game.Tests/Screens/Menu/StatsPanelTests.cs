using System.Text;

namespace Roomrise.Game.Tests.Screens.Menu;

/// <summary>The menu's STATS panel over a history file of known runs, over none, and over the runs of this launch.</summary>
public sealed class StatsPanelTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("roomrise-stats-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private static void Returning(ISettingsStore s, int palette = 0)
    {
        s.SetInt(PlayerPrefsConstants.PALETTE, 20);
        s.SetInt(PlayerPrefsConstants.CURRENT_PALETTE, palette);
        s.SetInt(PlayerPrefsConstants.TUTORIAL_DONE, 1);
    }

    private static string? TextOf(GameRoad road, string name) => road.Shown(name)?.GetComponent<Text>()?.text;

    private static void OpenStats(GameRoad road)
    {
        road.Click(MenuScene.StatsButtonName);
        // headless frames do not wait for the worker that reads the file; the panel shows it in the frame after
        Assert.True(RunHistory.Of(road.Engine).WaitUntilWritten(0, TimeSpan.FromSeconds(10)), "the history was never read");
        road.Run();
        Assert.NotNull(road.Shown(MenuScene.StatsPanelName)!.GetComponent<StatsView>()!.Shown);
    }

    /// <summary>
    /// 60 runs and a line cut short: ten old ones of 100 rooms, killed by blades; then scores 1 to 50, by spikes (30),
    /// turret shots (15) and mid turret shots (5); run i earns i mod 3 stars; every run lasts 30.5 s.
    /// </summary>
    private void WriteFixture()
    {
        var text = new StringBuilder();
        for (int i = 1; i <= 60; i++)
        {
            var run = new RunRecord
            {
                Time = new DateTime(2026, 2, 1, 0, 0, 0, DateTimeKind.Utc).AddHours(i),
                Score = i <= 10 ? 100 : i - 10,
                Stars = i % 3,
                Seconds = 30.5,
                Hazard = i <= 10 ? HazardKind.Blade : i <= 40 ? HazardKind.Spike : i <= 55 ? HazardKind.TurretShot : HazardKind.MidTurretShot,
                Rooms = new[] { "L00" },
            };
            text.Append(run.ToJsonLine()).Append('\n');
        }
        text.Append("""{"time":"2026-02-04T00:00:00Z","mode":"normal","score":999,"st""");
        File.WriteAllText(Path.Combine(dir, RunHistory.FileName), text.ToString());
    }

    [Fact]
    public void The_panel_shows_the_figures_the_chart_and_the_deaths_of_the_history_file()
    {
        WriteFixture();
        using var road = new GameRoad(s => Returning(s, palette: 5), dataDirectory: dir);
        road.StartAtSplash();
        OpenStats(road);

        Assert.Equal("60", TextOf(road, "StatsRunsValue"));
        Assert.Equal("30 min 30 s", TextOf(road, "StatsTimeValue"));
        Assert.Equal("100", TextOf(road, "StatsBestValue"));
        Assert.Equal("40.5", TextOf(road, "StatsAverageValue")); // the scores 31 to 50
        Assert.Equal("60", TextOf(road, "StatsStarsValue"));

        // the last 50 scores, 1 to 50, oldest on the left, the highest of them as tall as the chart
        Assert.Equal("TOP 50", TextOf(road, "StatsChartTop"));
        var bars = Enumerable.Range(0, 50).Select(i => road.Shown("StatsBar" + i)!.GetComponent<RectTransform>()!).ToList();
        Assert.Null(road.Shown("StatsBar50"));
        Assert.Equal(270f, bars[49].sizeDelta.Y, 2);
        Assert.Equal(270f * 25 / 50, bars[24].sizeDelta.Y, 2);
        Assert.Equal(6f, bars[0].sizeDelta.Y, 2); // 5.4 would hardly show: a stub
        Assert.True(bars.Zip(bars.Skip(1)).All(p => p.First.anchoredPosition.X < p.Second.anchoredPosition.X));

        // what ended the runs, the most frequent first
        var rows = Enumerable.Range(0, 4).Select(i => (TextOf(road, $"StatsDeath{i}Kind"), TextOf(road, $"StatsDeath{i}Count"))).ToList();
        Assert.Equal(new (string?, string?)[] { ("SPIKE", "30"), ("TURRET SHOT", "15"), ("BLADE", "10"), ("MID TURRET SHOT", "5") }, rows);
        Assert.Null(road.Shown("StatsDeath4Kind"));
        var bar = road.Shown("StatsDeath1Bar")!.GetComponent<RectTransform>()!.sizeDelta;
        Assert.Equal((210f, 30f), (bar.X, bar.Y)); // half the longest, as 15 is half of 30

        // in the palette in use
        var palette = PaletteTable.Get(5);
        Assert.Equal(palette.ObstacleColor, bars[10].GetComponent<Image>()!.color);
        Assert.Equal(palette.ObstacleColor, road.Shown("StatsRunsValue")!.GetComponent<Text>()!.color);
        Assert.Equal(palette.BackgroundColor, road.Shown(MenuScene.StatsPanelName)!.GetComponent<Image>()!.color);
    }

    [Fact]
    public void An_empty_history_says_so()
    {
        using var road = new GameRoad(s => Returning(s), dataDirectory: dir);
        road.StartAtSplash();
        OpenStats(road);
        Assert.Equal(MenuScene.NoRunsText, TextOf(road, "StatsEmpty"));
        Assert.Null(road.Shown("StatsRunsValue"));
        Assert.Null(road.Shown("StatsBar0"));
    }

    [Fact]
    public void A_run_just_ended_is_counted_when_the_menu_comes_back_and_the_keys_reach_BACK()
    {
        using var road = new GameRoad(s => Returning(s));
        road.StartAtSplash();
        road.Click(MenuScene.PlayButtonName);
        road.RunSeconds(1);
        road.KillPlayer();
        Assert.True(road.RunUntil(() => road.Shown(GameOverScreens.MenuButtonName) is not null, 6), "the game-over screen's buttons never showed");
        road.Click(GameOverScreens.MenuButtonName);
        Assert.Equal(GameScenes.Menu, road.Scene);

        OpenStats(road);
        Assert.Equal("1", TextOf(road, "StatsRunsValue"));
        Assert.Equal("0", TextOf(road, "StatsBestValue"));
        Assert.Equal((HazardKind.Other.ToUpperInvariant(), "1"), (TextOf(road, "StatsDeath0Kind"), TextOf(road, "StatsDeath0Count")));
        // the more-games button hides under the panel as under the others
        MoreGamesButtonScript.Instance!.AreAdsLoaded = true;
        road.Run();
        Assert.Null(road.Shown(MoreGamesViews.ButtonName));

        // the panel's own button is the only one the keys reach; Enter closes it and the focus goes back
        road.Keys(KeyCode.DownArrow);
        Assert.Equal(MenuScene.StatsBackButtonName, road.Focused);
        road.Keys(KeyCode.Tab);
        Assert.Equal(MenuScene.StatsBackButtonName, road.Focused);
        road.Keys(KeyCode.Return);
        Assert.Null(road.Shown(MenuScene.StatsPanelName));
        Assert.Equal(MenuScene.StatsButtonName, road.Focused);
        // and Escape closes it as it closes the other panels
        road.Keys(KeyCode.Return);
        Assert.NotNull(road.Shown(MenuScene.StatsPanelName));
        road.Keys(KeyCode.Escape);
        Assert.Null(road.Shown(MenuScene.StatsPanelName));
    }
}
