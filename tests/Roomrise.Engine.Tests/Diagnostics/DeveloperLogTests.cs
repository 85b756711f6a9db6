/*
 * Exercises DeveloperLog on real files in a temporary folder that is deleted after each test.
 * Launch opens, writes and closes one log, so repeated calls play the part of successive program
 * starts and make the files rotate. The other test hands a log to a GameEngine and writes through
 * the static Log from several threads at once. Both read the files back only after the log has
 * been disposed.
 */
namespace Roomrise.Engine.Tests.Diagnostics;

public sealed class DeveloperLogTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("roomrise-log-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private void Launch(int n)
    {
        using var log = new DeveloperLog(dir, verbose: false);
        log.Info($"launch {n}");
        log.Error($"trouble in launch {n}");
    }

    [Fact]
    public void The_last_five_launches_are_kept_newest_first()
    {
        for (int i = 1; i <= 7; i++) Launch(i);
        var names = Directory.GetFiles(dir).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "developer.1.log", "developer.2.log", "developer.3.log", "developer.4.log", "developer.log" }, names);
        string[] expected = { "developer.log", "developer.1.log", "developer.2.log", "developer.3.log", "developer.4.log" };
        for (int k = 0; k < expected.Length; k++)
        {
            // Each launch pushes the older files one number up, so file k holds launch 7 - k:
            // developer.log has 7, developer.4.log has 3, and launches 1 and 2 are gone.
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
        var log = new DeveloperLog(dir, verbose: false);
        using (var engine = new GameEngine(new EngineOptions { Log = log }))
        {
            var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
            {
                for (int i = 0; i < 100; i++) Log.Error($"thread {t} line {i}");
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
            Log.Info("done");
        }
        log.Dispose();
        Assert.Equal(400, log.ErrorCount);
        var lines = File.ReadAllLines(Path.Combine(dir, "developer.log"));
        // Four threads with 100 errors each, plus the single "done", make 401 lines; a lost or
        // torn line breaks this count or the pattern below.
        Assert.Equal(401, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} \[(info|error)\] ", l));
    }
}
