
/*
 * Drives the command line inside the test process, with string writers standing in for the
 * console, and judges it by exit code, standard output and standard error. Refused options, scenes
 * and input scripts must give code 2 and a message on standard error, while good runs give 0.
 * Tests of parsed values skip the launcher and call CommandLine.Parse directly. Runs that get as
 * far as logging are pointed at the test's own temporary directory through --data-dir, and Dispose
 * deletes it with whatever they left there.
 */
namespace Roomrise.Game.Tests.Host;

public sealed class CommandLineTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("roomrise-cli-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// The writers are new on each call, so a test can run the launcher several times without
    /// mixing the outputs.
    /// </summary>
    private (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Launcher.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// The second value is the option that must be blamed. "--frames --headless" blames --frames
    /// because the next option is not accepted as its value, "--seed 99999999999" is beyond a
    /// 32-bit integer (at most 2147483647), and "--date 2026-02-30" has the right form but names no
    /// real day. Where two options exclude each other, the expected name is the one that cannot be
    /// combined, such as --screenshot with --headless.
    /// </summary>
    [Theory]
    [InlineData("--nope", "--nope")]
    [InlineData("stray", "stray")]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames --headless", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames -3", "--frames")]
    [InlineData("--frames ten", "--frames")]
    [InlineData("--seed", "--seed")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--seed 99999999999", "--seed")]
    [InlineData("--ads", "--ads")]
    [InlineData("--ads sometimes", "--ads")]
    [InlineData("--analytics-url", "--analytics-url")]
    [InlineData("--analytics-url file:///tmp/x", "--analytics-url")]
    [InlineData("--analytics-url collector.local/x", "--analytics-url")]
    [InlineData("--catalogue", "--catalogue")]
    [InlineData("--catalogue ftp://127.0.0.1/catalogue.json", "--catalogue")]
    [InlineData("--catalogue catalogue.json", "--catalogue")]
    [InlineData("--screenshot 10", "--screenshot")]
    [InlineData("--screenshot x:shot.png", "--screenshot")]
    [InlineData("--screenshot 5:", "--screenshot")]
    [InlineData("--headless --screenshot 5:a.png", "--screenshot")]
    [InlineData("--headless --preview rooms", "--preview")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--input", "--input")]
    [InlineData("--record", "--record")]
    [InlineData("--scene", "--scene")]
    // the benchmarks are a program of their own (bench/Roomrise.Bench): the game knows no such option
    [InlineData("--bench runtime", "--bench")]
    [InlineData("--input /nonexistent/script.txt", "--input")]
    // the menu's crazy-mode button replaced the development option
    [InlineData("--crazy", "--crazy")]
    [InlineData("--replay", "--replay")]
    [InlineData("--date", "--date")]
    [InlineData("--date 2026-02-30", "--date")]
    [InlineData("--date 2026-13-01", "--date")]
    [InlineData("--date 2026-3-1", "--date")]
    [InlineData("--date 01/03/2026", "--date")]
    [InlineData("--date today", "--date")]
    [InlineData("--replay r.replay --autoplay", "--autoplay")]
    [InlineData("--replay r.replay --record out.txt", "--record")]
    [InlineData("--replay r.replay --scene GameScene", "--scene")]
    public void A_bad_command_line_is_one_line_naming_the_option_and_exit_2(string args, string named)
    {
        // Splitting on single spaces turns "--frames -3" into two arguments, so a case in the
        // table cannot hold an argument that itself contains a space.
        var (code, stdout, stderr) = Run(args.Split(' '));
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        // The message ends with a line break, which would otherwise count as a second, empty line.
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(named, lines[0]);
    }

    [Fact]
    public void An_unknown_scene_is_refused_before_anything_runs()
    {
        var (code, _, stderr) = Run("--headless", "--frames", "5", "--data-dir", dir, "--scene", "NoSuchScene");
        Assert.Equal(2, code);
        Assert.Contains("--scene", stderr);
        Assert.Contains("NoSuchScene", stderr);
    }

    [Theory]
    [InlineData("5 tap\nbogus", 2)]
    [InlineData("# comment\n\n0 tap", 3)]
    [InlineData("x tap", 1)]
    [InlineData("5", 1)]
    [InlineData("5 jump", 1)]
    [InlineData("5 tap now", 1)]
    [InlineData("5 down 10", 1)]
    [InlineData("5 down 10 y", 1)]
    [InlineData("5 up 1 2 3", 1)]
    [InlineData("5 move 1", 1)]
    [InlineData("5 wheel 1 2", 1)]
    [InlineData("5 wheel 1 2 up", 1)]
    [InlineData("5 tap\n6 wheel 1 2 NaN", 2)]
    [InlineData("5 key", 1)]
    [InlineData("5 key NoSuchKey", 1)]
    [InlineData("1 quit\n5 key 7", 2)]
    [InlineData("5 click", 1)]
    [InlineData("5 quit now", 1)]
    [InlineData("-1 tap", 1)]
    public void A_malformed_script_line_is_named_by_its_number_and_exit_2(string script, int badLine)
    {
        var path = Path.Combine(dir, "script.txt");
        File.WriteAllText(path, script);
        var (code, _, stderr) = Run("--headless", "--frames", "5", "--data-dir", dir, "--input", path);
        Assert.Equal(2, code);
        Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"line {badLine}:", stderr);
        // A missing log shows that the whole script was checked before the run began, even when
        // its first line was good.
        Assert.False(File.Exists(Path.Combine(dir, "logs", "developer.log")), "nothing should have started");
    }

    [Fact]
    public void Help_prints_every_option()
    {
        var (code, stdout, stderr) = Run("--help");
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        // This list is kept by hand, so a new option is covered only once its name is added here.
        foreach (var opt in new[] { "--data-dir", "--headless", "--frames", "--seed", "--input", "--record", "--autoplay",
                     "--autoplay-crazy", "--screenshot", "--ads", "--catalogue", "--scene", "--preview", "--dev", "--verbose", "--version", "--help" })
            Assert.Contains(opt, stdout);
        Assert.DoesNotContain("--bench", stdout);
    }

    [Fact]
    public void Version_prints_the_version_of_the_build_which_the_credits_show_too()
    {
        // the one place the version is set
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (repo is not null && !File.Exists(Path.Combine(repo.FullName, "Roomrise.sln"))) repo = repo.Parent;
        // The search climbs from the test binaries to the folder holding Roomrise.sln; if none is
        // found, repo is null and the test fails here.
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(repo!.FullName, "Directory.Build.props"));
        // Single throws unless the file has exactly one Version element, so a second definition
        // fails the test.
        var version = props.Descendants("Version").Single().Value;
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);

        var (code, stdout, stderr) = Run("--version");
        // Line endings are normalised so that the comparison also holds where a new line is
        // "\r\n".
        Assert.Equal((0, $"Roomrise {version}\n", ""), (code, stdout.ReplaceLineEndings("\n"), stderr));
        // before anything else, as --help: nothing starts, so no log is opened
        Assert.Equal(0, Run("--data-dir", dir, "--headless", "--version").code);
        Assert.False(Directory.Exists(Path.Combine(dir, "logs")), "nothing should have started");

        // the credits panel, opened from the menu, shows it
        using var road = new GameRoad().StartAtSplash();
        // Null before the click proves that the text found afterwards comes from opening the
        // panel.
        Assert.Null(road.Shown(MenuScene.CreditsVersionName));
        road.Click(MenuScene.CreditsButtonName);
        Assert.Equal($"VERSION {version}", road.Shown(MenuScene.CreditsVersionName)?.GetComponent<Text>()?.text);
    }

    [Fact]
    public void Good_options_reach_the_engine_options()
    {
        // A leading dash does not rule out a value: seed -4 is kept, although a negative frame
        // count is refused. Repeated --screenshot options add up in order, and only the first
        // colon separates frame from file, so "7:b:c.png" gives 7 and "b:c.png".
        var cl = CommandLine.Parse(new[] { "--data-dir", dir, "--frames", "12", "--seed", "-4", "--ads", "failshow",
            "--autoplay", "--scene", "GameScene", "--screenshot", "3:a.png", "--screenshot", "7:b:c.png", "--verbose" });
        Assert.Equal((dir, 12, -4, "failshow", true, "GameScene", true), (cl.DataDirectory, cl.Frames, cl.Seed, cl.AdsMode, cl.Autoplay, cl.Scene, cl.Verbose));
        Assert.Equal(new[] { (3, "a.png"), (7, "b:c.png") }, cl.Screenshots);
        Assert.False(cl.AutoplayCrazy);
        Assert.False(cl.Dev);
        Assert.True(CommandLine.Parse(new[] { "--headless", "--dev" }).Dev);
        // The crazy option alone turns on both flags, whereas plain --autoplay above leaves
        // AutoplayCrazy false.
        var crazy = CommandLine.Parse(new[] { "--autoplay-crazy" });
        Assert.Equal((true, true), (crazy.Autoplay, crazy.AutoplayCrazy));
    }

    [Theory]
    [InlineData("http://127.0.0.1:8080/catalogue.json")]
    [InlineData("https://games.example/catalogue.json")]
    public void A_catalogue_address_is_kept_as_given_and_none_means_none(string url)
    {
        Assert.Equal(url, CommandLine.Parse(new[] { "--catalogue", url }).CatalogueUrl);
        // Without the option the address is null, which lets callers tell "not given" from a given
        // address.
        Assert.Null(CommandLine.Parse(new[] { "--headless" }).CatalogueUrl);
    }

    [Fact]
    public void A_headless_run_stops_after_its_frames_and_logs_in_the_data_directory()
    {
        var (code, _, stderr) = Run("--headless", "--frames", "30", "--seed", "1", "--data-dir", dir);
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        // The launcher has returned by now, so the closing line with the frame count must already
        // be on disk.
        var log = File.ReadAllText(Path.Combine(dir, "logs", "developer.log"));
        Assert.Contains("[info] Roomrise stopped after 30 frames", log);
    }
}
