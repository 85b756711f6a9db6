/*
 * Checks the developer log through what it leaves behind: rotation over launches, lines from
 * several threads, the cut of long messages, a stream that refuses writes, and the time since
 * launch. The file tests write through a log on a temporary directory, dispose it, and only then
 * read the lines back. The full-disk test runs over a memory stream instead and also reads the
 * log's own list of lines. xUnit makes a new instance for each test case, so no case finds
 * another's files.
 */
namespace Roomrise.Engine.Tests.Diagnostics;

public sealed class DeveloperLogTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("roomrise-log-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// One open and close of the log stands for one launch. It leaves exactly two lines, which the
    /// rotation test counts on.
    /// </summary>
    private void Launch(int n)
    {
        using var log = new DeveloperLog(dir, verbose: false);
        log.Info($"launch {n}");
        log.Error($"trouble in launch {n}");
    }

    [Fact]
    public void The_last_five_launches_are_kept_newest_first()
    {
        // Seven launches against five kept files: 1 and 2 must be gone. File k then holds launch 7
        // - k, so developer.log has 7 and developer.4.log has 3.
        for (int i = 1; i <= 7; i++) Launch(i);
        // Sorted because GetFiles promises no order; age is checked separately through the
        // contents.
        var names = Directory.GetFiles(dir).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "developer.1.log", "developer.2.log", "developer.3.log", "developer.4.log", "developer.log" }, names);
        string[] expected = { "developer.log", "developer.1.log", "developer.2.log", "developer.3.log", "developer.4.log" };
        for (int k = 0; k < expected.Length; k++)
        {
            var lines = File.ReadAllLines(Path.Combine(dir, expected[k]));
            Assert.Equal(2, lines.Length);
            // "HH:mm:ss.fff [level] text"
            Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} \[info\] launch " + (7 - k) + "$", lines[0]);
            Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} \[error\] trouble in launch " + (7 - k) + "$", lines[1]);
        }
    }

    [Fact]
    public void The_engine_log_takes_lines_from_any_thread_and_counts_errors()
    {
        // Made outside the engine's using block, so the log is still there to be closed and
        // counted once the engine is gone.
        var log = new DeveloperLog(dir, verbose: false);
        using (var engine = new GameEngine(new EngineOptions { Log = log }))
        {
            var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
            {
                // The static Log reaches this log because the running engine was given it in its
                // options.
                for (int i = 0; i < 100; i++) Log.Error($"thread {t} line {i}");
            })).ToList();
            threads.ForEach(t => t.Start());
            // Waiting here keeps a late thread from writing after "done" or after the engine is
            // disposed.
            threads.ForEach(t => t.Join());
            Log.Info("done");
        }
        log.Dispose();
        // 4 threads of 100 errors make 400. "done" is an info line, so it adds to the file's 401
        // lines but not to this count.
        Assert.Equal(400, log.ErrorCount);
        var lines = File.ReadAllLines(Path.Combine(dir, "developer.log"));
        Assert.Equal(401, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} \[(info|error)\] ", l));
    }

    /// <summary>
    /// The left-out part is counted in UTF-8 bytes, the cap in characters. Ten "é" too many are 20
    /// bytes. In the last case the emoji's two halves straddle the cap, so the whole pair goes: 4
    /// bytes and 1 for "b" make 5.
    /// </summary>
    public static TheoryData<string, string, string> LongMessages => new()
    {
        // what the line holds, what it starts with, how it ends
        { "a document of 8 MB", new string('{', 8 * 1024 * 1024), $"… ({8 * 1024 * 1024 - DeveloperLog.MaxLineLength} more bytes)" },
        { "two-byte letters", new string('é', DeveloperLog.MaxLineLength + 10), "… (20 more bytes)" },
        { "a pair cut at the edge", new string('a', DeveloperLog.MaxLineLength - 1) + "😀b", "… (5 more bytes)" },
    };

    [Theory]
    [MemberData(nameof(LongMessages))]
    public void A_line_is_cut_after_a_few_thousand_characters_saying_how_much_was_left_out(string what, string message, string ending)
    {
        using (var log = new DeveloperLog(dir, verbose: false))
        {
            log.Info(message);
            // Shows that a cut line still ends in a line break and does not swallow the one after
            // it.
            log.Info("next");
        }
        var lines = File.ReadAllLines(Path.Combine(dir, "developer.log"));
        Assert.Equal(2, lines.Length);
        Assert.True(lines[0].EndsWith(ending, StringComparison.Ordinal), $"{what}: ends with '{lines[0][^40..]}'");
        // Takes off the time and level in front and the ending behind. What is left must be a
        // plain prefix of the message, which half an emoji, once through UTF-8, would not be.
        var kept = lines[0][(lines[0].IndexOf("] ", StringComparison.Ordinal) + 2)..^ending.Length];
        Assert.True(kept.Length <= DeveloperLog.MaxLineLength, $"{what}: {kept.Length} characters kept");
        Assert.StartsWith(kept, message, StringComparison.Ordinal);
        Assert.EndsWith("[info] next", lines[1]);
    }

    [Fact]
    public void A_line_within_the_cap_is_written_as_it_is()
    {
        // Exactly at the cap, the longest message that must come through uncut.
        var message = new string('x', DeveloperLog.MaxLineLength);
        using (var log = new DeveloperLog(dir, verbose: false)) log.Info(message);
        Assert.EndsWith("[info] " + message, Assert.Single(File.ReadAllLines(Path.Combine(dir, "developer.log"))));
    }

    [Fact]
    public void A_log_whose_disk_is_full_goes_on_says_so_once_and_closes_quietly()
    {
        var disk = new MemoryStream();
        bool full = false;
        // The lambda reads the local variable at the time of the call, so setting it fills or
        // frees the disk in mid-test.
        var log = DeveloperLog.Over(new FullDiskStream(disk) { IsFull = () => full }, verbose: false);
        var problems = new SaveProblems(log);
        // The problems are reported into the same log that fails, which is why they show up in its
        // lines and error count below.
        log.Problems = problems;
        log.Info("before");
        full = true;
        for (int i = 0; i < 5; i++) log.Error($"while full {i}");
        Assert.Equal(new[] { DeveloperLog.ProblemName }, problems.Failing);
        full = false;
        log.Info("after");
        Assert.Empty(problems.Failing);
        full = true;
        log.Info("at the end");
        log.Dispose(); // the close's flush meets the full disk: nothing leaves it

        // the five, and one line for each spell of failing, however many lines it refused
        Assert.Equal(7, log.ErrorCount);
        // Two spells: the five errors together, then "at the end". Only the first is followed by a
        // write that succeeds, hence the single "works again".
        Assert.Equal(2, log.Lines.Count(l => l.StartsWith("[error] saving failed: " + DeveloperLog.ProblemName + ": No space left on device", StringComparison.Ordinal)));
        Assert.Single(log.Lines, l => l == "[info] saving works again: " + DeveloperLog.ProblemName);
        var text = System.Text.Encoding.UTF8.GetString(disk.ToArray());
        Assert.Contains("[info] before", text);
        Assert.Contains("[info] after", text);
    }

    [Fact]
    public void The_time_since_launch_is_counted_from_the_start_the_system_keeps_for_the_process()
    {
        // both read the same kernel start time (to a clock tick); the log then counts on the steady clock while the
        // other compares with the wall clock, which the system may slew a little: they agree to some milliseconds, not
        // the seconds or the factors a wrong field or unit would make
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        double bySystem = (DateTime.Now - self.StartTime).TotalMilliseconds;
        double byLog = DeveloperLog.SinceLaunch();
        // 25 ms for the gap between the readings and the clock tick, plus 0.2 % for drift: a
        // process 10 s old is allowed 45 ms.
        double slack = 25 + bySystem * 0.002;
        Assert.InRange(byLog - bySystem, -slack, slack);
        Assert.True(DeveloperLog.SinceLaunch() >= byLog);
    }
}
