namespace Roomrise.Game.Tests.Host;

/// <summary>
/// Paths that cannot be used: a recording into a folder that is not there, a recording the disk refuses, and a
/// home (HOME, XDG_DATA_HOME) that is a file. Each is said on standard error, naming what was wrong, with an exit
/// code that is not 0.
/// </summary>
public sealed class PathFaultTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("roomrise-paths-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    private static (int code, string stderr) Run(params string[] args)
    {
        var err = new StringWriter();
        int code = Launcher.Run(args, new StringWriter(), err, HostFixture.Register);
        return (code, err.ToString());
    }

    [Fact]
    public void A_recording_into_a_folder_that_is_not_there_is_refused_and_no_folder_is_made()
    {
        var missing = Path.Combine(root, "no", "such", "folder");
        var (code, stderr) = Run("--headless", "--frames", "5", "--seed", "1", "--data-dir", Path.Combine(root, "data"), "--record", Path.Combine(missing, "rec.txt"));
        Assert.Equal(Launcher.BadUsage, code);
        Assert.Equal($"roomrise: --record: cannot write '{Path.Combine(missing, "rec.txt")}': there is no folder '{missing}'", stderr.Trim());
        Assert.False(Directory.Exists(Path.Combine(root, "no")), "the missing folders were made");
    }

    [Fact]
    public void A_recording_the_disk_refuses_is_reported_and_the_run_ends_with_an_error()
    {
        if (!File.Exists("/dev/full")) return; // Linux's always-full device
        var script = Path.Combine(root, "taps.txt");
        File.WriteAllText(script, "3 tap\n8 tap\n");
        var data = Path.Combine(root, "data");
        var (code, stderr) = Run("--headless", "--frames", "20", "--seed", "1", "--data-dir", data, "--input", script, "--record", "/dev/full");
        Assert.Equal(Launcher.RecordingFailed, code);
        Assert.StartsWith("roomrise: --record: the recording to '/dev/full' is not whole: No space left on device", stderr.Trim());
        // the run itself went as asked, and saved the player's taps
        Assert.Contains("\"taps\": 2", File.ReadAllText(Path.Combine(data, "settings.json")));
        Assert.Contains(File.ReadAllLines(Path.Combine(data, "logs", "developer.log")), l => l.Contains("[error] saving failed: " + InputRecorder.ProblemName));
    }

    [Fact]
    public void A_recording_with_nothing_to_record_but_its_end_is_reported_too()
    {
        if (!File.Exists("/dev/full")) return;
        var (code, stderr) = Run("--headless", "--frames", "3", "--seed", "1", "--data-dir", Path.Combine(root, "data"), "--record", "/dev/full");
        Assert.Equal(Launcher.RecordingFailed, code);
        Assert.Contains("--record: the recording to '/dev/full' is not whole", stderr);
    }

    /// <summary>Run as a program of its own: the variables are the process's.</summary>
    [Theory]
    [InlineData("HOME")]
    [InlineData("XDG_DATA_HOME")]
    public void A_home_that_is_a_file_is_named_by_its_variable_and_path(string variable)
    {
        if (!OperatingSystem.IsLinux()) return;
        var file = Path.Combine(root, "a file");
        File.WriteAllText(file, "not a folder");
        var env = new Dictionary<string, string?> { [variable] = file };
        if (variable == "HOME") env["XDG_DATA_HOME"] = null;
        using var game = GameProcess.Start(new[] { "--headless", "--frames", "3", "--seed", "1" }, env);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)), "the program did not end");
        Assert.Equal(Launcher.BadUsage, game.ExitCode);
        var said = game.StandardError.Trim();
        Assert.StartsWith($"roomrise: cannot make the data directory '{file}/", said);
        Assert.Contains($"from {variable}='{file}': '{file}' is a file, not a directory", said);
        Assert.DoesNotContain("--data-dir ''", said);
        Assert.DoesNotContain("--data-dir: cannot use", said);
    }
}
