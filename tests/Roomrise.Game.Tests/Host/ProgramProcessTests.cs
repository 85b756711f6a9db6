using System.Diagnostics;

namespace Roomrise.Game.Tests.Host;

/// <summary>The program as a user starts it: a separate process, its exit code and its standard error.</summary>
public sealed class ProgramProcessTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("roomrise-proc-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    private static (int code, string stdout, string stderr) Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(Launcher).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = ChildProcess.Start(psi);
        // Both streams are read while the program runs. If they were read only after the wait, a
        // full pipe could block the program and the wait would run out.
        var stdout = p.Process.StandardOutput.ReadToEndAsync();
        var stderr = p.Process.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) throw new TimeoutException("the program did not end"); // and is killed on the way out
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public async Task A_terminated_run_ends_like_a_quit()
    {
        var dir = Path.Combine(root, "term");
        var log = Path.Combine(dir, "logs", "developer.log");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, UseShellExecute = false };
        // No --frames is given, so the run has no end of its own and only the termination below
        // should stop it.
        foreach (var a in new[] { typeof(Launcher).Assembly.Location, "--headless", "--seed", "1", "--data-dir", dir }) psi.ArgumentList.Add(a);
        using var p = ChildProcess.Start(psi); // killed on the way out, whatever the test found
        var stderr = p.Process.StandardError.ReadToEndAsync();
        // wait (boundedly) until it runs frames, then ask it to stop as a service manager would
        for (int i = 0; i < 600 && !(File.Exists(log) && ReadShared(log).Contains("loaded")); i++) Thread.Sleep(50);
        // The "loaded" line comes from building a scene; the pause gives the program time to get
        // into its frames.
        Thread.Sleep(200);
        p.Terminate();
        if (!p.WaitForExit(30_000)) Assert.Fail("the program ignored SIGTERM");
        Assert.Equal(0, p.ExitCode);
        // The frame count depends on the speed of the machine, so any number is accepted. The line
        // itself shows that the program shut down in order and was not cut off.
        Assert.Matches(@"\[info\] Roomrise stopped after \d+ frames", ReadShared(log));
        Assert.Equal("", await stderr);
    }

    /// <summary>A closed terminal (SIGHUP) and SIGQUIT end the run as SIGTERM does: through the quit path, saving on the way.</summary>
    [Theory]
    [InlineData(ChildProcess.SigHup)]
    [InlineData(ChildProcess.SigQuit)]
    public void A_hang_up_or_a_quit_signal_ends_the_run_like_a_quit(int signal)
    {
        var dir = Path.Combine(root, $"signal-{signal}");
        using var game = GameProcess.Start(new[] { "--headless", "--seed", "1", "--data-dir", dir });
        // the menu writes the settings on its first frame: the run is under way once they are on disk
        Assert.True(game.WaitForLog("scene \"MenuScene\" loaded", TimeSpan.FromSeconds(60)), "the run never reached the menu: " + game.StandardError);
        Thread.Sleep(200);
        game.Child.Signal(signal);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), $"the program ignored signal {signal}");
        Assert.True(game.ExitCode == 0, $"signal {signal}: exit code {game.ExitCode}: {game.StandardError}");
        Assert.Matches(@"\[info\] Roomrise stopped after \d+ frames", game.Log());
        Assert.Equal("", game.StandardError);
        Assert.True(File.Exists(Path.Combine(dir, "settings.json")), "the settings were not saved");
    }

    [Fact]
    public void A_run_without_a_frame_limit_left_by_a_test_is_ended_in_its_cleanup()
    {
        var dir = Path.Combine(root, "left");
        var log = Path.Combine(dir, "logs", "developer.log");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        foreach (var a in new[] { typeof(Launcher).Assembly.Location, "--headless", "--seed", "1", "--data-dir", dir }) psi.ArgumentList.Add(a);
        Process watch;
        using (var p = ChildProcess.Start(psi))
        {
            // A second handle on the same process, taken while it is still running. It outlasts
            // the disposal of p and can then tell whether the process really ended.
            watch = Process.GetProcessById(p.Id);
            for (int i = 0; i < 600 && !(File.Exists(log) && ReadShared(log).Contains("loaded")); i++) Thread.Sleep(50);
            Assert.False(p.HasExited); // it runs on by itself: nothing but the cleanup ends it
        }
        // If the cleanup did not work, the process tree is killed here before the test fails, so
        // that the failure leaves nothing running.
        using (watch)
        {
            // a bounded wait for the kill to take effect, not a measure of anything
            if (watch.WaitForExit(30_000)) return;
            watch.Kill(entireProcessTree: true);
            Assert.Fail("the program was left running");
        }
    }

    private static string ReadShared(string path)
    {
        // The program may still have the log open for writing, so the reader has to allow that; a
        // stricter share mode could make the open fail.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }

    [Fact]
    public void Two_runs_with_one_seed_log_the_same_and_bad_options_exit_2()
    {
        // The value is not a number, so the program must refuse it and name both the option and
        // the value.
        var bad = Start("--headless", "--frames", "many");
        Assert.Equal(2, bad.code);
        Assert.Equal("roomrise: --frames wants a whole number of at least 1, not 'many'", bad.stderr.Trim());

        var logs = new List<string[]>();
        foreach (var name in new[] { "a", "b" })
        {
            var dir = Path.Combine(root, name);
            var run = Start("--headless", "--frames", "300", "--seed", "11", "--autoplay", "--verbose", "--data-dir", dir);
            Assert.Equal(0, run.code);
            Assert.Contains("[info] Roomrise started: headless, seed 11", run.stderr); // --verbose
            // Cuts each line after its first space, which removes the time that differs between
            // runs. A line without a space is kept whole, since -1 + 1 is 0.
            logs.Add(File.ReadAllLines(Path.Combine(dir, "logs", "developer.log")).Select(l => l[(l.IndexOf(' ') + 1)..]).ToArray());
        }
        Assert.Equal(logs[0], logs[1]);
        Assert.Contains("[info] Roomrise stopped after 300 frames", logs[0]);
    }

    /// <summary>The stages of the start-up, in the order they come; headless, the window's own do not.</summary>
    private static readonly string[] HeadlessStages = { "the program's code reached", "developer log open", "settings read", "rooms read", "scenes registered", "command line applied", "signals handled", "first scene built" };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Verbose_runs_trace_the_start_up_on_standard_error_and_the_log_file_stays_comparable(bool verbose)
    {
        var dir = Path.Combine(root, verbose ? "verbose" : "quiet");
        var args = new List<string> { "--headless", "--frames", "2", "--seed", "3", "--data-dir", dir };
        if (verbose) args.Add("--verbose");
        var run = Start(args.ToArray());
        Assert.Equal(0, run.code);

        var stages = run.stderr.Split('\n').Where(l => l.Contains("[info] " + DeveloperLog.StagePrefix)).ToList();
        // Stage lines carry measured times that vary from run to run, so in the log file they
        // would break the comparison of two runs with one seed.
        Assert.DoesNotContain(File.ReadAllLines(Path.Combine(dir, "logs", "developer.log")), l => l.Contains(DeveloperLog.StagePrefix));
        if (!verbose)
        {
            Assert.Empty(stages);
            return;
        }
        // Takes the text between the prefix and the last " at ": "settings read at 41.5 ms" after
        // the prefix gives "settings read". Comparing the whole list checks the order and also
        // that no stage is missing or extra.
        var named = stages.Select(l => l[(l.IndexOf(DeveloperLog.StagePrefix) + DeveloperLog.StagePrefix.Length)..l.LastIndexOf(" at ")]).ToList();
        Assert.Equal(HeadlessStages, named);
        // The 4 skips " at " itself, so the same line gives 41.5. The invariant culture makes the
        // point a decimal point on any machine.
        var ms = stages.Select(l => double.Parse(l[(l.LastIndexOf(" at ") + 4)..].Replace(" ms", "").Trim(), System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.All(ms, m => Assert.True(m > 0, $"a stage at {m} ms after launch"));
        // Equal neighbouring times pass, as sorting leaves them in place; only a time that goes
        // backwards fails.
        Assert.Equal(ms.Order(), ms); // each stage comes after the one before
    }
}
