using System.Globalization;
using System.Numerics;

namespace Roomrise.Game.Scenes;

/// <summary>
/// The menu's STATS: a round button in the top-left corner and the panel it opens, which shows the run history
/// (<see cref="RunHistory"/>) in the palette's two colours: the runs, the time played, the best score and the
/// average of the last 20, the stars earned, a bar chart of the last 50 scores and the deaths by hazard kind;
/// "NO RUNS YET" while the history is empty.
/// </summary>
public static partial class MenuScene
{
    public const string StatsButtonName = "StatsButton";
    public const string StatsBackButtonName = "StatsBackButton";
    public const string StatsPanelName = "StatsPanel";
    /// <summary>The panel's part that is drawn again from the history (its title and BACK stay).</summary>
    public const string StatsContentName = "StatsContent";
    public const string NoRunsText = "NO RUNS YET";

    // the chart of the last scores: its box in the panel, centre-anchored reference pixels
    private const float ChartLeft = -450, ChartWidth = 900, ChartBottom = -150, ChartHeight = 270;
    // the deaths' rows
    private const float DeathTop = -300, DeathStep = 56, DeathBarLeft = -90, DeathBarWidth = 420;

    /// <summary>The round STATS button, in the corner the title leaves free, with a bar chart for its icon.</summary>
    private static Button BuildStatsButton(Transform root, Look look)
    {
        var at = new Vector2(-430, 790);
        const float diameter = 150, border = 11;
        var button = WidgetFactory.CreateButton(StatsButtonName, root, Centre, at, new Vector2(diameter, diameter), look.Front, sprite: BuiltinSprites.Circle);
        button.gameObject.tag = Tags.FrontColor;
        var face = Shape(button.transform, StatsButtonName + "Face", Vector2.Zero, Vector2.One, look.Back, Tags.BackColor, BuiltinSprites.Circle);
        face.rectTransform!.Stretch(border);
        // three bars standing on one line
        float[] heights = { 30, 62, 44 };
        for (int i = 0; i < heights.Length; i++)
            Shape(button.transform, StatsButtonName + "Bar" + i, new Vector2((i - 1) * 26, -34 + heights[i] / 2), new Vector2(17, heights[i]), look.Front, Tags.FrontColor, null);
        Label(root, StatsButtonName + "Caption", "STATS", at + new Vector2(0, -118), 38, look, width: 220);
        return button;
    }

