/*
 * Checks the daily tower at three levels: records and seeds called directly, menu and run driven
 * click by click through a GameRoad, and the whole program run from a script of clicks. Every
 * engine-driven test sets the date on DailyClimb before going to the splash, because the menu and
 * the run both take the day from there. Tests that touch files share one temporary directory per
 * test case, either seeding daily.json first or reading what a run left. Saves may finish after
 * the click that caused them, so a test waits for them before it opens the files.
 */
using System.Text.Json;

namespace Roomrise.Game.Tests.Progression;

/// <summary>
/// The tower of the day: its seed comes from the date alone, so two programs on the same day climb the same rooms
/// whatever their --seed; its days are kept in daily.json (60 of them, a damaged file kept aside); the DAILY panel
/// shows them; the runs reach the history as "daily" and the best one is kept as a replay.
/// </summary>
public sealed class DailyClimbTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's
    /// daily.json, history or replays.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("roomrise-daily-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private static void Returning(ISettingsStore s)
    {
        s.SetInt(PlayerPrefsConstants.PALETTE, 20);
        s.SetInt(PlayerPrefsConstants.TUTORIAL_DONE, 1);
    }

    /// <summary>
    /// Accepts this one form; other text throws a FormatException and fails the test.
    /// </summary>
    private static DateOnly Day(string text) => DateOnly.ParseExact(text, "yyyy-MM-dd");

    /// <summary>
    /// The expected seeds are written out, not computed here, so a change to the hashed text, the
    /// hash or the byte order fails. The int is signed: -85132491 is 0xFAECFB35, which means a hash
    /// starting with the bytes 35 FB EC FA.
    /// </summary>
    [Theory]
    // SHA-256 of "roomrise-daily-YYYY-MM-DD", its first 4 bytes as a little-endian int, worked out apart from the game
    [InlineData("2026-01-01", -85132491)]
    [InlineData("2026-03-01", 567998407)]
    [InlineData("2026-12-31", 346072269)]
    [InlineData("2027-02-28", -1055990208)]
    [InlineData("2000-02-29", -1139582587)]
    public void The_seed_of_a_day_is_fixed(string date, int seed) => Assert.Equal(seed, DailyClimb.SeedOf(Day(date)));

    /// <summary>The menu's DAILY, then PLAY TODAY (or PLAY), on an engine of that --seed and --date: the run, and the rooms built for it, bottom up.</summary>
    private static (RunInfo run, List<string> rooms) Climb(int seed, string date, bool daily = true)
    {
        using var road = new GameRoad(Returning, seed: seed);
        DailyClimb.Of(road.Engine).Date = Day(date);
        road.StartAtSplash();
        // the program's own source drew differently before the run, as a menu left open longer does
        for (int i = 0; i < seed % 7; i++) road.Engine.Random.Next();
        if (daily)
        {
            road.Click(MenuScene.DailyButtonName);
            road.Click(MenuScene.DailyPlayButtonName);
        }
        else road.Click(MenuScene.PlayButtonName);
        Assert.Equal(GameScenes.Level, road.Scene);
        // Gives the level a second to build rooms; listing them straight after the click could
        // find too few to compare.
        road.RunSeconds(1);
        // Sorting by height makes the lists comparable whatever order the objects are found in.
        // ToList runs the query now, before the road is disposed on return.
        var rooms = road.Engine.RootObjects().SelectMany(r => r.GetComponentsInChildren<TowerRoom>())
            .OrderBy(r => r.transform.position.Y).Select(r => r.gameObject.name).ToList();
        return (Runs.Of(road.Engine).Current!, rooms);
    }

    [Fact]
    public void Two_programs_on_the_same_date_build_the_same_rooms_whatever_their_seed()
    {
        var (a, roomsA) = Climb(3, "2026-03-01");
        var (b, roomsB) = Climb(1234, "2026-03-01");
        // Two empty lists would also be equal, so the comparison below only means something once
        // rooms exist.
        Assert.True(roomsA.Count >= 3, $"{roomsA.Count} rooms built");
        Assert.Equal(roomsA, roomsB);
        Assert.Equal((567998407, 567998407), (a.Seed, b.Seed));
        Assert.Equal((Day("2026-03-01"), "daily", false), (a.Daily!.Value, a.ModeName, a.Crazy));

        // another day is another tower; PLAY keeps its own seeds
        var (other, roomsOther) = Climb(3, "2026-03-02");
        Assert.Equal(DailyClimb.SeedOf(Day("2026-03-02")), other.Seed);
        Assert.NotEqual(roomsA, roomsOther);
        var (normalA, _) = Climb(3, "2026-03-01", daily: false);
        var (normalB, _) = Climb(1234, "2026-03-01", daily: false);
        Assert.NotEqual(normalA.Seed, normalB.Seed);
        Assert.Null(normalA.Daily);
    }

    [Fact]
    public void Each_attempt_is_counted_the_best_kept_and_the_history_says_daily()
    {
        // The block ends the engine before the files are read below.
        using (var road = new GameRoad(Returning, dataDirectory: dir))
        {
            DailyClimb.Of(road.Engine).Date = Day("2026-03-01");
            road.StartAtSplash();
            road.Click(MenuScene.DailyButtonName);
            road.Click(MenuScene.DailyPlayButtonName);
            for (int attempt = 1; attempt <= 2; attempt++)
            {
                road.RunSeconds(1);
                Assert.Equal(567998407, Runs.Of(road.Engine).Current!.Seed); // PLAY AGAIN climbs the day's tower again
                road.KillPlayer();
                Assert.True(road.RunUntil(() => road.Shown(GameOverScreens.RestartButtonName) is not null, 6), "the game-over screen's buttons never showed");
                if (attempt == 1) road.Click(GameOverScreens.RestartButtonName);
                // After the first death this waits for the restarted level, whose UIManager has
                // not ended its run; otherwise the second pass could check and kill the old one.
                // The second pass restarts nothing, so its result is ignored.
                Assert.True(road.RunUntil(() => road.Scene == GameScenes.Level && UIManager.Instance.IsAlive() && !UIManager.Instance!.RunEnded, 3) || attempt == 2);
            }
            road.Click(GameOverScreens.MenuButtonName);
            road.Click(MenuScene.PlayButtonName); // and PLAY leaves the day
            Assert.Null(Runs.Of(road.Engine).Current!.Daily);
            Assert.True(DailyClimb.Of(road.Engine).WaitForSaves(TimeSpan.FromSeconds(10)));
            Assert.True(Runs.Of(road.Engine).WaitForSaves(TimeSpan.FromSeconds(10)));
            // Two lines are expected because only the two deaths end a run; the one begun with
            // PLAY is still going.
            Assert.True(RunHistory.Of(road.Engine).WaitUntilWritten(2, TimeSpan.FromSeconds(10)));
        }

        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, DailyClimb.FileName)));
        var day = Assert.Single(doc.RootElement.GetProperty("days").EnumerateArray());
        // Both runs die after about a second without scoring, hence a best of 0 beside 2 attempts.
        Assert.Equal(("2026-03-01", 0, 2), (day.GetProperty("date").GetString(), day.GetProperty("best").GetInt32(), day.GetProperty("attempts").GetInt32()));
        var modes = File.ReadAllLines(Path.Combine(dir, RunHistory.FileName)).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("mode").GetString());
        Assert.Equal(new[] { "daily", "daily" }, modes);
        var best = ReplayFile.Read(Path.Combine(dir, ReplayStore.FolderName, ReplayStore.BestDailyName));
        Assert.Equal(567998407, best.Seed);
        Assert.False(File.Exists(Path.Combine(dir, ReplayStore.FolderName, ReplayStore.BestName(false))), "a daily run took the normal mode's best");
    }

    [Fact]
    public void The_file_keeps_the_last_60_days_and_reads_back_what_it_wrote()
    {
        var path = Path.Combine(dir, DailyClimb.FileName);
        var log = new DeveloperLog(null, false);
        var records = DailyRecords.Load(path, log);
        var first = Day("2026-01-01");
        for (int i = 0; i < 70; i++)
        {
            records.Add(first.AddDays(i), 10 + i, 0);
            // The nine stars must not be kept either: stars only decide between equal scores.
            records.Add(first.AddDays(i), 5, 9); // a worse second attempt: counted, not the best
        }
        Assert.True(records.Add(first.AddDays(69), 79, 1)); // as high, more stars: the new best
        records.Write(records.ToJson());

        var back = DailyRecords.Load(path, log);
        Assert.Equal(60, back.Days.Count);
        // Days run oldest first. Of days 0 to 69 the first ten are dropped, so day 10 leads with a
        // best of 10 + 10 = 20.
        Assert.Equal(first.AddDays(10), back.Days[0].Date);
        Assert.Equal(new DailyDay(first.AddDays(10), 20, 0, 2), back.Days[0]);
        Assert.Equal(new DailyDay(first.AddDays(69), 79, 1, 3), back.Days[^1]);
        // Day 5 was dropped, and asking for a day that isn't kept gives a zeroed record, not null
        // or an exception.
        Assert.Equal(new DailyDay(first.AddDays(5), 0, 0, 0), back.Day(first.AddDays(5)));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Valid JSON counts as damaged too when its shape or a value is wrong: an array at the root,
    /// an unreadable date, a negative best, or text in place of a number.
    /// </summary>
    public static TheoryData<string> DamagedFiles() => new()
    {
        "{\"days\":[{\"date\":\"2026-03-01\",\"best\":4,\"att", // cut short
        "[1,2,3]",
        "{\"days\":[{\"date\":\"yesterday\",\"best\":4,\"stars\":0,\"attempts\":1}]}",
        "{\"days\":[{\"date\":\"2026-03-01\",\"best\":-4,\"stars\":0,\"attempts\":1}]}",
        "{\"days\":[{\"date\":\"2026-03-01\",\"best\":\"many\",\"stars\":0,\"attempts\":1}]}",
        "\u00ff\u00fe not text",
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_with_one_log_line_and_the_settings_stay(string content)
    {
        var path = Path.Combine(dir, DailyClimb.FileName);
        File.WriteAllText(path, content);
        File.WriteAllText(Path.Combine(dir, "settings.json"), """{"int":{"TutorialDone":1,"PALETTE":20,"Stars":77},"float":{},"string":{}}""");
        // Each script line starts with the frame its click happens on, so 900 frames leave time
        // for the menu, the panel and the start of a run.
        var (code, _, stderr) = Replays.ReplayFidelityTests.Program(new[]
        {
            "--headless", "--data-dir", dir, "--date", "2026-03-01", "--frames", "900", "--input", Script("300 click DailyButton", "330 click DailyPlayButton"),
        });
        Assert.True(code == 0, stderr);

        var aside = Assert.Single(Directory.GetFiles(dir, DailyClimb.FileName + ".corrupt-*"));
        // The last case also survives this round trip: its first two characters are written as
        // UTF-8, so they are not read back as a byte-order mark.
        Assert.Equal(content, File.ReadAllText(aside));
        var log = File.ReadAllLines(Path.Combine(dir, "logs", "developer.log")).Where(l => l.Contains("daily:", StringComparison.Ordinal)).ToList();
        Assert.Single(log);
        Assert.Contains("kept it as " + Path.GetFileName(aside), log[0]);
        using var settings = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "settings.json")));
        // The 77 stars written above show that setting the daily file aside did not reset the
        // settings.
        Assert.Equal(77, settings.RootElement.GetProperty("int").GetProperty("Stars").GetInt32());
        Assert.Empty(Directory.GetFiles(dir, "settings.json.corrupt-*"));
    }

    private string Script(params string[] lines)
    {
        var path = Path.Combine(dir, "script.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    [Fact]
    public void The_panel_shows_today_the_attempts_and_the_last_30_days_from_the_file()
    {
        // 2026-03-01 and the 40 days before: day i (0 the oldest) best 2i, played every third day; today best 80, 7 attempts
        var today = Day("2026-03-01");
        var records = new DailyRecords(Path.Combine(dir, DailyClimb.FileName));
        for (int i = 0; i < 40; i++)
            if (i % 3 == 0) records.Add(today.AddDays(i - 40), 2 * i, 0);
        // The 80 comes on the fourth of seven attempts, so neither the first nor the last score
        // can pass for the best. It also tops the highest earlier day, 2 * 39 = 78, and so sets
        // the chart's scale.
        for (int a = 0; a < 7; a++) records.Add(today, a == 3 ? 80 : 1, 0);
        records.Write(records.ToJson());

        using var road = new GameRoad(Returning, dataDirectory: dir);
        DailyClimb.Of(road.Engine).Date = today;
        road.StartAtSplash();
        Assert.Equal("1", road.Shown(MenuScene.DailyButtonName + "Day")!.GetComponent<Text>()!.text);
        road.Click(MenuScene.DailyButtonName);
        string? TextOf(string name) => road.Shown(name)?.GetComponent<Text>()?.text;
        Assert.Equal("2026-03-01", TextOf("DailyDate"));
        Assert.Equal("80", TextOf("DailyBestValue"));
        Assert.Equal("7", TextOf("DailyAttemptsValue"));
        Assert.Equal("TOP 80", TextOf("DailyChartTop"));
        Assert.Equal(("01-31", "03-01"), (TextOf("DailyChartFirst"), TextOf("DailyChartLast")));

        // the chart's 30 days are 01-31 to 03-01: slot j is day i = j + 11; played when i % 3 == 0, and today (j = 29)
        var played = Enumerable.Range(0, 30).Where(j => j == 29 || (j + 11) % 3 == 0).ToList();
        // Looks one slot past the chart's 30, so an extra bar would fail; days without an attempt
        // must have no bar at all.
        Assert.Equal(played, Enumerable.Range(0, 31).Where(j => road.Shown("DailyBar" + j) is not null));
        float Height(int j) => road.Shown("DailyBar" + j)!.GetComponent<RectTransform>()!.sizeDelta.Y;
        Assert.Equal(300f, Height(29), 2);
        // Slot 25 is day 36 with a best of 72, so 300 * 72 / 80 = 270; slot 1 is day 12 with 24,
        // so 90. The last argument compares to two decimals.
        Assert.Equal(300f * 2 * 36 / 80, Height(25), 2);
        Assert.Equal(300f * 2 * 12 / 80, Height(1), 2);

        road.Click(MenuScene.DailyBackButtonName);
        Assert.Null(road.Shown(MenuScene.DailyPanelName));
        Assert.NotNull(road.Shown(MenuScene.PlayButtonName));
    }

    [Fact]
    public void A_fresh_player_sees_no_best_and_no_bars()
    {
        using var road = new GameRoad(Returning, dataDirectory: dir);
        DailyClimb.Of(road.Engine).Date = Day("2026-03-01");
        road.StartAtSplash();
        road.Click(MenuScene.DailyButtonName);
        // A dash, not 0, sets a day never played apart from one whose best is 0.
        Assert.Equal("-", road.Shown("DailyBestValue")!.GetComponent<Text>()!.text);
        Assert.Equal("0", road.Shown("DailyAttemptsValue")!.GetComponent<Text>()!.text);
        Assert.DoesNotContain(Enumerable.Range(0, 30), j => road.Shown("DailyBar" + j) is not null);
        // Opening the panel only reads: without a run, no daily.json is created.
        Assert.False(File.Exists(Path.Combine(dir, DailyClimb.FileName)));
    }
}
