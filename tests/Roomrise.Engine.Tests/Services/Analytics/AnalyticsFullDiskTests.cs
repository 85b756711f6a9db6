using System.Text;
using System.Text.Json;
using Roomrise.Engine.Tests.Storage;

namespace Roomrise.Engine.Tests.Services.Analytics;

/// <summary>The events file on a disk that fills up and frees again: the writer loses events, never the program or a whole line.</summary>
public sealed class AnalyticsFullDiskTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private static bool WaitFor(Func<bool> condition)
    {
        var until = DateTime.UtcNow + Patience;
        while (!condition() && DateTime.UtcNow < until) Thread.Sleep(5);
        return condition();
    }

    [Fact]
    public void Batches_the_disk_refuses_are_dropped_whole_and_the_next_ones_written_when_it_has_room_again()
    {
        var disk = new MemoryStream();
        bool full = false;
        var log = new DeveloperLog(null, false);
        var problems = new SaveProblems(log);
        var writer = new AnalyticsFileWriter("events.jsonl", problems, FullDiskStream.Opener(disk, () => full));

        writer.Add("{\"n\":1}");
        Assert.True(WaitFor(() => writer.Written == 1));
        full = true;
        writer.Add("{\"n\":2,\"pad\":\"" + new string('x', 300) + "\"}");
        Assert.True(WaitFor(() => writer.Lost == 1));
        Assert.Equal(new[] { AnalyticsFileWriter.ProblemName }, problems.Failing);
        writer.Add("{\"n\":3}");
        Assert.True(WaitFor(() => writer.Lost == 2));
        full = false;
        writer.Add("{\"n\":4}");
        Assert.True(WaitFor(() => writer.Written == 2));
        Assert.Empty(problems.Failing);
        // the last flush meets a full disk again: it is lost, and the close says nothing to anyone
        full = true;
        writer.Add("{\"n\":5}");
        writer.Dispose();

        var lines = Encoding.UTF8.GetString(disk.ToArray()).Split('\n');
        Assert.Equal(new[] { "{\"n\":1}", "{\"n\":4}", "" }, lines);
        Assert.All(lines.Where(l => l.Length > 0), l => JsonDocument.Parse(l).Dispose());
        // one line for each spell of failing (the second is the last flush's), however many batches it refused
        Assert.Equal(2, log.Lines.Count(l => l.StartsWith("[error] saving failed: " + AnalyticsFileWriter.ProblemName + ": No space left on device", StringComparison.Ordinal)));
        Assert.Single(log.Lines, l => l == "[info] saving works again: " + AnalyticsFileWriter.ProblemName);
    }

    [Fact]
    public void A_writer_whose_disk_is_full_from_the_start_leaves_nothing_and_closes_quietly()
    {
        var disk = new MemoryStream();
        var writer = new AnalyticsFileWriter("events.jsonl", null, FullDiskStream.Opener(disk, () => true));
        for (int i = 0; i < 50; i++) writer.Add($"{{\"n\":{i}}}");
        writer.Dispose();
        Assert.Equal(0L, writer.Written);
        Assert.Equal(50L, writer.Lost);
        Assert.Equal(0L, disk.Length); // each half-written batch was cut back off
    }
}
