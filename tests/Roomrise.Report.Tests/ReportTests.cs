/*
 * Runs the report command inside the test process and checks what it leaves behind: the exit code,
 * both output streams, the HTML page and the chart files. Report captures the streams, while
 * Section and Row cut the page into parts and rebuild its table rows, so each figure is looked for
 * in its own section as exact markup. xUnit makes a new instance for every test case, so each one
 * starts with an empty work folder, which Dispose removes. One test uses a stored checker file,
 * one lets the room checker play the rooms, and the theory feeds the command bad arguments and
 * damaged files.
 */
using System.Text.RegularExpressions;
using Roomrise.Game.Gameplay.Tower.Rooms;
using Roomrise.RoomTools;

namespace Roomrise.Report.Tests;

/// <summary>
/// The report's entry on the fixture: three players' data directories of known runs and events (alice: four runs and a
/// line cut short by a kill; bob: three runs around a line that is no run; carol: the tutorial given up, no runs) and
/// the room checker's figures for four of the five rooms entered. Every number below is worked out by hand from those
/// files; the page must hold each.
/// </summary>
public sealed class ReportTests : IDisposable
{
    /// <summary>
    /// Page and the extra folders of the bad-input cases lie in here, so a page left by one case
    /// can't satisfy or spoil the check of another.
    /// </summary>
    private readonly string work = Directory.CreateTempSubdirectory("roomrise-report-").FullName;
    /// <summary>
    /// The fixture is looked up beside the built test assembly, so its files have to be copied to
    /// the output folder with the build.
    /// </summary>
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Fixture");

    public void Dispose() => Directory.Delete(work, true);

    private string Player(string name) => Path.Combine(Fixture, name);
    private string Page => Path.Combine(work, "report.html");

