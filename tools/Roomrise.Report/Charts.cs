/*
 * Turns the report's query rows into PNG bytes. A chart method starts from a fresh plot made by
 * NewPlot, adds bars or lines to it, and hands it to Png, which fixes the width and encodes it.
 * The methods share only the colours, worked out once and then only read, so they can be called in
 * any order. Score and reach charts have a fixed height; the charts with horizontal bars grow with
 * their rows, and take at least one row's height when the list is empty.
 */
using System.Globalization;
using ScottPlot;
using ScottPlot.TickGenerators;

namespace Roomrise.Report;

/// <summary>The report's charts, drawn by ScottPlot as PNG pictures in the game's first palette.</summary>
public static class Charts
{
    /// <summary>
    /// In pixels; it fits the 1000 px column that HtmlPage's style sets, so a wide window shows the
    /// picture unscaled.
    /// </summary>
    public const int Width = 960;

    private static readonly Color Paper = Convert(Roomrise.Game.Art.PaletteTable.Get(0).BackgroundColor);
    private static readonly Color Ink = Convert(Roomrise.Game.Art.PaletteTable.Get(0).ObstacleColor);
    private static readonly Color Accent = Color.FromHex("#D1495B");
    private static readonly Color Third = Color.FromHex("#2E86AB");

    /// <summary>
    /// Expects channels from 0 to 1 and does no clamping: 1 becomes 255, 0.2 becomes 51. Alpha is
    /// dropped.
    /// </summary>
    private static Color Convert(Roomrise.Engine.Core.Color c) =>
        new((byte)Math.Round(c.r * 255), (byte)Math.Round(c.g * 255), (byte)Math.Round(c.b * 255));

    /// <summary>
    /// Modes other than these two share one colour, so two such modes in one chart differ only by
    /// their place and legend text.
    /// </summary>
    private static Color ModeColour(string mode) => mode switch
    {
        "normal" => Ink,
        "crazy" => Accent,
        _ => Third,
    };

    /// <summary>
    /// Sets the look common to the charts; a caller may still replace a label afterwards, as Rooms
    /// does with its y label.
    /// </summary>
    private static Plot NewPlot(string title, string x, string y)
    {
        var plot = new Plot();
        plot.FigureBackground.Color = Paper;
        // Partly transparent, so the paper colour shows through behind the data.
        plot.DataBackground.Color = Colors.White.WithAlpha(0.55);
        plot.Axes.Color(Ink);
        plot.Grid.MajorLineColor = Ink.WithAlpha(0.12);
        plot.Font.Set("DejaVu Sans");
        plot.Title(title, 18);
        plot.XLabel(x, 14);
        plot.YLabel(y, 14);
        return plot;
    }

    private static byte[] Png(Plot plot, int height) => plot.GetImageBytes(Width, height, ImageFormat.Png);

    /// <summary>Runs by the score they ended on, the modes stacked.</summary>
    public static byte[] Scores(IReadOnlyList<ScoreCount> scores)
    {
        var plot = NewPlot("Score distribution", "score (rooms passed)", "runs");
        // Height already stacked at each score; it carries over from one mode to the next.
        var bases = new Dictionary<int, double>();
        // Normal comes first and so lies at the bottom of the stacks; the other modes follow by
        // name, which keeps the picture the same whatever the order of the rows.
        foreach (var mode in scores.Select(s => s.Mode).Distinct().OrderBy(m => m == "normal" ? 0 : 1).ThenBy(m => m, StringComparer.Ordinal))
        {
            var bars = new List<Bar>();
            foreach (var s in scores.Where(s => s.Mode == mode))
            {
                double b = bases.GetValueOrDefault(s.Score);
                // Value is the bar's top end, not its length: with 10 normal and 4 crazy runs at
                // score 3, the bars span 0 to 10 and 10 to 14.
                bars.Add(new Bar { Position = s.Score, ValueBase = b, Value = b + s.Runs, FillColor = ModeColour(mode), LineWidth = 0, Size = 0.85 });
                bases[s.Score] = b + s.Runs;
            }
            var plotted = plot.Add.Bars(bars);
            plotted.LegendText = mode;
            plotted.Color = ModeColour(mode);
        }
        plot.Axes.Margins(bottom: 0);
        plot.ShowLegend(Alignment.UpperRight);
        return Png(plot, 420);
    }

    /// <summary>The share of runs that reached room n or higher, for all runs and for each mode.</summary>
    public static byte[] Reach(IReadOnlyList<Reach> reach)
    {
        var plot = NewPlot("Runs that reach room n", "room n", "% of runs");
        foreach (var mode in reach.Select(r => r.Mode).Distinct().OrderBy(m => m == "all" ? 0 : 1).ThenBy(m => m, StringComparer.Ordinal))
        {
            // The line joins its points in the order given, so they must be sorted by room.
            var points = reach.Where(r => r.Mode == mode).OrderBy(r => r.Room).ToList();
            // room 0 is the start floor, which every run reaches
            var xs = new[] { 0.0 }.Concat(points.Select(p => (double)p.Room)).ToArray();
            // Needs the same extra first point as xs, since the two arrays are paired by index.
            // Shares are fractions: 0.25 is drawn at 25.
            var ys = new[] { 100.0 }.Concat(points.Select(p => 100 * p.Share)).ToArray();
            var line = plot.Add.Scatter(xs, ys, mode == "all" ? Third : ModeColour(mode));
            // The line stays level until the next room and then drops, because a share belongs to
            // a whole room and has no values between rooms.
            line.ConnectStyle = ConnectStyle.StepHorizontal;
            line.MarkerSize = 0;
            line.LineWidth = mode == "all" ? 3 : 2;
            line.LegendText = mode == "all" ? "all runs" : mode;
        }
        // The 5 above 100 keeps the line's start clear of the top edge.
        plot.Axes.SetLimitsY(0, 105);
        plot.ShowLegend(Alignment.UpperRight);
        return Png(plot, 420);
    }

