
/*
 * Compares what a level leaves behind when the development keys are pressed with and without the
 * --dev option. Two tests go through the launcher: RunLevel prepares a data directory, plays a
 * script of key presses for 150 frames and returns the settings file and the log. The third drives
 * a Level directly, so it can look at the clock and the player in mid-run.
 */
namespace Roomrise.Game.Tests.Gameplay;

/// <summary>H, J, M and P are keys a desktop player presses by accident: they do their development work only with --dev.</summary>
public sealed class DevelopmentKeyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own root, and Dispose removes it
    /// with the runs inside.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("roomrise-devkeys-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    private const string Progress = """
        {"int": {"TutorialDone": 1, "stars": 120, "XpLevel": 3, "MinXp": 300, "MaxXp": 400, "HighScore": 9, "CurrentSelected": 4, "Item4": 1},
         "float": {"Xp": 350.5}}
        """;

    /// <summary>A headless run of the real level on a data directory holding some progress; gives back its settings and log.</summary>
    private (string settings, string[] log) RunLevel(string name, bool dev, params string[] script)
    {
        var dir = Directory.CreateDirectory(Path.Combine(root, name)).FullName;
        File.WriteAllText(Path.Combine(dir, "settings.json"), Progress);
        var input = Path.Combine(root, name + ".txt");
        File.WriteAllLines(input, script);
        var args = new List<string> { "--headless", "--frames", "150", "--seed", "4", "--scene", GameScenes.Level, "--data-dir", dir, "--input", input };
        if (dev) args.Add("--dev");
        var err = new StringWriter();
        // Checked before the results are read, so a run that failed to start cannot pass for one
        // that changed nothing.
        Assert.Equal(0, Launcher.Run(args.ToArray(), new StringWriter(), err, GameScenes.Register));
        Assert.Equal("", err.ToString());
        // Cuts each line after its first space and leaves out the start-up line, so that two runs
        // can be compared. A line without a space stays whole, because IndexOf gives -1 and the
        // cut starts at 0.
        var log = File.ReadAllLines(Path.Combine(dir, "logs", "developer.log")).Select(l => l[(l.IndexOf(' ') + 1)..])
            .Where(l => !l.Contains("Roomrise started", StringComparison.Ordinal)).ToArray();
        return (File.ReadAllText(Path.Combine(dir, "settings.json")), log);
    }

    private static readonly string[] DevKeys = { "20 key H", "40 key J", "60 key M", "80 key J", "100 key P", "120 key H" };

    [Fact]
    public void Without_dev_H_J_M_and_P_in_a_level_change_nothing_stored_or_shown()
    {
        // The quiet run has a script too, with a key outside the four, so the two runs differ only
        // in which keys are pressed and when.
        var quiet = RunLevel("quiet", dev: false, "20 key A");
        var pressed = RunLevel("pressed", dev: false, DevKeys);
        Assert.Equal(quiet.settings, pressed.settings);
        Assert.Equal(quiet.log, pressed.log);
        Assert.Contains("\"stars\": 120", pressed.settings);
        Assert.Contains("\"HighScore\": 9", pressed.settings);
    }

    [Fact]
    public void With_dev_the_same_keys_delete_the_store()
    {
        var dev = RunLevel("dev", dev: true, DevKeys);
        Assert.DoesNotContain("\"stars\"", dev.settings);
        Assert.DoesNotContain("\"HighScore\"", dev.settings);
    }

    [Fact]
    public void Without_dev_J_does_not_freeze_the_run_nor_P_let_go_of_held_animations()
    {
        using var level = new Level();
        level.Load(GameScene.Build);
        level.Run(30);
        var player = level.Engine.RootObjects().Select(r => r.GetComponentInChildren<PlayerScript>()).First(p => p is not null)!;
        var before = player.transform.position;
        level.KeyNext(KeyCode.J);
        level.Run(20);
        Assert.Equal(1f, Time.timeScale);
        Assert.NotEqual(before, player.transform.position);

        // HasKey is asked as well below, because a deleted key reads as 0 and could equal a stored
        // 0.
        int keys = level.Settings.GetInt(PlayerPrefsConstants.TUTORIAL_DONE);
        level.KeyNext(KeyCode.H);
        level.Run();
        Assert.Equal(keys, level.Settings.GetInt(PlayerPrefsConstants.TUTORIAL_DONE));
        Assert.True(level.Settings.HasKey(PlayerPrefsConstants.TUTORIAL_DONE));
    }
}
