using DuckDB.NET.Data;

namespace Roomrise.Report;

/// <summary>
/// The makers' report: reads the data directories' history.jsonl and analytics/events.jsonl with SQL (DuckDB,
/// embedded, straight over the JSON lines), plays the room checker on the rooms the runs entered, and writes one
/// self-contained HTML page. Exit code 0 when the page is written, 1 when the input gives nothing to report (a
/// missing directory, no runs at all) or the page cannot be written, 2 for a bad command line; every problem is one
/// line on standard error, and what was left out of the input (a cut or broken line, a file that is not UTF-8) is a
/// note there and on the page.
/// </summary>
public static class ReportCommand
{
    private const string Me = "roomrise-report";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        ReportOptions options;
        try { options = ReportOptions.Parse(args); }
        catch (ReportException e)
        {
            if (e.Message == "help")
            {
                stdout.WriteLine(ReportOptions.Usage);
                return 0;
            }
            stderr.WriteLine($"{Me}: {e.Message}");
            stderr.WriteLine(ReportOptions.Usage);
            return 2;
        }

        var notes = new List<string>();
        try
        {
            var (data, charts) = Make(options, notes, stdout);
            foreach (var n in notes) stderr.WriteLine($"{Me}: note: {n}");
            Write(options, data, charts);
            stdout.WriteLine($"{Me}: {data.Summary.Runs} runs of {data.Summary.Players} players -> {options.Output}");
            return 0;
        }
        catch (ReportException e)
        {
            foreach (var n in notes) stderr.WriteLine($"{Me}: note: {n}");
            stderr.WriteLine($"{Me}: {e.Message}");
            return 1;
        }
        catch (DuckDBException e)
        {
            stderr.WriteLine($"{Me}: the data could not be read: {FirstLine(e.Message)}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"{Me}: {FirstLine(e.Message)}");
            return 1;
        }
    }

    private static string FirstLine(string s)
    {
        int nl = s.IndexOf('\n');
        return (nl < 0 ? s : s[..nl]).Trim();
    }

    /// <summary>Reads the input and answers every question of the page.</summary>
    public static (ReportData data, Dictionary<string, byte[]> charts) Make(ReportOptions options, List<string> notes, TextWriter progress)
    {
        var sources = Sources.Find(options.DataDirectories, notes);
        if (options.CheckerFile is { } cf && !File.Exists(cf)) throw new ReportException($"{cf}: no such checker file");

        using var db = new DuckDBConnection("DataSource=:memory:");
        db.Open();
        var history = new List<(string, string)>();
        var events = new List<(string, string)>();
        foreach (var s in sources)
        {
            if (s.History is { } h && Sources.CheckLines(db, h, history: true, notes)) history.Add((h, s.Player));
            if (s.Events is { } e && Sources.CheckLines(db, e, history: false, notes)) events.Add((e, s.Player));
        }
        Views.Create(db, history, events);

        var summary = Queries.ReadSummary(db);
        if (summary.Runs == 0)
            throw new ReportException(history.Count == 0
                ? "no history.jsonl in the given directories: no run has ended there, nothing to report"
                : "the history holds no runs (empty, or only broken lines): nothing to report");

        bool checkerRan = options.CheckerFile is null;
        if (options.CheckerFile is { } file) Views.LoadChecks(db, Path.GetFullPath(file));
        else RoomChecks.Run(db, notes, progress);

        var data = new ReportData(sources, summary, Queries.ReadScores(db), Queries.ReadReach(db), Queries.ReadRooms(db),
            Queries.ReadFunnel(db), Queries.ReadHazards(db), notes, checkerRan);
        var charts = new Dictionary<string, byte[]>
        {
            ["scores"] = Charts.Scores(data.Scores),
            ["reach"] = Charts.Reach(data.Reach),
            ["rooms"] = Charts.Rooms(data.Rooms, HtmlPage.ChartedRooms),
            ["funnel"] = Charts.Funnel(data.FunnelSteps),
            ["hazards"] = Charts.Hazards(data.Hazards),
        };
        return (data, charts);
    }

    private static void Write(ReportOptions options, ReportData data, Dictionary<string, byte[]> charts)
    {
        var page = HtmlPage.Build(data, charts);
        var output = Path.GetFullPath(options.Output);
        var folder = Path.GetDirectoryName(output);
        if (folder is not null && !Directory.Exists(folder)) throw new ReportException($"{options.Output}: its folder does not exist");
        File.WriteAllText(output, page);
        if (options.ChartsDirectory is { } dir)
        {
            Directory.CreateDirectory(dir);
            foreach (var (name, png) in charts) File.WriteAllBytes(Path.Combine(dir, name + ".png"), png);
        }
    }
}
