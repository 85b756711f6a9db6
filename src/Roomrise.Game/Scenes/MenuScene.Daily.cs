using System.Globalization;
using System.Numerics;

namespace Roomrise.Game.Scenes;

/// <summary>
/// The menu's DAILY: a round button right of CRAZY showing the day of the month, and the panel it opens: the day, its
/// best score and attempts, PLAY TODAY (a normal-mode run in the tower of the day, see <see cref="DailyClimb"/>), and
/// the last 30 days' bests as a bar chart in the palette's two colours, drawn like STATS draws its chart, and, with a
/// best daily run kept that this build can play, WATCH beside BACK (the best daily run of all days, on the watch screen).
/// </summary>
public static partial class MenuScene
{
    public const string DailyButtonName = "DailyButton";
    public const string DailyBackButtonName = "DailyBackButton";
    public const string DailyPlayButtonName = "DailyPlayButton";
    public const string DailyWatchButtonName = "DailyWatchButton";
    public const string DailyPanelName = "DailyPanel";
    public const string DailyContentName = "DailyContent";
    /// <summary>The days the panel's chart shows, today the last.</summary>
    public const int DailyChartDays = 30;

    private const float DailyChartLeft = -450, DailyChartWidth = 900, DailyChartBottom = -420, DailyChartHeight = 300;

    /// <summary>The round DAILY button, right of CRAZY, with the day of the month for its icon.</summary>
    private static Button BuildDailyButton(Transform root, Look look)
    {
        var at = new Vector2(430, -80);
        const float diameter = 150, border = 11;
        var button = WidgetFactory.CreateButton(DailyButtonName, root, Centre, at, new Vector2(diameter, diameter), look.Front, sprite: BuiltinSprites.Circle);
        button.gameObject.tag = Tags.FrontColor;
        var face = Shape(button.transform, DailyButtonName + "Face", Vector2.Zero, Vector2.One, look.Back, Tags.BackColor, BuiltinSprites.Circle);
        face.rectTransform!.Stretch(border);
        var day = DailyClimb.Of(button.Engine).Today.Day.ToString(CultureInfo.InvariantCulture);
        Label(button.transform, DailyButtonName + "Day", day, new Vector2(0, 0), 64, look, width: 110).raycastTarget = false;
        Label(root, DailyButtonName + "Caption", "DAILY", at + new Vector2(0, -115), 38, look, width: 200);
        return button;
    }

    private static GameObject BuildDailyPanel(Transform root, MenuManager menu, Look look)
    {
        var panel = Panel(root, DailyPanelName, look);
        Label(panel.transform, "DailyTitle", "DAILY", new Vector2(0, 760), 110, look, shadow: 10);
        panel.AddComponent<DailyView>();
        // the kept days are read as the menu is built (a small file), so a damaged one is found at once
        _ = DailyClimb.Of(panel.Engine).Records;
        var play = OutlinedButton(panel.transform, DailyPlayButtonName, "PLAY TODAY", new Vector2(0, 250), new Vector2(860, 170), 66, look, GameIcons.Play);
        play.onClick.AddListener(menu.ButtonPressSound);
        play.onClick.AddListener(menu.DailyPlayButtonClicked);
        // with a best daily run kept, WATCH shares BACK's row, the two side by side (a little wider than BACK alone:
        // WATCH in larger text needs it)
        var store = Runs.Of(panel.Engine).Store;
        bool watchable = store is not null && ReplayFile.Playable(ReplayButtons.BestDaily.PathIn(store));
        var rowButton = new Vector2(watchable ? 490 : 460, 150);
        var back = OutlinedButton(panel.transform, DailyBackButtonName, "BACK", new Vector2(watchable ? -260 : 0, -760), rowButton, 68, look, GameIcons.ArrowLeft);
        WireBack(back, panel, menu);
        if (watchable)
        {
            var watch = OutlinedButton(panel.transform, DailyWatchButtonName, "WATCH", new Vector2(260, -760), rowButton, 68, look, GameIcons.Video);
            watch.onClick.AddListener(menu.ButtonPressSound);
            watch.onClick.AddListener(() => ReplayButtons.Watch(store!, ReplayButtons.BestDaily));
        }
        panel.SetActive(false);
        return panel;
    }

    /// <summary>Fills the panel's content with <paramref name="today"/> and the <paramref name="days"/> up to it, oldest first.</summary>
    internal static void FillDaily(Transform content, DailyDay today, IReadOnlyList<DailyDay> days, Look look)
    {
        Label(content, "DailyDate", today.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), new Vector2(0, 630), 56, look, width: 600);
        Left(content, "DailyBestCaption", "TODAY'S BEST", -440, 520, 50, 560, look);
        Right(content, "DailyBestValue", today.Attempts == 0 ? "-" : Whole(today.Best), 440, 520, 56, 420, look);
        Left(content, "DailyAttemptsCaption", "ATTEMPTS", -440, 440, 50, 560, look);
        Right(content, "DailyAttemptsValue", Whole(today.Attempts), 440, 440, 56, 420, look);

        // the bests of the last days, oldest on the left, as tall as the highest of them; a day not played has no bar
        int top = Math.Max(1, days.Count == 0 ? 1 : days.Max(d => d.Best));
        Left(content, "DailyChartCaption", $"LAST {DailyChartDays} DAYS", -440, -30, 44, 600, look);
        Right(content, "DailyChartTop", "TOP " + Whole(top), 440, -30, 44, 300, look);
        Shape(content, "DailyChartBase", new Vector2(0, DailyChartBottom - 3), new Vector2(DailyChartWidth + 20, 6), look.Front, Tags.FrontColor, null);
        float slot = DailyChartWidth / DailyChartDays, barWidth = slot * 0.7f;
        for (int i = 0; i < days.Count; i++)
        {
            if (days[i].Attempts == 0) continue;
            float h = MathF.Max(6, DailyChartHeight * days[i].Best / top);
            float x = DailyChartLeft + slot * (i + 0.5f);
            Shape(content, "DailyBar" + i.ToString(CultureInfo.InvariantCulture), new Vector2(x, DailyChartBottom + h / 2), new Vector2(barWidth, h), look.Front, Tags.FrontColor, null);
        }
        if (days.Count > 0)
        {
            Left(content, "DailyChartFirst", days[0].Date.ToString("MM-dd", CultureInfo.InvariantCulture), -450, DailyChartBottom - 50, 36, 200, look);
            Right(content, "DailyChartLast", days[^1].Date.ToString("MM-dd", CultureInfo.InvariantCulture), 450, DailyChartBottom - 50, 36, 200, look);
        }
    }
}

/// <summary>The DAILY panel's figures, drawn again from the kept days whenever the panel is shown.</summary>
public sealed class DailyView : Behaviour
{
    private GameObject? content;

    /// <summary>The days now shown, today the last.</summary>
    public IReadOnlyList<DailyDay> Shown { get; private set; } = Array.Empty<DailyDay>();

    protected override void OnEnable()
    {
        var climb = DailyClimb.Of(Engine);
        var today = climb.Today;
        Shown = climb.Records.Last(today, MenuScene.DailyChartDays);
        if (content.IsAlive())
        {
            content!.SetActive(false);
            Destroy(content);
        }
        var rect = WidgetFactory.CreateStretched(MenuScene.DailyContentName, transform);
        content = rect.gameObject;
        var palette = PaletteTable.InUse();
        MenuScene.FillDaily(rect.transform, Shown[^1], Shown, new MenuScene.Look(palette.BackgroundColor, palette.ObstacleColor));
    }
}