    /// <summary>
    /// Calls the command directly rather than starting a process, so an exception that escapes Run
    /// fails the test by itself instead of turning into an exit code.
    /// </summary>
    private static (int code, string stdout, string stderr) Report(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = ReportCommand.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>A table row as the page writes it.</summary>
    private static string Row(params string[] cells) => "<tr>" + string.Concat(cells.Select(c => $"<td>{c}</td>")) + "</tr>";

    /// <summary>
    /// Returns the inside of one section. Singleline lets the dot cross line breaks, and the lazy
    /// match stops at the first closing tag, so a section nested in another would cut the result
    /// short. Without this narrowing, a row such as 1, 2, 0, 2 could be found in the wrong table.
    /// </summary>
    private static string Section(string html, string id)
    {
        var m = Regex.Match(html, $"<section id=\"{id}\">(.*?)</section>", RegexOptions.Singleline);
        Assert.True(m.Success, $"no section {id}");
        return m.Groups[1].Value;
    }

    [Fact]
    public void The_page_holds_every_section_with_the_figures_of_the_fixture()
    {
        var charts = Path.Combine(work, "charts");
        var (code, stdout, stderr) = Report(Player("alice"), Player("bob"), Player("carol"), "-o", Page,
            "--checker", Path.Combine(Fixture, "rooms.jsonl"), "--charts", charts);
        // Stderr serves as the failure message here. It is not empty on success either, because
        // skipped lines are reported there while the exit code stays 0.
        Assert.True(code == 0, stderr);
        // Alice's four runs and bob's three make 7; carol has no history, so she adds neither a
        // run nor a player.
        Assert.Contains("7 runs of 2 players", stdout);
        // what was left out is said, line by line
        Assert.Contains($"{Path.Combine(Player("alice"), "history.jsonl")} line 5: cut short (the game stopped while writing it); skipped", stderr);
        Assert.Contains($"{Path.Combine(Player("bob"), "history.jsonl")} line 3: not an object; skipped", stderr);
        Assert.Contains($"{Player("carol")}: no history.jsonl", stderr);

        var html = File.ReadAllText(Page);
        var summary = Section(html, "summary");
        Assert.Contains(Row("runs", "7"), summary);
        Assert.Contains(Row("players", "2"), summary); // carol ended no run
        Assert.Contains(Row("time played", "1 min 22 s"), summary);
        Assert.Contains(Row("best score", "4"), summary);
        // The scores are 0, 1, 1, 2, 2, 3 and 4: 13 / 7 = 1.857, shown as 1.9, and the fourth of
        // the seven is the median, 2.
        Assert.Contains(Row("mean score", "1.9"), summary);
        Assert.Contains(Row("median score", "2.0"), summary);
        Assert.Contains(Row("stars earned", "7"), summary);
        Assert.Contains(Row("revived runs", "1 (14.3%)"), summary);
        Assert.Contains(Row("crazy-mode runs", "1 (14.3%)"), summary);
        Assert.Contains(Row("ended before the first room", "1"), summary);

        var scores = Section(html, "scores");
        Assert.Contains("<tr><th>score</th><th>normal</th><th>crazy</th><th>all</th></tr>", scores);
        Assert.Contains(Row("0", "1", "0", "1"), scores);
        Assert.Contains(Row("1", "2", "0", "2"), scores);
        Assert.Contains(Row("2", "2", "0", "2"), scores);
        Assert.Contains(Row("3", "0", "1", "1"), scores);
        Assert.Contains(Row("4", "1", "0", "1"), scores);

        var reach = Section(html, "reach");
        Assert.Contains(Row("1", "85.7%", "100.0%", "83.3%"), reach); // all 6 of 7, crazy 1 of 1, normal 5 of 6
        // Scores of 2 or more: 4 of 7 runs, the one crazy run, and 3 of the 6 normal ones.
        Assert.Contains(Row("2", "57.1%", "100.0%", "50.0%"), reach);

        // a run counts once in a room it entered twice (bob's L03), and ends in the room it entered last
        var rooms = Section(html, "rooms");
        var order = Regex.Matches(rooms, "<tr><td>([LR]\\d\\d)</td>").Select(m => m.Groups[1].Value);
        // Rows go from the largest excess of real deaths over the checker's figure to the
        // smallest, +50, +15, 0, -30, and the room without a figure comes last.
        Assert.Equal(new[] { "L02", "L00", "L03", "R01", "R02" }, order);
        Assert.Contains(Row("L02", "1", "1", "100.0%", "50.0%", "+50.0 pts"), rooms);
        // One run of the four that entered L00 ended there, 25.0%, and 25.0 less the checker's
        // 10.0 gives +15.0 points.
        Assert.Contains(Row("L00", "4", "1", "25.0%", "10.0%", "+15.0 pts"), rooms);
        Assert.Contains(Row("L03", "2", "1", "50.0%", "50.0%", "+0.0 pts"), rooms);
        Assert.Contains(Row("R01", "4", "2", "50.0%", "80.0%", "-30.0 pts"), rooms);
        Assert.Contains(Row("R02", "1", "1", "100.0%", "unknown", ""), rooms);

        var tutorial = Section(html, "tutorial");
        // The share is taken of all three who started, so carol counts here although the summary
        // leaves her out: 2 / 3 = 66.7%.
        Assert.Contains(Row("started the tutorial", "3", "100.0%"), tutorial);
        Assert.Contains(Row("finished the tutorial", "2", "66.7%"), tutorial);
        Assert.Contains(Row("ended a first run", "2", "66.7%"), tutorial);
        Assert.Contains(Row("ended 10 runs", "0", "0.0%"), tutorial);
        Assert.Contains("Deaths in the tutorial before finishing it: 0.50 a player.", tutorial); // alice 1, bob 0

        var hazards = Section(html, "hazards");
        // Only rows with a lower-case name and a whole number match, so header rows drop out. The
        // counts fall from top to bottom and sum to 7, one for each run: the 6 endings in the
        // rooms table plus the run that ended before the first room.
        var kinds = Regex.Matches(hazards, "<tr><td>([a-z ]+)</td><td>(\\d+)</td>").Select(m => (m.Groups[1].Value, m.Groups[2].Value));
        Assert.Equal(new[] { ("spike", "3"), ("blade", "2"), ("mid turret shot", "1"), ("turret shot", "1") }, kinds);

        var sources = Section(html, "sources");
        Assert.Contains("<li>carol: ", sources);
        Assert.Contains("line 5: cut short", sources);

        // one page on its own: every chart inside it, none fetched from elsewhere, and the same pictures beside it
        var images = Regex.Matches(html, "<img [^>]*src=\"([^\"]*)\"").Select(m => m.Groups[1].Value).ToList();
        Assert.Equal(5, images.Count);
        Assert.All(images, src => Assert.StartsWith("data:image/png;base64,", src));
        Assert.DoesNotMatch("(src|href)=\"(https?:|//)", html);
        foreach (var name in new[] { "scores", "reach", "rooms", "funnel", "hazards" })
        {
            var png = File.ReadAllBytes(Path.Combine(charts, name + ".png"));
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
            // Finding the whole file's base64 text in the page proves that both pictures are the
            // same byte for byte; it also means the page must embed it without line breaks.
            Assert.Contains(Convert.ToBase64String(png), html);
        }
    }

    [Fact]
    public void Without_a_checker_file_the_room_checker_plays_the_rooms_the_runs_entered()
    {
        Assert.Equal(0, Report(Player("alice"), "-o", Page).code);
        var rooms = Section(File.ReadAllText(Page), "rooms");
        Assert.Contains("played now on this build's room files", rooms);
        using var checker = new RoomChecker();
        // Entries and endings from alice's runs alone, hence L00 with 3 entries here against 4
        // when bob is read too.
        foreach (var (name, entered, died) in new[] { ("L00", "3", "1"), ("R01", "2", "1"), ("L02", "1", "1") })
        {
            // The first letter picks the list, and the index counts within that list. A name
            // missing from it gives -1, and the lookup then throws, which fails the test.
            var list = name[0] == 'L' ? RoomLibrary.LeftRooms : RoomLibrary.RightRooms;
            int index = list.ToList().FindIndex(r => r.Name == name);
            // The expected figure comes from the same checker the command uses, so this test
            // proves that the page agrees with the checker, not that the figure itself is right.
            // It needs the checker to give the same result on each run.
            var figure = checker.Check(list[index], index).Difficulty;
            // For L00 this is 1 / 3. With a figure of 0.10 the row would end in +23.3 pts, taken
            // from the unrounded shares; a negative difference brings its own minus sign.
            double diedShare = double.Parse(died) / double.Parse(entered);
            Assert.Contains(Row(name, entered, died, HtmlPage.Percent(diedShare), HtmlPage.Percent(figure),
                (diedShare - figure >= 0 ? "+" : "") + (100 * (diedShare - figure)).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " pts"), rooms);
        }
    }

    /// <summary>
    /// The data is static and made before any test instance exists, so it can't know the work
    /// folder. Names in braces stand for paths that the test fills in. Exit code 1 goes with input
    /// or output that can't be used, 2 with a wrong command line.
    /// </summary>
    public static TheoryData<string, string[], int, string> BadInput()
    {
        // A new GUID makes a path that does not exist, and the same string goes into the expected
        // messages.
        string missing = Path.Combine(Path.GetTempPath(), "roomrise-no-such-dir-" + Guid.NewGuid().ToString("N"));
        return new()
        {
            { "a missing directory", new[] { missing, "-o", "{page}" }, 1, $"roomrise-report: {missing}: no such directory" },
            { "no history anywhere", new[] { "{carol}", "-o", "{page}" }, 1, "roomrise-report: no history.jsonl in the given directories: no run has ended there, nothing to report" },
            { "an empty history", new[] { "{empty}", "-o", "{page}" }, 1, "roomrise-report: the history holds no runs (empty, or only broken lines): nothing to report" },
            { "a history that is not UTF-8", new[] { "{binary}", "-o", "{page}" }, 1, "history.jsonl: not UTF-8 text (damaged); left out" },
            { "a missing checker file", new[] { "{alice}", "-o", "{page}", "--checker", missing }, 1, $"roomrise-report: {missing}: no such checker file" },
            { "a page in a missing folder", new[] { "{alice}", "-o", Path.Combine(missing, "r.html"), "--checker", "{rooms}" }, 1, "r.html: its folder does not exist" },
            { "no directory", new[] { "-o", "{page}" }, 2, "roomrise-report: no data directory given" },
            { "no page", new[] { "{alice}" }, 2, "roomrise-report: no output page given (-o report.html)" },
            { "an unknown option", new[] { "{alice}", "-o", "{page}", "--colour" }, 2, "roomrise-report: unknown option --colour" },
            { "a missing value", new[] { "{alice}", "-o" }, 2, "roomrise-report: -o needs a value" },
        };
    }

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_input_is_one_clear_line_and_no_page(string what, string[] args, int exit, string message)
    {
        // Both damaged folders are made for every case, also for those that never name them, which
        // keeps the replacement below free of conditions.
        var empty = Directory.CreateDirectory(Path.Combine(work, "empty")).FullName;
        File.WriteAllText(Path.Combine(empty, "history.jsonl"), "");
        var binary = Directory.CreateDirectory(Path.Combine(work, "binary")).FullName;
        // The bytes 0xFF and 0xFE never occur in valid UTF-8, so strict decoding of this file has
        // to fail.
        File.WriteAllBytes(Path.Combine(binary, "history.jsonl"), new byte[] { 0x7B, 0xFF, 0xFE, 0x00, 0x7D, 0x0A });
        // Every replacement runs over every argument; one without braces, such as the missing
        // path, passes through unchanged.
        var real = args.Select(a => a.Replace("{page}", Page).Replace("{carol}", Player("carol")).Replace("{alice}", Player("alice"))
            .Replace("{empty}", empty).Replace("{binary}", binary).Replace("{rooms}", Path.Combine(Fixture, "rooms.jsonl"))).ToArray();

        var (code, _, stderr) = Report(real);
        Assert.True(exit == code, $"{what}: exit {code}\n{stderr}");
        Assert.Contains(message, stderr);
        // Stack frames in .NET start with this text, so an exception printed whole would be caught
        // here even if the expected message were part of it.
        Assert.DoesNotContain("   at ", stderr); // no stack trace
        Assert.DoesNotContain("Exception", stderr);
        // A refused command must leave nothing at the page's path, not even an empty file.
        Assert.False(File.Exists(Page), $"{what}: a page was written");
    }
}
