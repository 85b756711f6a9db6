/*
 * Gives the launcher bad script files and bad option values inside the test process and checks the
 * one error line it answers with. The theory data is static and has no test directory, so it holds
 * factories or placeholders that each test turns into real paths under its own temporary
 * directory. Run captures both output streams under a time limit, and OneErrorLine checks the form
 * of a refusal before the test looks at the wording. The last theory covers scripts that are
 * accepted but may have events beyond the last frame, where the run still succeeds.
 */
namespace Roomrise.Game.Tests.Host;

/// <summary>What a careless or hostile command line or input script gets: one clear line and exit 2, never a hang,
/// a flood of memory or raw control characters on the user's terminal.</summary>
public sealed class HostileInputTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("roomrise-hostile-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Creates the directory on first use and returns the same path afterwards, so it can be read
    /// repeatedly within a test.
    /// </summary>
    private string DataDir => Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;

    /// <summary>Runs the program in this process; a run that does not end within a minute is a hang, not a slow run.</summary>
    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        // The launcher runs on another thread so that the test can stop waiting for it. The time
        // limit fails the test but does not end the launcher's task.
        var run = Task.Run(() => Launcher.Run(args, o, e));
        Assert.True(run.Wait(TimeSpan.FromSeconds(60)), "the program hung");
        return (run.Result, o.ToString(), e.ToString());
    }

    /// <summary>Exit 2, nothing on standard output, exactly one line on standard error without control characters.</summary>
    private static string OneErrorLine((int code, string stdout, string stderr) r)
    {
        Assert.Equal(2, r.code);
        Assert.Equal("", r.stdout);
        // Only trailing newlines are trimmed, so a blank line in the middle still counts. Empty
        // output would pass as one empty line, and the callers' checks on the wording catch that.
        var lines = r.stderr.TrimEnd('\n').Split('\n');
        Assert.Single(lines);
        // The two separators U+2028 and U+2029 are named because char.IsControl does not count
        // them as control characters.
        Assert.DoesNotContain(lines[0], c => char.IsControl(c) || c is '\u2028' or '\u2029');
        return lines[0];
    }

    /// <summary>
    /// Each entry pairs a description for failure messages with a factory that makes the script in
    /// the directory it is given and returns its path. The two size cases go one past InputScript's
    /// limits, the smallest excess that must be refused.
    /// </summary>
    public static TheoryData<string, Func<string, string>> NotRegularScripts => new()
    {
        { "a symbolic link to /dev/zero", d => Link(d, "/dev/zero") },
        { "/dev/zero itself", _ => "/dev/zero" },
        { "a FIFO no one writes to", d => Fifo(d) },
        { "a directory", d => Directory.CreateDirectory(Path.Combine(d, "scripts")).FullName },
        { "a file larger than any script", d => Sized(d, InputScript.MaxBytes + 1) },
        { "more lines than any script", d => Lines(d, InputScript.MaxLines + 1) },
    };

    [Theory]
    [MemberData(nameof(NotRegularScripts))]
    public void An_input_script_that_is_not_a_readable_regular_file_is_refused_at_once(string kind, Func<string, string> make)
    {
        if (!OperatingSystem.IsLinux()) return; // devices, FIFOs and symbolic links as made here are Linux's
        var path = make(dir);
        // The frame limit keeps the run short even if the script were accepted; the exit code
        // would then fail the check.
        var line = OneErrorLine(Run("--headless", "--frames", "5", "--data-dir", DataDir, "--input", path));
        Assert.True(line.StartsWith("roomrise: --input: cannot read", StringComparison.Ordinal), $"{kind}: {line}");
        // DataDir itself exists because reading the property creates it, so the missing log is the
        // sign that the refusal came before start-up.
        Assert.False(File.Exists(Path.Combine(DataDir, "logs", "developer.log")), $"{kind}: nothing should have started");
    }

    private static string Link(string d, string target)
    {
        var path = Path.Combine(d, "zero-link.txt");
        File.CreateSymbolicLink(path, target);
        return path;
    }

    private static string Fifo(string d)
    {
        // Opening a FIFO for reading normally blocks until a writer opens it, and none ever does
        // here. A launcher that simply opened the path would run into the time limit in Run.
        var path = Path.Combine(d, "script.fifo");
        using var p = System.Diagnostics.Process.Start("mkfifo", new[] { path })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return path;
    }

    private static string Sized(string d, long length)
    {
        var path = Path.Combine(d, "huge.txt");
        using var f = File.Create(path);
        f.SetLength(length); // sparse: costs no disk
        return path;
    }

    private static string Lines(string d, int count)
    {
        var path = Path.Combine(d, "long.txt");
        // Nothing but newlines: count empty lines at one byte each, so the line count is tested
        // with a small file.
        File.WriteAllText(path, new string('\n', count));
        return path;
    }

    /// <summary>
    /// "{data}" and "{script:...}" are placeholders that the test replaces, the second by the path
    /// of a file holding the text after the colon.
    /// </summary>
    public static TheoryData<string, string[], string, bool> EchoedInput => new()
    {
        // what was given, the arguments, what the line must still name, whether it must be cut
        { "terminal escapes in an option", new[] { "--\u001b]0;owned\u0007" }, "unknown option", false },
        { "a newline in --scene", new[] { "--headless", "--frames", "2", "--data-dir", "{data}", "--scene", "Game\nScene" }, "--scene", false },
        { "a 5,000-character --data-dir", new[] { "--headless", "--frames", "2", "--data-dir", "/" + new string('d', 5000) }, "--data-dir", true },
        { "a long --ads value", new[] { "--ads", new string('a', 10_000) }, "--ads", true },
        { "escapes and a NUL in a script token", new[] { "--headless", "--frames", "2", "--data-dir", "{data}", "--input", "{script:5 \u001b[31mjump\u0000}" }, "line 1", false },
        { "a 1 MB script token", new[] { "--headless", "--frames", "2", "--data-dir", "{data}", "--input", "{script:5 " + new string('x', 1_000_000) + "}" }, "line 1", true },
    };

    [Theory]
    [MemberData(nameof(EchoedInput))]
    public void An_error_line_shows_the_input_escaped_and_cut_on_one_line(string what, string[] args, string names, bool cut)
    {
        // The range drops the prefix and the closing brace, so "{script:5 x}" writes a script
        // containing "5 x". Other arguments pass through unchanged.
        var resolved = args.Select(a => a switch
        {
            "{data}" => DataDir,
            _ when a.StartsWith("{script:", StringComparison.Ordinal) => WriteScript(a["{script:".Length..^1]),
            _ => a,
        }).ToArray();
        var line = OneErrorLine(Run(resolved));
        Assert.True(line.Contains(names, StringComparison.Ordinal), $"{what}: {line}");
        Assert.True(line.Length <= 600, $"{what}: a line of {line.Length} characters");
        // The ellipsis marks a cut, so it must appear for the long inputs and must be absent for
        // the short ones, which have to be shown whole.
        Assert.Equal(cut, line.Contains('…'));
        // Built from the arguments as passed, so the two checks below apply to escapes and
        // newlines given on the command line.
        var raw = string.Concat(resolved);
        if (raw.Contains('\u001b')) Assert.Contains("\\u001B", line);
        if (raw.Contains('\n')) Assert.Contains("\\n", line);
    }

    private string WriteScript(string text)
    {
        var path = Path.Combine(dir, $"script{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// With 10 frames, events on 50 and 60 are both late and the warning names the earlier one. The
    /// space after "1 event" rules out "1 events". An event on frame 10 still falls within the run,
    /// so the third case expects no warning.
    /// </summary>
    [Theory]
    [InlineData("5 tap\n50 tap\n60 quit", 10, "2 events", "frame 50")]
    [InlineData("5 tap\n11 tap", 10, "1 event ", "frame 11")]
    [InlineData("5 tap\n10 tap", 10, null, null)]
    public void Script_events_after_the_last_frame_are_warned_about_once(string script, int frames, string? count, string? first)
    {
        var data = DataDir;
        var (code, _, stderr) = Run("--headless", "--frames", frames.ToString(), "--data-dir", data, "--input", WriteScript(script));
        Assert.Equal(0, code);
        var warnings = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (count is null)
        {
            Assert.Empty(warnings);
            return;
        }
        var warning = Assert.Single(warnings);
        Assert.StartsWith("roomrise: warning: --input:", warning);
        Assert.Contains(count, warning);
        Assert.Contains(first!, warning);
        // The late events, including a quit on frame 60, neither lengthen nor shorten the run.
        Assert.Contains($"[info] Roomrise stopped after {frames} frames", File.ReadAllText(Path.Combine(data, "logs", "developer.log")));
    }
}
