/*
 * Checks that AnalyticsClient turns events into JSON lines in an append-only file and can also
 * post them to an HTTP collector. A test sends events through a client, then reads the file back:
 * after disposing the client, or beside the open writer once WaitUntilWritten confirms the count.
 * Initialize is what starts the writing; events sent earlier wait in memory, and switching
 * submission off discards them. The crash tests kill a separate writer process or plant a
 * half-written line, then check what the next run leaves in the same file. The collector tests run
 * against local servers and poll up to a deadline, because posting happens in the background.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Roomrise.Engine.Tests.Services.Analytics;

using Analytics = Roomrise.Engine.Services.Analytics.Analytics;

public sealed class AnalyticsClientTests : IDisposable
{
    /// <summary>
    /// Upper limit for waiting on background work, not a fixed delay: the waits end as soon as
    /// their condition holds, so only a failing test takes this long.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    /// <summary>
    /// xUnit builds a new instance of the class for each test and theory row, so no two of them
    /// share an events file.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("roomrise-analytics-").FullName;
    /// <summary>
    /// The analytics folder does not exist at first, so the client has to create it. The path also
    /// has to match the one the engine derives from its DataDirectory, which the static-calls test
    /// asserts.
    /// </summary>
    private string EventsFile => Path.Combine(dir, "analytics", "events.jsonl");

    /// <summary>
    /// Runs after the test method has returned, when the clients declared there with using have
    /// already released the file.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>The lines on disk right now, read beside the open writer.</summary>
    private string[] LinesOnDisk()
    {
        // The client still holds the file open for writing, so this reader has to share write
        // access; with FileShare.Read the open would fail on Windows.
        using var f = new FileStream(EventsFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(f);
        // Lines end in a newline, so splitting leaves an empty piece at the end, which is dropped
        // here.
        return r.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>A line without its time, which every line carries first.</summary>
    private static string WithoutTime(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var time = doc.RootElement.GetProperty("time").GetString()!;
        // RoundtripKind keeps a trailing Z as UTC; the default style would convert to local time
        // and the Kind check below would fail.
        Assert.True(DateTime.TryParse(time, null, System.Globalization.DateTimeStyles.RoundtripKind, out var t), time);
        Assert.Equal(DateTimeKind.Utc, t.Kind);
        // Cuts the property as raw text together with its comma, so {"time":"T","kind":"design"}
        // becomes {"kind":"design"} and the rest is compared character by character.
        return line.Replace($"\"time\":\"{time}\",", "");
    }

    public static TheoryData<Action<AnalyticsClient>, string> Kinds => new()
    {
        { c => c.NewProgressionEvent(ProgressionStatus.Start, "Level3"), """{"kind":"progression","status":"start","stage":"Level3"}""" },
        { c => c.NewProgressionEvent(ProgressionStatus.Complete, "Level3", 12), """{"kind":"progression","status":"complete","stage":"Level3","score":12}""" },
        { c => c.NewProgressionEvent(ProgressionStatus.Fail, "Tutorial", 0), """{"kind":"progression","status":"fail","stage":"Tutorial","score":0}""" },
        {
            c => c.NewDesignEvent("PlayBtnClicked", 1.0f, new Dictionary<string, object> { ["score"] = 99, ["GameOver"] = true }),
            """{"kind":"design","event":"PlayBtnClicked","value":1,"fields":{"score":99,"GameOver":true}}"""
        },
        { c => c.NewDesignEvent("Odd \"name\"", 0.25f), """{"kind":"design","event":"Odd \u0022name\u0022","value":0.25}""" },
        { c => c.NewDesignEvent("NotANumber", float.NaN), """{"kind":"design","event":"NotANumber","value":null}""" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_of_event_is_one_json_line(Action<AnalyticsClient> send, string expected)
    {
        // Closing the client is the only wait here: Dispose has to finish writing before the file
        // is read.
        using (var client = new AnalyticsClient(EventsFile))
        {
            client.Initialize();
            send(client);
        }
        var lines = File.ReadAllLines(EventsFile);
        Assert.Single(lines);
        Assert.Equal(expected, WithoutTime(lines[0]));
    }

    [Fact]
    public void Events_before_initialising_are_held_back_in_order_and_events_while_disabled_are_dropped()
    {
        using var client = new AnalyticsClient(EventsFile);
        client.NewProgressionEvent(ProgressionStatus.Start, "Early1");
        client.NewProgressionEvent(ProgressionStatus.Start, "Early2");
        Assert.Equal(2, client.HeldBack);
        Assert.False(File.Exists(EventsFile));

        client.Initialize();
        client.SetEnabledEventSubmission(false);
        client.NewProgressionEvent(ProgressionStatus.Start, "WhileOff");
        client.SetEnabledEventSubmission(true);
        client.NewProgressionEvent(ProgressionStatus.Complete, "Late", 3);
        // The count covers Early1, Early2 and Late; the event sent while disabled is never
        // written, so waiting for four would time out.
        Assert.True(client.WaitUntilWritten(3, Patience));

        var stages = LinesOnDisk().Select(l => JsonDocument.Parse(l).RootElement.GetProperty("stage").GetString());
        Assert.Equal(new[] { "Early1", "Early2", "Late" }, stages);
        Assert.Equal(1, client.Dropped);
    }

    [Fact]
    public void Disabling_before_initialising_drops_what_was_held_back()
    {
        using (var client = new AnalyticsClient(EventsFile))
        {
            client.NewProgressionEvent(ProgressionStatus.Start, "Early");
            client.SetEnabledEventSubmission(false);
            // Switching back on does not bring Early back; it only lets After through, so one
            // event is dropped and one written.
            client.SetEnabledEventSubmission(true);
            client.Initialize();
            client.NewProgressionEvent(ProgressionStatus.Start, "After");
            Assert.Equal(1, client.Dropped);
        }
        Assert.Equal(new[] { "After" }, File.ReadAllLines(EventsFile).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("stage").GetString()));
    }

    [Fact]
    public void Every_event_is_on_disk_without_the_client_ever_being_closed()
    {
        // a crash never disposes the client: what it acknowledged as written must already be in the file
        var client = new AnalyticsClient(EventsFile);
        client.Initialize();
        for (int i = 0; i < 50; i++) client.NewProgressionEvent(ProgressionStatus.Complete, "Level0", i);
        Assert.True(client.WaitUntilWritten(50, Patience));

        var lines = LinesOnDisk();
        Assert.Equal(50, lines.Length);
        Assert.Equal(Enumerable.Range(0, 50), lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("score").GetInt32()));
        client.Dispose();
    }

    [Fact]
    public void A_client_killed_while_sending_loses_nothing_it_had_written_and_the_next_run_appends_whole_lines()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Roomrise.AnalyticsWriter.dll");
        Assert.True(File.Exists(writer), "the writer process is built next to the tests");
        // Acknowledgements to read from each run before killing it; the three runs append to the
        // same file.
        int[] killAfter = { 1, 7, 40 };
        var acknowledged = new List<int>();
        for (int run = 0; run < killAfter.Length; run++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(writer);
            psi.ArgumentList.Add(EventsFile);
            // The first score of the run, which lets s / 1000 recover the run later: 2003 belongs
            // to run 2. This holds while a run writes fewer than 1000 events.
            psi.ArgumentList.Add((run * 1000).ToString());
            using var child = Process.Start(psi)!;
            try
            {
                for (int seen = 0; seen < killAfter[run]; seen++)
                {
                    // Blocks until the child reports another written score; null means it ended by
                    // itself, which fails the test.
                    var line = child.StandardOutput.ReadLine();
                    Assert.NotNull(line);
                    acknowledged.Add(int.Parse(line));
                }
            }
            finally
            {
                // killed while sending on purpose, and never left running when an assertion failed
                child.Kill(entireProcessTree: true);
                // Kill only requests the end, so wait until the process is gone before the next
                // run opens the same file.
                child.WaitForExit();
            }
        }

        // every run's events are whole and in order; only the event being written when the process died
        // may be missing or cut, and a cut line never runs into the next run's first event
        var lines = File.ReadAllText(EventsFile).Split('\n');
        var scores = new List<int>();
        int cut = 0;
        foreach (var line in lines.Where(l => l.Length > 0))
        {
            try { scores.Add(JsonDocument.Parse(line).RootElement.GetProperty("score").GetInt32()); }
            catch (JsonException) { cut++; }
        }
        Assert.True(cut <= killAfter.Length, $"{cut} cut lines");
        for (int run = 0; run < killAfter.Length; run++)
        {
            var ofRun = scores.Where(s => s / 1000 == run).ToList();
            // Equal to an unbroken range from the run's first score, so a gap, a duplicate or a
            // swap would fail.
            Assert.Equal(Enumerable.Range(run * 1000, ofRun.Count), ofRun);
            // More may be on disk than was read here, since the child keeps writing until the kill
            // lands.
            Assert.True(ofRun.Count >= acknowledged.Count(a => a / 1000 == run));
        }
    }

    [Fact]
    public void A_line_cut_by_a_crash_is_closed_so_the_next_run_appends_whole_lines()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(EventsFile)!);
        // The second line stops inside its time and has no newline, so a plain append would glue
        // Level2 onto it and leave two lines instead of three.
        File.WriteAllText(EventsFile, "{\"time\":\"2026-01-01T00:00:00.000Z\",\"kind\":\"progression\",\"status\":\"start\",\"stage\":\"Level1\"}\n{\"time\":\"2026-01-01T00:0");
        using (var client = new AnalyticsClient(EventsFile))
        {
            client.Initialize();
            client.NewProgressionEvent(ProgressionStatus.Start, "Level2");
        }
        var lines = File.ReadAllLines(EventsFile);
        Assert.Equal(3, lines.Length);
        Assert.Equal("Level1", JsonDocument.Parse(lines[0]).RootElement.GetProperty("stage").GetString());
        Assert.Equal("{\"time\":\"2026-01-01T00:0", lines[1]); // kept as it was
        Assert.Equal("Level2", JsonDocument.Parse(lines[2]).RootElement.GetProperty("stage").GetString());
    }

    [Fact]
    public void The_engine_client_writes_under_the_data_directory_through_the_static_calls()
    {
        using (var engine = new GameEngine(new EngineOptions { DataDirectory = dir }))
        {
            Analytics.SetEnabledEventSubmission(true);
            Analytics.Initialize();
            Analytics.NewProgressionEvent(ProgressionStatus.Start, "Level0");
            Analytics.NewProgressionEvent(ProgressionStatus.Complete, "Level0", 7);
            engine.RunFrame(FrameTiming.FixedStep);
            Assert.Equal(EventsFile, AnalyticsClient.Current.EventsFile);
        }
        var lines = File.ReadAllLines(EventsFile).Select(WithoutTime);
        Assert.Equal(new[]
        {
            """{"kind":"progression","status":"start","stage":"Level0"}""",
            """{"kind":"progression","status":"complete","stage":"Level0","score":7}""",
        }, lines);
    }

    [Fact]
    public void A_collector_receives_the_events_in_batches()
    {
        using var server = new LoopbackHttpServer();
        server.Serve("/collect/", new LoopbackHttpServer.Answer(204, Array.Empty<byte>()));
        // Joins the lines of the requests received so far, so the result is the same whether three
        // events come in one post or in three.
        string[] Received() => server.Requests.SelectMany(r => r.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries)).ToArray();

        using var client = new AnalyticsClient(EventsFile, server.Url("/collect/"));
        client.Initialize();
        for (int i = 0; i < 3; i++) client.NewProgressionEvent(ProgressionStatus.Start, $"Level{i}");
        var until = DateTime.UtcNow + Patience;
        while (Received().Length < 3 && DateTime.UtcNow < until) Thread.Sleep(20);
        Assert.All(server.Requests, r => Assert.Equal(("POST", "/collect/"), (r.Method, r.Path)));
        Assert.Equal(new[] { "Level0", "Level1", "Level2" }, Received().Select(l => JsonDocument.Parse(l).RootElement.GetProperty("stage").GetString()));
    }

    [Fact]
    public void A_collector_answer_counts_by_its_status_and_its_body_is_never_read()
    {
        using var engine = new GameEngine(new EngineOptions());
        // it accepts the batch, then announces a huge body that never comes
        using var server = new RawHttpServer(async (_, s, stop) =>
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000000000\r\n\r\n"), stop);
            // Keeps the connection open, since closing it would end the body early. A client
            // waiting for the body would still have Posted at 0 when the deadline passes.
            await Task.Delay(Timeout.Infinite, stop);
        });
        using var client = new AnalyticsClient(EventsFile, server.Url("/collect"));
        client.Initialize();
        client.NewProgressionEvent(ProgressionStatus.Start, "Level0");
        var until = DateTime.UtcNow + Patience;
        while (client.Collector!.Posted + client.Collector.Failures == 0 && DateTime.UtcNow < until) Thread.Sleep(20);
        Assert.Equal((1L, 0L), (client.Collector.Posted, client.Collector.Failures));
    }

    [Fact]
    public void A_collector_that_is_down_is_logged_and_the_events_file_still_gets_everything()
    {
        using var engine = new GameEngine(new EngineOptions());
        using var client = new AnalyticsClient(EventsFile, LoopbackHttpServer.ClosedUrl()); // nothing listens there
        client.Initialize();
        client.NewProgressionEvent(ProgressionStatus.Start, "Level0");
        Assert.True(client.WaitUntilWritten(1, Patience));
        var until = DateTime.UtcNow + Patience;
        while (client.Collector!.Failures == 0 && DateTime.UtcNow < until) Thread.Sleep(20);
        Assert.Equal(1, client.Collector.Failures);
        // One event was sent, hence the 1 in the message.
        Assert.Contains(engine.DevLog.Lines, l => l.StartsWith("[error] analytics collector") && l.Contains("1 events not posted"));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("not an address")]
    public void A_collector_address_that_is_not_http_is_refused(string address)
    {
        using var engine = new GameEngine(new EngineOptions());
        using var client = new AnalyticsClient(EventsFile, address);
        client.Initialize();
        // A refused address leaves the client without a collector and is reported in the log, not
        // thrown.
        Assert.Null(client.Collector);
        Assert.Contains(engine.DevLog.Lines, l => l.StartsWith("[error] analytics collector address"));
    }
}