    /// <summary>For each room (the first <paramref name="count"/> as sorted), the share of entering runs that died in it beside the checker's failing share.</summary>
    public static byte[] Rooms(IReadOnlyList<RoomDeaths> rooms, int count)
    {
        var shown = rooms.Take(count).ToList();
        var plot = NewPlot("Deaths in a room beside the room checker", "% (of runs that entered it / of random tap schedules)", "");
        var died = new List<Bar>();
        var checker = new List<Bar>();
        var ticks = new NumericManual();
        for (int i = 0; i < shown.Count; i++)
        {
            double y = shown.Count - 1 - i; // the first row on top
            // The pair sits 0.2 to either side of the row's centre; at 0.38 thick, this bar covers
            // y + 0.01 to y + 0.39, so the two never overlap.
            died.Add(new Bar { Position = y + 0.2, Value = 100 * shown[i].DiedShare, FillColor = Accent, Size = 0.38, LineWidth = 0, Orientation = Orientation.Horizontal });
            // A room without a checker figure gets no second bar, but keeps its row and its tick.
            if (shown[i].CheckerShare is double c)
                checker.Add(new Bar { Position = y - 0.2, Value = 100 * c, FillColor = Ink, Size = 0.38, LineWidth = 0, Orientation = Orientation.Horizontal });
            // how many runs the share stands on: a room entered by few runs says little
            ticks.AddMajor(y, $"{shown[i].Room} ({shown[i].Entered})");
        }
        var d = plot.Add.Bars(died);
        d.Horizontal = true;
        d.LegendText = "died in it";
        d.Color = Accent;
        var k = plot.Add.Bars(checker);
        k.Horizontal = true;
        k.LegendText = "checker: failing schedules";
        k.Color = Ink;
        plot.Axes.Left.TickGenerator = ticks;
        // Row centres run from 0 to Count - 1, so this leaves 0.7 of a row beyond the first and
        // the last.
        plot.Axes.SetLimits(0, 105, -0.7, shown.Count - 0.3);
        plot.YLabel("room (runs that entered it)", 14);
        plot.ShowLegend(Edge.Bottom);
        // 160 px for title, axis and legend plus 26 a row: 30 rooms make 940 px.
        return Png(plot, 160 + 26 * Math.Max(1, shown.Count));
    }

    /// <summary>The tutorial's funnel: players at each step.</summary>
    public static byte[] Funnel(IReadOnlyList<(string step, long players)> steps)
    {
        var plot = NewPlot("Tutorial funnel", "players", "");
        var ticks = new NumericManual();
        var bars = new List<Bar>();
        for (int i = 0; i < steps.Count; i++)
        {
            // Counts down so that the first step is on top: four steps sit at 3, 2, 1 and 0.
            double y = steps.Count - 1 - i;
            bars.Add(new Bar
            {
                Position = y,
                Value = steps[i].players,
                FillColor = i == 0 ? Ink : Third,
                Size = 0.7,
                LineWidth = 0,
                Orientation = Orientation.Horizontal,
                Label = steps[i].players.ToString(CultureInfo.InvariantCulture)
            });
            ticks.AddMajor(y, steps[i].step);
        }
        plot.Add.Bars(bars).Horizontal = true;
        plot.Axes.Left.TickGenerator = ticks;
        // Without a left margin the bars start right at the axis.
        plot.Axes.Margins(left: 0);
        return Png(plot, 120 + 60 * Math.Max(1, steps.Count));
    }

    /// <summary>What ended the runs.</summary>
    public static byte[] Hazards(IReadOnlyList<HazardCount> hazards)
    {
        var plot = NewPlot("What ended the runs", "runs", "");
        var ticks = new NumericManual();
        var bars = new List<Bar>();
        for (int i = 0; i < hazards.Count; i++)
        {
            // Keeps the list's own order from top to bottom; nothing is sorted here.
            double y = hazards.Count - 1 - i;
            bars.Add(new Bar
            {
                Position = y,
                Value = hazards[i].Runs,
                FillColor = Accent,
                Size = 0.7,
                LineWidth = 0,
                Orientation = Orientation.Horizontal,
                Label = hazards[i].Runs.ToString(CultureInfo.InvariantCulture)
            });
            ticks.AddMajor(y, hazards[i].Hazard);
        }
        plot.Add.Bars(bars).Horizontal = true;
        plot.Axes.Left.TickGenerator = ticks;
        plot.Axes.Margins(left: 0);
        return Png(plot, 120 + 50 * Math.Max(1, hazards.Count));
    }
}