    private static GameObject BuildStatsPanel(Transform root, MenuManager menu, Look look)
    {
        var panel = Panel(root, StatsPanelName, look);
        Label(panel.transform, "StatsTitle", "STATS", new Vector2(0, 760), 110, look, shadow: 10);
        panel.AddComponent<StatsView>();
        // the history's file is read on its worker while the menu shows, so the panel has it when it opens
        RunHistory.Of(panel.Engine);
        var back = OutlinedButton(panel.transform, StatsBackButtonName, "BACK", new Vector2(0, -760), new Vector2(460, 150), 68, look, GameIcons.ArrowLeft);
        WireBack(back, panel, menu);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>Fills the panel's content with the figures of <paramref name="stats"/> (null: the history is still being read).</summary>
    internal static void FillStats(Transform content, RunStats? stats, Look look)
    {
        if (stats is null)
        {
            Label(content, "StatsLoading", "READING THE HISTORY...", new Vector2(0, 200), 56, look);
            return;
        }
        if (stats.Runs == 0)
        {
            Label(content, "StatsEmpty", NoRunsText, new Vector2(0, 240), 84, look, shadow: 6);
            Label(content, "StatsEmptyHint", "every run you finish is counted here", new Vector2(0, 120), 44, look, width: 960);
            return;
        }

        var figures = new (string name, string caption, string value)[]
        {
            ("Runs", "RUNS", Whole(stats.Runs)),
            ("Time", "TIME PLAYED", RunStats.Duration(stats.SecondsPlayed)),
            ("Best", "BEST", Whole(stats.Best)),
            ("Average", $"LAST {RunStats.AverageOf} AVERAGE", RunStats.Average(stats.RecentAverage)),
            ("Stars", "STARS EARNED", stats.Stars.ToString("N0", CultureInfo.InvariantCulture)),
        };
        for (int i = 0; i < figures.Length; i++)
        {
            float y = 600 - i * 80;
            Left(content, "Stats" + figures[i].name + "Caption", figures[i].caption, -440, y, 50, 560, look);
            Right(content, "Stats" + figures[i].name + "Value", figures[i].value, 440, y, 56, 420, look);
        }

        // the last scores, oldest on the left, as tall as the highest of them
        var scores = stats.LastScores;
        int top = Math.Max(1, scores.Count == 0 ? 1 : scores.Max());
        Left(content, "StatsChartCaption", $"LAST {RunStats.ChartOf} SCORES", -440, 180, 44, 600, look);
        Right(content, "StatsChartTop", "TOP " + Whole(top), 440, 180, 44, 300, look);
        Shape(content, "StatsChartBase", new Vector2(0, ChartBottom - 3), new Vector2(ChartWidth + 20, 6), look.Front, Tags.FrontColor, null);
        float slot = ChartWidth / RunStats.ChartOf, barWidth = slot * 0.7f;
        for (int i = 0; i < scores.Count; i++)
        {
            // a score of 0 still shows as a stub, so every run has its place
            float h = MathF.Max(6, ChartHeight * scores[i] / top);
            float x = ChartLeft + slot * (i + 0.5f);
            Shape(content, "StatsBar" + i.ToString(CultureInfo.InvariantCulture), new Vector2(x, ChartBottom + h / 2), new Vector2(barWidth, h), look.Front, Tags.FrontColor, null);
        }

        // what ended the runs, the most frequent first
        Left(content, "StatsDeathsCaption", "DEATHS BY HAZARD", -440, DeathTop + 70, 44, 600, look);
        var deaths = stats.DeathsByKind;
        int most = deaths.Count == 0 ? 1 : Math.Max(1, deaths[0].Deaths);
        int rows = Math.Min(deaths.Count, 7);
        for (int i = 0; i < rows; i++)
        {
            var (kind, count) = deaths[i];
            float y = DeathTop - i * DeathStep;
            string row = "StatsDeath" + i.ToString(CultureInfo.InvariantCulture);
            Left(content, row + "Kind", kind.ToUpperInvariant(), -440, y, 38, 340, look);
            float w = MathF.Max(6, DeathBarWidth * count / most);
            Shape(content, row + "Bar", new Vector2(DeathBarLeft + w / 2, y), new Vector2(w, 30), look.Front, Tags.FrontColor, null);
            Right(content, row + "Count", Whole(count), 440, y, 40, 100, look);
        }
    }

    private static string Whole(int n) => n.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>A label whose text starts at <paramref name="left"/>.</summary>
    private static void Left(Transform parent, string name, string text, float left, float y, int size, float width, Look look) =>
        Label(parent, name, text, new Vector2(left + width / 2, y), size, look, width: width).alignment = TextAnchor.MiddleLeft;

    /// <summary>A label whose text ends at <paramref name="right"/>.</summary>
    private static void Right(Transform parent, string name, string text, float right, float y, int size, float width, Look look) =>
        Label(parent, name, text, new Vector2(right - width / 2, y), size, look, width: width).alignment = TextAnchor.MiddleRight;
}

/// <summary>
/// The STATS panel's figures, drawn again from the run history whenever the panel is shown and while it shows, when
/// the history changed (its file read at last, a run added).
/// </summary>
public sealed class StatsView : Behaviour
{
    private GameObject? content;
    private long shown = -1;

    /// <summary>The figures now shown (null until the history has been read).</summary>
    public RunStats? Shown { get; private set; }

    protected override void OnEnable() => Redraw();

    protected override void Update()
    {
        if (RunHistory.Of(Engine).Changes != shown) Redraw();
    }

    private void Redraw()
    {
        var history = RunHistory.Of(Engine);
        shown = history.Changes;
        Shown = history.Loaded ? RunStats.Of(history.Runs) : null;
        if (content.IsAlive())
        {
            content!.SetActive(false);
            Destroy(content);
        }
        var rect = WidgetFactory.CreateStretched(MenuScene.StatsContentName, transform);
        content = rect.gameObject;
        var palette = PaletteTable.InUse();
        MenuScene.FillStats(rect.transform, Shown, new MenuScene.Look(palette.BackgroundColor, palette.ObstacleColor));
    }
}
