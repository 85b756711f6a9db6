/*
 * Builds the whole report as one HTML string. Build writes the sections from top to bottom into a
 * single StringBuilder, which Row and Image also append to, so the order of the calls is the order
 * on the page. Small formatters turn figures into text in the invariant culture, and names and
 * notes from the data are HTML-encoded on the way in. The charts come ready-made as PNG bytes
 * under fixed names; the tables are written from the same data whether or not a picture is there.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Roomrise.Report;

/// <summary>Everything the page shows, as the queries answered it.</summary>
public sealed record ReportData(
    IReadOnlyList<DataSource> Sources, Summary Summary, IReadOnlyList<ScoreCount> Scores, IReadOnlyList<Reach> Reach,
    IReadOnlyList<RoomDeaths> Rooms, Funnel Funnel, IReadOnlyList<HazardCount> Hazards, IReadOnlyList<string> Notes, bool CheckerRan)
{
    /// <summary>The funnel's steps, as the page and its chart name them.</summary>
    public IReadOnlyList<(string step, long players)> FunnelSteps =>
    [
        ("started the tutorial", Funnel.Started),
        ("finished the tutorial", Funnel.Completed),
        ("ended a first run", Funnel.FirstRunEnded),
        ("ended 10 runs", Funnel.TenRunsEnded),
    ];
}

/// <summary>One self-contained HTML page: the charts as PNG pictures inside it (data: addresses), the figures in tables beside them.</summary>
public static class HtmlPage
{
    /// <summary>Rooms the room chart shows (the table below it lists them all).</summary>
    public const int ChartedRooms = 30;

    /// <summary>
    /// Takes a fraction, not a percentage: 0.256 gives 25.6%.
    /// </summary>
    public static string Percent(double share) => (100 * share).ToString("0.0", CultureInfo.InvariantCulture) + "%";
    /// <summary>
    /// Groups thousands with commas: 12345 gives 12,345.
    /// </summary>
    private static string Whole(long n) => n.ToString("N0", CultureInfo.InvariantCulture);
    private static string Number(double d, string format = "0.0") => d.ToString(format, CultureInfo.InvariantCulture);
    private static string H(string s) => WebUtility.HtmlEncode(s);

    /// <summary>
    /// Shows 3725 seconds as "1 h 02 min" and 125 as "2 min 05 s"; a negative time counts as zero.
    /// </summary>
    private static string Duration(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        // TotalHours keeps days inside the hours, so 30 hours read as 30 h; the Hours property
        // would give 6.
        return t.TotalHours >= 1
            ? string.Create(CultureInfo.InvariantCulture, $"{(long)t.TotalHours} h {t.Minutes:00} min")
            : string.Create(CultureInfo.InvariantCulture, $"{t.Minutes} min {t.Seconds:00} s");
    }

    /// <summary>
    /// Looks for the charts "scores", "reach", "rooms", "funnel" and "hazards"; the keys of the
    /// dictionary must match these exactly.
    /// </summary>
    public static string Build(ReportData d, IReadOnlyDictionary<string, byte[]> charts)
    {
        var s = d.Summary;
        var b = new StringBuilder();
        // A raw literal without interpolation, so the braces of the style rules stand as they are;
        // the blank line at its end puts a line break after the body tag.
        b.Append("""
            <!DOCTYPE html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <title>Roomrise: what the runs say</title>
            <style>
            body { font-family: "DejaVu Sans", Verdana, sans-serif; background: #F2EEE4; color: #24243A; max-width: 1000px; margin: 2em auto; padding: 0 1em; }
            h1 { font-size: 2em; margin-bottom: 0.2em; }
            h2 { border-bottom: 3px solid #24243A; padding-bottom: 0.2em; margin-top: 2em; }
            table { border-collapse: collapse; margin: 1em 0; }
            th, td { padding: 0.25em 0.8em; text-align: right; border-bottom: 1px solid #C9C3B5; }
            th:first-child, td:first-child { text-align: left; }
            img { max-width: 100%; display: block; margin: 1em 0; }
            .note { color: #6A6A7A; }
            details summary { cursor: pointer; }
            </style>
            </head>
            <body>

            """);
        b.Append("<h1>Roomrise: what the runs say</h1>\n");
        b.Append($"<p class=\"lead\">{Whole(s.Runs)} runs of {Whole(s.Players)} players (data directories). " +
            $"Made {DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)} UTC.</p>\n");

        b.Append("<section id=\"summary\">\n<h2>Runs</h2>\n<table>\n");
        Row(b, "runs", Whole(s.Runs));
        Row(b, "players", Whole(s.Players));
        Row(b, "time played", Duration(s.Seconds));
        Row(b, "best score", Whole(s.Best));
        Row(b, "mean score", Number(s.MeanScore));
        Row(b, "median score", Number(s.MedianScore));
        Row(b, "stars earned", Whole(s.Stars));
        // The cast comes before the division, since whole numbers would divide to 0: 3 of 8 gives
        // 37.5%. Without the test for zero runs, 0 / 0 would print as not a number.
        Row(b, "revived runs", $"{Whole(s.Revived)} ({Percent(s.Runs == 0 ? 0 : (double)s.Revived / s.Runs)})");
        Row(b, "crazy-mode runs", $"{Whole(s.Crazy)} ({Percent(s.Runs == 0 ? 0 : (double)s.Crazy / s.Runs)})");
        Row(b, "ended before the first room", Whole(s.BeforeFirstRoom));
        b.Append("</table>\n</section>\n");

        b.Append("<section id=\"scores\">\n<h2>Score distribution</h2>\n");
        Image(b, charts, "scores", "Runs by the score they ended on");
        // The same order as in Charts.Scores, so the columns follow the stacking of the bars.
        var modes = d.Scores.Select(x => x.Mode).Distinct().OrderBy(m => m == "normal" ? 0 : 1).ThenBy(m => m, StringComparer.Ordinal).ToList();
        b.Append("<details><summary>the runs by score</summary>\n<table>\n<tr><th>score</th>");
        foreach (var m in modes) b.Append($"<th>{H(m)}</th>");
        b.Append("<th>all</th></tr>\n");
        // Only scores that some row has get a line; gaps between them are not filled.
        foreach (var g in d.Scores.GroupBy(x => x.Score).OrderBy(g => g.Key))
        {
            b.Append($"<tr><td>{g.Key}</td>");
            // The sum over no rows is 0, so a mode without runs at this score shows 0 and not an
            // empty cell.
            foreach (var m in modes) b.Append($"<td>{Whole(g.Where(x => x.Mode == m).Sum(x => x.Runs))}</td>");
            b.Append($"<td>{Whole(g.Sum(x => x.Runs))}</td></tr>\n");
        }
        b.Append("</table>\n</details>\n</section>\n");

        b.Append("<section id=\"reach\">\n<h2>How far the runs get</h2>\n");
        b.Append("<p>The share of runs that reached room n: that entered n rooms, scoring n or more.</p>\n");
        Image(b, charts, "reach", "The share of runs that reach room n");
        var reachModes = d.Reach.Select(r => r.Mode).Distinct().OrderBy(m => m == "all" ? 0 : 1).ThenBy(m => m, StringComparer.Ordinal).ToList();
        b.Append("<table>\n<tr><th>room</th>");
        foreach (var m in reachModes) b.Append($"<th>{H(m == "all" ? "all runs" : m)}</th>");
        b.Append("</tr>\n");
        // Stops at the best score, so the table has no lines for rooms that no run reached.
        foreach (int room in Milestones(s.Best))
        {
            b.Append($"<tr><td>{room}</td>");
            foreach (var m in reachModes)
            {
                // No row for this room and mode leaves the cell empty, which sets it apart from a
                // share of 0.0%.
                var r = d.Reach.FirstOrDefault(x => x.Room == room && x.Mode == m);
                b.Append($"<td>{(r is null ? "" : Percent(r.Share))}</td>");
            }
            b.Append("</tr>\n");
        }
        b.Append("</table>\n</section>\n");

        b.Append("<section id=\"rooms\">\n<h2>Rooms: deaths beside the room checker</h2>\n");
        // The text promises an order that is not made here: d.Rooms must arrive sorted by the
        // difference, largest first. CheckerRan changes only the words about where the checker's
        // figures come from.
        b.Append("<p>For each room template: of the runs that entered it, the share that ended in it; beside it the room checker's " +
            "share of random tap schedules that fail in it" + (d.CheckerRan ? " (played now on this build's room files)" : " (from the given checker file)") +
            ". Sorted by the difference: the rooms that kill more than the checker predicts come first.</p>\n");
        Image(b, charts, "rooms", "Deaths in each room beside the room checker's figure");
        b.Append("<table>\n<tr><th>room</th><th>runs entered</th><th>died in it</th><th>died share</th><th>checker: failing</th><th>difference</th></tr>\n");
        // A room without a checker share reads "unknown", and a missing difference leaves its cell
        // empty.
        foreach (var r in d.Rooms)
            b.Append($"<tr><td>{H(r.Room)}</td><td>{Whole(r.Entered)}</td><td>{Whole(r.Died)}</td><td>{Percent(r.DiedShare)}</td>" +
                $"<td>{(r.CheckerShare is double c ? Percent(c) : "unknown")}</td><td>{(r.Difference is double x ? Signed(x) : "")}</td></tr>\n");
        b.Append("</table>\n</section>\n");

        b.Append("<section id=\"tutorial\">\n<h2>Tutorial funnel</h2>\n");
        b.Append("<p>From the analytics events: the players (data directories) who started the tutorial, finished it, " +
            "then ended runs of their own.</p>\n");
        Image(b, charts, "funnel", "The tutorial's funnel");
        b.Append("<table>\n<tr><th>step</th><th>players</th><th>of those who started</th></tr>\n");
        // Shares are of those who started, not of the step before: 160, 80 and 40 players give
        // 100.0%, 50.0% and 25.0%. With nobody started they are 0.
        foreach (var (step, players) in d.FunnelSteps)
            b.Append($"<tr><td>{H(step)}</td><td>{Whole(players)}</td><td>{Percent(d.Funnel.Started == 0 ? 0 : (double)players / d.Funnel.Started)}</td></tr>\n");
        b.Append("</table>\n");
        // Null drops the sentence; a figure of zero still prints, as 0.00.
        if (d.Funnel.DeathsBeforeDone is double deaths)
            b.Append($"<p>Deaths in the tutorial before finishing it: {Number(deaths, "0.00")} a player.</p>\n");
        b.Append("</section>\n");

        b.Append("<section id=\"hazards\">\n<h2>What ended the runs</h2>\n");
        Image(b, charts, "hazards", "What ended the runs");
        b.Append("<table>\n<tr><th>hazard</th><th>runs</th><th>share</th></tr>\n");
        // Divides by the summary's runs, not by the sum of these rows, so the shares need not add
        // up to 100%.
        foreach (var h in d.Hazards) b.Append($"<tr><td>{H(h.Hazard)}</td><td>{Whole(h.Runs)}</td><td>{Percent(s.Runs == 0 ? 0 : (double)h.Runs / s.Runs)}</td></tr>\n");
        b.Append("</table>\n</section>\n");

        b.Append("<section id=\"sources\">\n<h2>Sources</h2>\n<ul>\n");
        foreach (var src in d.Sources) b.Append($"<li>{H(src.Player)}: {H(src.Directory)}</li>\n");
        b.Append("</ul>\n");
        // Tests first so that a report without notes has no heading over an empty list.
        if (d.Notes.Count > 0)
        {
            b.Append("<p>Notes:</p>\n<ul class=\"note\">\n");
            foreach (var n in d.Notes) b.Append($"<li>{H(n)}</li>\n");
            b.Append("</ul>\n");
        }
        b.Append("</section>\n</body>\n</html>\n");
        return b.ToString();
    }

    /// <summary>
    /// A difference of two shares, so in percentage points: 0.034 gives "+3.4 pts" and -0.012 gives
    /// "-1.2 pts". Zero takes the plus sign.
    /// </summary>
    private static string Signed(double share) => (share >= 0 ? "+" : "") + Number(100 * share) + " pts";

    /// <summary>The rooms the reach table lists: 1, 2, 5, every 5 to 50 and every 10 past it, up to the best score.</summary>
    private static IEnumerable<int> Milestones(long best)
    {
        // Tested one by one, so a best score of 1 lists only room 1, and 0 lists none.
        foreach (int r in new[] { 1, 2 })
            if (r <= best) yield return r;
        // The step is chosen from the current room: 45 goes on to 50, and 50 to 60. A best score
        // of 65 ends the list at 60.
        for (int r = 5; r <= best; r += r < 50 ? 5 : 10) yield return r;
    }

    /// <summary>
    /// Encodes both texts itself, so callers pass plain text; encoded text would be encoded twice
    /// and show its entities.
    /// </summary>
    private static void Row(StringBuilder b, string name, string value) => b.Append($"<tr><td>{H(name)}</td><td>{H(value)}</td></tr>\n");

    private static void Image(StringBuilder b, IReadOnlyDictionary<string, byte[]> charts, string name, string alt)
    {
        // A chart that was not supplied is left out without an error, and its section keeps its
        // heading and table.
        if (!charts.TryGetValue(name, out var png)) return;
        // Base64 makes the picture about a third larger, but keeps the page in one piece; its
        // characters need no encoding inside the attribute.
        b.Append($"<img alt=\"{H(alt)}\" src=\"data:image/png;base64,{System.Convert.ToBase64String(png)}\">\n");
    }
}
