/*
 * Checks the run history from two sides. Some tests launch the game headless through Play and then
 * read the files left in the data directory; the others build a RunHistory directly on records
 * made by Run. In the direct tests writing is not finished when Add returns, so they call
 * WaitUntilWritten or Dispose before reading the file. Lines parses the file strictly, so a broken
 * line fails the test by itself. FillingDisk replaces the append stream to make a chosen write
 * fail.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Roomrise.Game.Tests.Progression;

/// <summary>
/// history.jsonl as the real program writes it (autoplayed headless runs through the launcher) and as the history
/// reads it back: a cut last line, the cap, a damaged file, a disk that will not take a write.
/// </summary>
public sealed class RunHistoryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with an empty directory
    /// of its own.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("roomrise-history-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private string HistoryPath => Path.Combine(dir, RunHistory.FileName);

    /// <summary>
    /// Drops everything up to the first space, so "12:00 [info] x" becomes "[info] x". A line
    /// without a space stays whole, since IndexOf gives -1 and the slice starts at 0.
    /// </summary>
    private static string[] LogWithoutTimes(string dir) =>
        File.ReadAllLines(Path.Combine(dir, "logs", "developer.log")).Select(l => l[(l.IndexOf(' ') + 1)..]).ToArray();

    /// <summary>
    /// Runs the launcher inside the test process and returns its exit code. Game statics outlive a
    /// run in the same process, so they are reset first. Console output is discarded; tests look at
    /// the files instead.
    /// </summary>
    private int Play(params string[] options)
    {
        FreshStart.ResetGameStatics();
        var args = new[] { "--headless", "--data-dir", dir }.Concat(options).ToArray();
        return Launcher.Run(args, new StringWriter(), new StringWriter(), GameScenes.Register);
    }

    /// <summary>
    /// Overwrites settings.json, so it has to come before Play. The three dollar signs make three
    /// braces open a value, which leaves the single braces of the JSON literal.
    /// </summary>
    private void TutorialDone(int stars = 0) =>
        File.WriteAllText(Path.Combine(dir, "settings.json"),
            $$$"""{"int":{"{{{PlayerPrefsConstants.TUTORIAL_DONE}}}":1,"{{{PlayerPrefsConstants.STARS}}}":{{{stars}}}},"float":{},"string":{}}""");

    /// <summary>
    /// The score also sets the time and the rooms: Run(3) is at 12:03 with rooms L00, R01, L02.
    /// Room numbers wrap after 10, so the twelfth room is R00; a score of 0 gives no rooms.
    /// </summary>
    private static RunRecord Run(int score, string hazard = HazardKind.Spike, int stars = 1, double seconds = 10, string mode = RunModes.Normal) => new()
    {
        Time = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc).AddMinutes(score),
        Mode = mode,
        Score = score,
        Stars = stars,
        Seconds = seconds,
        Hazard = hazard,
        Rooms = Enumerable.Range(0, score).Select(i => (i % 2 == 0 ? "L" : "R") + (i % 11).ToString("00")).ToArray(),
        Version = "0.9.0",
    };

    /// <summary>
    /// Parse throws on a line that is not whole JSON, so reading a file this way also proves each
    /// line intact. Clone frees the element from its document's lifetime.
    /// </summary>
    private static List<JsonElement> Lines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    /// <summary>
    /// Status and score of each progression event outside the tutorial, in file order; the score is
    /// null when the event has none. The kind is tested first, so stage is looked up only on
    /// progression events.
    /// </summary>
    private static List<(string status, int? score)> Progression(string dir) =>
        File.ReadAllLines(Path.Combine(dir, "analytics", "events.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "progression" && e.GetProperty("stage").GetString() != "Tutorial")
            .Select(e => (e.GetProperty("status").GetString()!, e.TryGetProperty("score", out var s) ? s.GetInt32() : (int?)null))
            .ToList();

    [Theory]
    [InlineData("--autoplay", RunModes.Normal)]
    [InlineData("--autoplay-crazy", RunModes.Crazy)]
    public void Autoplayed_runs_each_leave_one_line_with_what_the_run_was(string autoplay, string mode)
    {
        TutorialDone();
        // 14400 frames at 60 a second are 240 s of game, the limit the played time is held to
        // below.
        Assert.Equal(0, Play("--frames", "14400", "--seed", "5", autoplay, "--ads", "fill"));

        var lines = Lines(HistoryPath);
        var ends = Progression(dir).Where(e => e.status == "complete").ToList();
        // one line per game over, revived runs too, in the order the runs ended, with the score they ended on
        Assert.True(lines.Count >= 3, $"only {lines.Count} runs");
        // Two files written in the same launch have to agree, in count, order and score. A
        // complete event without a score would throw here.
        Assert.Equal(ends.Select(e => e.score!.Value), lines.Select(l => l.GetProperty("score").GetInt32()));
        var log = LogWithoutTimes(dir);
        int revives = log.Count(l => l == "[info] --------RewardedViii Given");
        // Without a revival the range below would be -1 to 0 and would prove little about the
        // revived flag.
        Assert.True(revives > 0, "no run was revived");
        // the last revived run may not have ended yet
        Assert.InRange(lines.Count(l => l.GetProperty("revived").GetBoolean()), revives - 1, revives);

        double played = 0;
        foreach (var l in lines)
        {
            // Compares names in sequence, so a reordered, added or missing key fails too.
            Assert.Equal(new[] { "time", "mode", "score", "stars", "seconds", "palette", "character", "revived", "hazard", "rooms", "version" },
                l.EnumerateObject().Select(p => p.Name));
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\dZ$", l.GetProperty("time").GetString());
            Assert.Equal(mode, l.GetProperty("mode").GetString());
            Assert.Equal(0, l.GetProperty("palette").GetInt32());
            Assert.Equal(0, l.GetProperty("character").GetInt32());
            Assert.Equal(MenuScene.Version, l.GetProperty("version").GetString());
            Assert.InRange(l.GetProperty("stars").GetInt32(), 0, 1000);
            // the level's own hazards, each known by its name
            Assert.Contains(l.GetProperty("hazard").GetString(), HazardKind.All.Where(k => k != HazardKind.Other));
            // a room entered is a point scored; the tower alternates left-door and right-door rooms from a left one
            var rooms = l.GetProperty("rooms").EnumerateArray().Select(r => r.GetString()!).ToList();
            Assert.Equal(l.GetProperty("score").GetInt32(), rooms.Count);
            for (int i = 0; i < rooms.Count; i++) Assert.Matches(new Regex(i % 2 == 0 ? @"^L\d\d$" : @"^R\d\d$"), rooms[i]);
            double seconds = l.GetProperty("seconds").GetDouble();
            Assert.True(seconds > 1, $"{seconds} s played");
            played += seconds;
        }
        // The sum is checked, not only each run, so time counted in two runs would push it over
        // the limit.
        Assert.True(played <= 14400 / 60.0, $"{played} s played in 240 s of game");
        Assert.DoesNotContain(log, l => l.Contains("history:"));
    }

    [Fact]
    public void A_line_cut_short_by_a_kill_is_skipped_with_a_warning_and_the_next_run_starts_a_line_of_its_own()
    {
        var whole = string.Join("", new[] { Run(3), Run(5), Run(4) }.Select(r => r.ToJsonLine() + "\n"));
        // In compact JSON, 12 characters from the opening quote of the rooms key reach
        // "rooms":["L0, so the cut falls inside the first room's name.
        var cut = Run(9).ToJsonLine();
        // cut inside a room name with a character of two bytes in it, as a kill can cut a write anywhere
        cut = cut[..(cut.IndexOf("\"rooms\"", StringComparison.Ordinal) + 12)] + "\u00e9";
        var bytes = Encoding.UTF8.GetBytes(whole + cut);
        // The last character is two bytes in UTF-8; dropping the final one leaves a tail that is
        // neither valid UTF-8 nor ended by a line break.
        File.WriteAllBytes(HistoryPath, bytes[..^1]);
        TutorialDone();

        Assert.Equal(0, Play("--frames", "3600", "--seed", "2", "--autoplay", "--ads", "nofill"));

        var log = LogWithoutTimes(dir);
        Assert.Single(log, l => l.StartsWith("[info] history: warning: the last line of history.jsonl was cut short", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.StartsWith("[error]", StringComparison.Ordinal));
        var lines = Lines(HistoryPath); // every line whole: the cut one gone, the new runs after the three before
        Assert.Equal(new[] { 3, 5, 4 }, lines.Take(3).Select(l => l.GetProperty("score").GetInt32()));
        Assert.True(lines.Count > 3, "the run after the kill was not written");
        // A cut last line is dropped in place; it does not count as damage that sets the whole
        // file aside.
        Assert.Empty(Directory.GetFiles(dir, "history.jsonl.corrupt-*"));
    }

    [Fact]
    public void A_whole_last_run_without_its_line_break_is_kept_and_the_next_run_goes_on_a_line_of_its_own()
    {
        File.WriteAllText(HistoryPath, Run(3).ToJsonLine() + "\n" + Run(5).ToJsonLine()); // as a hand edit may leave it
        var log = new DeveloperLog(null, false);
        var history = new RunHistory(HistoryPath, new RunHistoryFiles(), log);
        history.Add(Run(8));
        // The count covers runs added to this instance, not the two already in the file, hence 1.
        Assert.True(history.WaitUntilWritten(1, TimeSpan.FromSeconds(10)));
        history.Dispose();
        Assert.Equal(new[] { 3, 5, 8 }, history.Runs.Select(r => r.Score));
        Assert.Equal(new[] { 3, 5, 8 }, Lines(HistoryPath).Select(l => l.GetProperty("score").GetInt32()));
        // Unlike a cut line, a missing line break loses nothing, so it is mended without a
        // message.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Each case has a bad line that ends in a line break, which sets it apart from a write cut
    /// short. Good runs stand before or after it, so one bad line is enough to set the file aside.
    /// The bytes 0xFF and 0xFE cannot occur in UTF-8.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles() => new()
    {
        { "not UTF-8", Encoding.UTF8.GetBytes(Run(2).ToJsonLine() + "\n").Concat(new byte[] { 0x7B, 0xFF, 0xFE, 0x7D, 0x0A }).ToArray() },
        { "an array", Encoding.UTF8.GetBytes(Run(2).ToJsonLine() + "\n[1,2,3]\n" + Run(3).ToJsonLine() + "\n") },
        { "not JSON", Encoding.UTF8.GetBytes("hello\n" + Run(3).ToJsonLine() + "\n") },
        { "a score that is text", Encoding.UTF8.GetBytes(Run(2).ToJsonLine().Replace("\"score\":2", "\"score\":\"two\"") + "\n") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_history_is_kept_aside_and_a_new_one_started_without_touching_the_settings(string what, byte[] content)
    {
        File.WriteAllBytes(HistoryPath, content);
        TutorialDone(stars: 1234);

        Assert.Equal(0, Play("--frames", "3600", "--seed", "2", "--autoplay", "--ads", "nofill"));

        var aside = Assert.Single(Directory.GetFiles(dir, "history.jsonl.corrupt-*"));
        // Compared as bytes, because decoding and saving again would alter the case that is not
        // UTF-8.
        Assert.Equal(content, File.ReadAllBytes(aside));
        var log = LogWithoutTimes(dir);
        // One message for the whole launch: the runs saved afterwards add none.
        var line = Assert.Single(log, l => l.Contains("history:"));
        Assert.StartsWith("[error] history: history.jsonl could not be read (", line);
        Assert.EndsWith($"kept it as {Path.GetFileName(aside)} and started a new history", line);
        // the runs of this launch make the new history, and the stars banked before are all still there
        var lines = Lines(HistoryPath);
        Assert.True(lines.Count > 0, $"{what}: no new history was started");
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")));
        int stars = settings.RootElement.GetProperty("int").GetProperty(PlayerPrefsConstants.STARS).GetInt32();
        // Holds only if the old balance survived and each new star belongs to a recorded run: new
        // runs with 2 and 3 stars must give 1239.
        Assert.Equal(1234 + lines.Sum(l => l.GetProperty("stars").GetInt32()), stars);
    }

    [Fact]
    public void A_directory_in_the_history_s_place_is_moved_aside_too()
    {
        Directory.CreateDirectory(HistoryPath);
        // A file inside makes the directory non-empty and shows later that it was moved with its
        // contents.
        File.WriteAllText(Path.Combine(HistoryPath, "inside.txt"), "kept");
        var log = new DeveloperLog(null, false);
        var history = new RunHistory(HistoryPath, new RunHistoryFiles(), log);
        history.Add(Run(7));
        Assert.True(history.WaitUntilWritten(1, TimeSpan.FromSeconds(10)));
        history.Dispose();

        var aside = Assert.Single(Directory.GetDirectories(dir, "history.jsonl.corrupt-*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        Assert.Equal(7, Lines(HistoryPath).Single().GetProperty("score").GetInt32());
        Assert.Single(log.Lines, l => l.Contains("it is a directory, not a regular file"));
    }

    [Fact]
    public void The_file_keeps_the_newest_ten_thousand_runs_and_is_rewritten_only_past_the_slack()
    {
        const int cap = RunHistory.Cap, slack = RunHistory.TrimSlack;
        var fixture = new StringBuilder();
        // Seconds serves as the line's serial number, so the test can tell which runs were kept.
        // The score stays below 40 to keep the room lists short.
        for (int i = 0; i < cap + slack; i++) fixture.Append(Run(i % 40, seconds: i).ToJsonLine()).Append('\n');
        File.WriteAllText(HistoryPath, fixture.ToString());

        var history = new RunHistory(HistoryPath, new RunHistoryFiles(), new DeveloperLog(null, false));
        // No run has been added, so this waits for none; it comes before the first look at Runs.
        Assert.True(history.WaitUntilWritten(0, TimeSpan.FromSeconds(30)));
        // in memory the cap holds from the start: the oldest runs of the file are not kept
        Assert.Equal(cap, history.Runs.Count);
        // The file holds serials 0 to cap + slack - 1; the newest cap of them begin at slack.
        Assert.Equal(slack, history.Runs[0].Seconds);

        // One line more than cap + slack triggers the rewrite. The -1 marks this run, which must
        // end up last.
        history.Add(Run(39, seconds: -1));
        Assert.True(history.WaitUntilWritten(1, TimeSpan.FromSeconds(30)));
        history.Dispose();
        var lines = File.ReadAllLines(HistoryPath);
        Assert.Equal(cap, lines.Length);
        // The rewrite goes down to the cap, not just under the slack: of cap + slack + 1 lines the
        // oldest slack + 1 go, serials 0 to slack.
        Assert.Equal(slack + 1, JsonDocument.Parse(lines[0]).RootElement.GetProperty("seconds").GetDouble());
        Assert.Equal(-1, JsonDocument.Parse(lines[^1]).RootElement.GetProperty("seconds").GetDouble());
        Assert.False(File.Exists(AtomicFile.TempPathOf(HistoryPath)));

        // below the slack again, a run is only appended
        var reopened = new RunHistory(HistoryPath, new RunHistoryFiles(), new DeveloperLog(null, false));
        for (int i = 0; i < 3; i++) reopened.Add(Run(1));
        Assert.True(reopened.WaitUntilWritten(3, TimeSpan.FromSeconds(30)));
        reopened.Dispose();
        // Three lines over the cap are within the slack, so the file may be longer than what
        // memory keeps.
        Assert.Equal(cap + 3, File.ReadAllLines(HistoryPath).Length);
    }

    /// <summary>File operations whose append stream counts its writes and fails from a given write on (a disk filling up).</summary>
    private sealed class FillingDisk(int failFromWrite) : RunHistoryFiles
    {
        /// <summary>
        /// Holds the size of each attempted write, the failed one included.
        /// </summary>
        public readonly List<int> WriteSizes = new();
        /// <summary>
        /// A primary constructor parameter is not a member, so the nested stream needs this field
        /// to reach the limit through disk.
        /// </summary>
        private readonly int failFrom = failFromWrite;

        /// <summary>
        /// The count lives on the disk, not the stream, so it carries on if the file is opened
        /// again.
        /// </summary>
        public override Stream OpenAppend(string path) => new CountingStream(base.OpenAppend(path), this);

        private sealed class CountingStream(Stream inner, FillingDisk disk) : Stream
        {
            public override bool CanRead => false;
            public override bool CanSeek => false;
            public override bool CanWrite => true;
            public override long Length => inner.Length;
            public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
            public override void Flush() => inner.Flush();
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();
            public override void Write(byte[] buffer, int offset, int count)
            {
                // Counted before the check: with a limit of 2 the first write passes, and the
                // second is recorded and throws before a byte reaches the file.
                disk.WriteSizes.Add(count);
                if (disk.WriteSizes.Count >= disk.failFrom) throw new IOException("No space left on device");
                inner.Write(buffer, offset, count);
            }
            protected override void Dispose(bool disposing)
            {
                // Closes the real file, which the test then reads.
                if (disposing) inner.Dispose();
                base.Dispose(disposing);
            }
        }
    }

    [Fact]
    public void Each_run_is_one_write_of_its_whole_line_and_a_failing_disk_only_stops_the_saving()
    {
        var disk = new FillingDisk(failFromWrite: 2);
        var log = new DeveloperLog(null, false);
        var history = new RunHistory(HistoryPath, disk, log);
        var runs = new[] { Run(4), Run(6), Run(8) };
        foreach (var r in runs) history.Add(r); // never throws, whatever the disk says
        // Dispose stands in for WaitUntilWritten here, since three successful writes will not
        // come.
        history.Dispose();

        // each run went out in one write of its whole line; after the failure no more were tried
        var lines = runs.Select(r => Encoding.UTF8.GetBytes(r.ToJsonLine() + "\n")).ToArray();
        // Two sizes for three runs: the third was not attempted after the second failed.
        Assert.Equal(new[] { lines[0].Length, lines[1].Length }, disk.WriteSizes);
        Assert.Equal(lines[0], File.ReadAllBytes(HistoryPath));
        // Single also shows that the third run does not repeat the error.
        Assert.Single(log.Lines, l => l.StartsWith("[error] history: runs cannot be written to history.jsonl (No space left on device)", StringComparison.Ordinal));
        // the launch's runs stay in memory for the STATS panel
        Assert.Equal(new[] { 4, 6, 8 }, history.Runs.Select(r => r.Score));
        // Written counts successes only, while Runs holds all three.
        Assert.Equal(1, history.Written);
    }

    [Fact]
    public void A_line_reads_back_as_the_run_it_was_and_unknown_keys_are_passed_over()
    {
        var run = Run(3, HazardKind.MidTurretShot, stars: 2, seconds: 12.3456, mode: RunModes.Daily) with { Revived = true, Palette = 4, Character = 17 };
        // Puts an unknown key ahead of the others; the replacement takes effect only because time
        // is the first key of the line.
        var back = RunRecord.Parse(run.ToJsonLine().Replace("{\"time\"", "{\"seed\":42,\"time\""));
        // Seconds are stored to two decimals, so 12.3456 returns as 12.35. Record equality
        // compares arrays by reference, so Rooms is borrowed from the result here and compared by
        // content next.
        Assert.Equal(run with { Seconds = 12.35, Rooms = back.Rooms }, back);
        Assert.Equal(run.Rooms, back.Rooms);
        // DateTime equality ignores Kind, so the comparison of the records would not notice a
        // local time.
        Assert.Equal(DateTimeKind.Utc, back.Time.Kind);
    }
}
