
/*
 * Runs the launcher headless inside the test process and judges each run by its exit code and by
 * the settings.json and developer log it leaves. A test makes a data directory per run under one
 * temporary root, writes an input script there if it needs one, calls the launcher, and only then
 * reads the files. Runs that must match get separate directories but the same seed and input.
 * Their settings are compared as text, and their logs with the time cut from each line.
 */
namespace Roomrise.Game.Tests.Host;

public sealed class HostRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so directory names such as "a" and "b" can recur
    /// between tests without meeting.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("roomrise-host-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    private string NewDir(string name) => Directory.CreateDirectory(Path.Combine(root, name)).FullName;

    private string Script(params string[] lines)
    {
        // The GUID keeps several scripts written by one test apart; they lie under root and go
        // with it in Dispose.
        var path = Path.Combine(root, $"script{Guid.NewGuid():N}.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    private static (int code, string stderr) Run(Action<GameEngine> scenes, params string[] args)
    {
        var err = new StringWriter();
        // Standard output goes to a writer that is dropped; only the exit code and standard error
        // come back.
        int code = Launcher.Run(args, new StringWriter(), err, scenes);
        return (code, err.ToString());
    }

    /// <summary>
    /// Throws if the run left no settings.json, so a test that calls this also requires that the
    /// file was written.
    /// </summary>
    private static string Settings(string dir) => File.ReadAllText(Path.Combine(dir, "settings.json"));

    /// <summary>The developer log without the time at the start of each line.</summary>
    private static string[] LogWithoutTimes(string dir) =>
        File.ReadAllLines(Path.Combine(dir, "logs", "developer.log")).Select(l => l[(l.IndexOf(' ') + 1)..]).ToArray();

    [Fact]
    public void The_same_seed_and_script_give_the_same_settings_and_log()
    {
        var script = Script("3 tap", "10 tap", "11 tap", "20 key H", $"25 click {HostFixture.ButtonName}", "40 key Space", "41 down 100 200", "45 up 100 200");
        string a = NewDir("a"), b = NewDir("b"), c = NewDir("c");
        // TapCounter folds each roll into the stored value as rolls * 31 + roll: rolls of 5 and
        // then 9 give 5, then 164. The settings therefore depend on the value and the order of the
        // draws, which is what the comparisons below rely on.
        foreach (var (dir, seed) in new[] { (a, "7"), (b, "7"), (c, "8") })
            Assert.Equal(0, Run(HostFixture.Register, "--headless", "--frames", "60", "--seed", seed, "--data-dir", dir, "--input", script).code);

        Assert.Equal(Settings(a), Settings(b));
        Assert.Equal(LogWithoutTimes(a), LogWithoutTimes(b));
        Assert.NotEqual(Settings(a), Settings(c)); // the seed does reach the game's random source
        Assert.Contains("\"taps\": 6", Settings(a)); // three taps, the click, Space and the pointer pressed by hand
        Assert.Contains($"\"{HostFixture.ButtonName}\": 2", Settings(a)); // the click and the down at its centre
        Assert.Contains("\"lastKey\": \"H\"", Settings(a));
    }

    [Fact]
    public void The_real_game_replays_the_same_with_the_same_seed_and_autoplay()
    {
        string a = NewDir("a"), b = NewDir("b");
        foreach (var dir in new[] { a, b })
            Assert.Equal(0, Run(GameScenes.Register, "--headless", "--frames", "600", "--seed", "3", "--autoplay", "--data-dir", dir).code);
        // A run may end without a settings file, so both runs must agree on whether there is one
        // before the contents are compared.
        Assert.Equal(File.Exists(Path.Combine(a, "settings.json")), File.Exists(Path.Combine(b, "settings.json")));
        if (File.Exists(Path.Combine(a, "settings.json"))) Assert.Equal(Settings(a), Settings(b));
        Assert.Equal(LogWithoutTimes(a), LogWithoutTimes(b));
    }

    [Fact]
    public void Quit_in_the_script_stops_the_run_on_its_frame()
    {
        var dir = NewDir("q");
        // There is no --frames here, so the quit on frame 12 is what ends the run. The tap on
        // frame 20 is never reached, which leaves one tap in the settings.
        Assert.Equal(0, Run(HostFixture.Register, "--headless", "--seed", "1", "--data-dir", dir, "--input", Script("5 tap", "12 quit", "20 tap")).code);
        Assert.Contains("[info] Roomrise stopped after 12 frames", LogWithoutTimes(dir));
        Assert.Contains("\"taps\": 1", Settings(dir));
    }

    [Fact]
    public void Clicking_a_missing_or_hidden_button_logs_its_name_and_the_run_goes_on()
    {
        var dir = NewDir("m");
        var (code, _) = Run(HostFixture.Register, "--headless", "--frames", "30", "--data-dir", dir,
            "--input", Script("5 click NoSuchButton", "6 click HiddenButton", "8 tap"));
        Assert.Equal(0, code);
        var log = LogWithoutTimes(dir);
        Assert.Contains(log, l => l.StartsWith("[error]") && l.Contains("\"NoSuchButton\""));
        // HiddenButton exists in the scene but is inactive, and it gets the same kind of error
        // line as a name that does not exist.
        Assert.Contains(log, l => l.StartsWith("[error]") && l.Contains("\"HiddenButton\""));
        // The tap comes after both failed clicks, so a count of 1 shows that the run went on and
        // that neither click landed as a tap.
        Assert.Contains("\"taps\": 1", Settings(dir));
    }

    [Fact]
    public void A_recorded_session_replays_to_the_same_settings()
    {
        string first = NewDir("rec"), replay = NewDir("replay");
        var recording = Path.Combine(root, "recorded.txt");
        // The script presses and releases within one frame (16), uses a fractional coordinate, and
        // turns the wheel both ways. The pointer is held from frame 36 to 40, and frame 39 has no
        // line of its own: TapCounter still writes an entry for it, with the position from frame
        // 38.
        var script = Script("2 tap", "2 key W", "9 down 100 200", "15 up 100 200", "16 down 5 5", "16 up 5 5", "30 key H", $"33 click {HostFixture.ButtonName}",
            "36 down 200 300", "37 move 200 330", "38 move 210 370.5", "40 up 210 370.5", "42 wheel 50 60 -2", "43 wheel 50 60 1.5", "44 move 1 1");
        Assert.Equal(0, Run(HostFixture.Register, "--headless", "--frames", "50", "--seed", "4", "--data-dir", first, "--input", script, "--record", recording).code);
        // the drag and the wheel reached the game: they must replay too
        Assert.Contains("37:200,330;38:210,370.5;39:210,370.5;", Settings(first));
        Assert.Contains("42:-2@50,60;43:1.5@50,60;", Settings(first));

        var recorded = File.ReadAllLines(recording);
        // The frame limit of the first run is recorded as a quit, so the replay below needs no
        // --frames to stop on the same frame.
        Assert.Equal("50 quit", recorded[^1]);
        Assert.Contains("37 move 200 330", recorded);
        Assert.Contains("43 wheel 50 60 1.5", recorded);
        Assert.DoesNotContain(recorded, l => l.StartsWith("44 ", StringComparison.Ordinal)); // the pointer passing by is nothing the game reads
        Assert.DoesNotContain(recorded, l => l.Contains("tap") || l.Contains("click")); // what the player did, not the script's words

        // The seed must be given again: the recording supplies the input, but the rolls stored in
        // the settings are drawn from the seeded source.
        Assert.Equal(0, Run(HostFixture.Register, "--headless", "--seed", "4", "--data-dir", replay, "--input", recording).code);
        Assert.Equal(Settings(first), Settings(replay));
        Assert.Contains("[info] Roomrise stopped after 50 frames", LogWithoutTimes(replay));
    }

    [Fact]
    public void The_autoplayer_taps_and_presses_listed_buttons_only()
    {
        static void Scenes(GameEngine engine)
        {
            HostFixture.Register(engine);
            // One listed button is hidden and one is shown, while ShopButton is shown but left
            // off, so being listed and being clickable are tested separately.
            AutoplayButtons.Of(engine).Add("HiddenButton", HostFixture.ButtonName);
        }
        string a = NewDir("a"), b = NewDir("b");
        foreach (var dir in new[] { a, b })
            Assert.Equal(0, Run(Scenes, "--headless", "--frames", "900", "--seed", "5", "--autoplay", "--data-dir", dir).code);
        using var doc = System.Text.Json.JsonDocument.Parse(Settings(a));
        var ints = doc.RootElement.GetProperty("int");
        Assert.True(ints.GetProperty("taps").GetInt32() >= 10, Settings(a));
        // the shown button is pressed again and again, the hidden one never
        Assert.True(ints.GetProperty(HostFixture.ButtonName).GetInt32() >= 5, Settings(a));
        // PressableBox writes the key with its name only when it is pressed, so a missing key
        // means no press at all.
        Assert.False(ints.TryGetProperty("HiddenButton", out _));
        Assert.False(ints.TryGetProperty("ShopButton", out _)); // shown, but not on the list
        Assert.Equal(Settings(a), Settings(b));
    }
}
