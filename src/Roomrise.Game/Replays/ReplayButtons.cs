using System.Numerics;

namespace Roomrise.Game.Replays;

/// <summary>
/// The ways into the watch screen: WATCH on the game-over screen (<see cref="WatchButtonName"/>, the run that just
/// ended), BEST RUN in the menu (<see cref="BestButtonName"/>, the best normal, crazy or daily run kept in the data
/// directory; with more than one kept, a chooser asks which: <see cref="BestNormalButtonName"/>,
/// <see cref="BestCrazyButtonName"/>, <see cref="BestDailyButtonName"/>, <see cref="BestBackButtonName"/>) and WATCH on
/// the DAILY panel (the best daily run, see MenuScene.Daily.cs). The round buttons are in the screen's own colours,
/// tagged so its recolouring finds them.
/// </summary>
public static class ReplayButtons
{
    public const string WatchButtonName = "WatchReplayButton";
    public const string BestButtonName = "WatchBestButton";
    public const string ChooserName = "WatchBestChooser";
    public const string BestNormalButtonName = "WatchBestNormalButton";
    public const string BestCrazyButtonName = "WatchBestCrazyButton";
    public const string BestDailyButtonName = "WatchBestDailyButton";
    public const string BestBackButtonName = "WatchBestBackButton";

    /// <summary>A kind of best run the data directory keeps: its chooser button and label, and where it is kept.</summary>
    public sealed record BestKind(string ButtonName, string Label, Func<ReplayStore, string> PathIn);

    public static readonly BestKind BestNormal = new(BestNormalButtonName, "NORMAL", s => s.BestPath(false));
    public static readonly BestKind BestCrazy = new(BestCrazyButtonName, "CRAZY", s => s.BestPath(true));
    public static readonly BestKind BestDaily = new(BestDailyButtonName, "DAILY", s => s.BestDailyPath);

    /// <summary>The best runs kept, in the chooser's order.</summary>
    public static readonly IReadOnlyList<BestKind> BestKinds = new[] { BestNormal, BestCrazy, BestDaily };

    /// <summary>The kinds whose best run is kept and playable by this build (the file's header checked, the run read when watched).</summary>
    public static List<BestKind> Kept(ReplayStore? store) =>
        store is null ? new List<BestKind>() : BestKinds.Where(k => ReplayFile.Playable(k.PathIn(store))).ToList();

    /// <summary>Plays the best run kept at that path (nothing when it cannot be read after all: the log says why).</summary>
    public static void Watch(ReplayStore store, BestKind kind)
    {
        if (ReplayWatch.Open is null && store.Read(kind.PathIn(store)) is { } replay) ReplayWatch.Show(replay);
    }

    /// <summary>WATCH, beside the game-over screen's MENU: plays the run that just ended; the game-over screen waits under it.</summary>
    public static Button BuildWatchButton(Transform parent, Vector2 at, Color back, Color front)
    {
        var button = RoundButton(parent, WatchButtonName, at, 150, back, front, GameIcons.Video, "WATCH");
        button.onClick.AddListener(() =>
        {
            var engine = button.Engine;
            if (ReplayWatch.Open is not null) return;
            if (Runs.Of(engine).LastEnded?.Replay is { } replay) ReplayWatch.Show(replay);
        });
        return button;
    }

    /// <summary>
    /// BEST RUN, under the menu's top-right corner (the more-games button has the corner itself): shown only when a best
    /// run this build can play is kept; with one of them it plays it, with more it asks which.
    /// </summary>
    public static Button BuildBestButton(Transform parent, Color back, Color front)
    {
        var engine = GameEngine.Current;
        var store = Runs.Of(engine).Store;
        var kept = Kept(store);
        var at = new Vector2(-120f, -420f);
        var button = RoundButton(parent, BestButtonName, at, 150, back, front, GameIcons.Trophy, "BEST RUN", new Vector2(1f, 1f));
        GameObject? chooser = null;
        button.onClick.AddListener(() =>
        {
            if (ReplayWatch.Open is not null || store is null || kept.Count == 0) return;
            if (kept.Count == 1)
            {
                Watch(store, kept[0]);
                return;
            }
            // made on the first press, so it is the menu's last child: over everything the menu shows (QUIT, the
            // catalogue's bubble, the frame rate), in the palette the menu has now
            chooser ??= BuildChooser(parent, store, kept);
            chooser.SetActive(true);
        });
        bool any = kept.Count > 0;
        button.gameObject.SetActive(any);
        if (parent.Find(BestButtonName + "Caption") is { } caption) caption.gameObject.SetActive(any);
        return button;
    }

    /// <summary>The vertical step between the chooser's buttons (170 tall each).</summary>
    private const float ChooserStep = 240f;

    /// <summary>
    /// Which best run: a wide button for each kind kept, then BACK, evenly spaced under the title, the whole stack in
    /// the middle of the view; an opaque panel in the menu's back colour, as the menu's other panels are.
    /// </summary>
    private static GameObject BuildChooser(Transform parent, ReplayStore store, IReadOnlyList<BestKind> kept)
    {
        var palette = PaletteTable.InUse();
        Color back = palette.BackgroundColor, front = palette.ObstacleColor;
        var panel = WidgetFactory.CreateStretched(ChooserName, parent).gameObject;
        panel.AddComponent<Image>().color = back;
        panel.tag = Tags.BackColor;
        int rows = kept.Count + 1;
        // the title's centre is 250 above the first button's: the stack from the title's top (75 above it) to the last
        // button's foot (85 under it) is centred
        float top = (rows - 2) * ChooserStep / 2f;
        WidgetFactory.CreateText(ChooserName + "Title", panel.transform, WidgetFactory.Center, new Vector2(0f, top + 250f), new Vector2(1000f, 150f), "BEST RUN",
            TextStyle.BoldLabel(110, front) with { Tag = Tags.FrontColor });
        for (int i = 0; i < kept.Count; i++)
        {
            var kind = kept[i];
            WideButton(panel.transform, kind.ButtonName, kind.Label, new Vector2(0f, top - i * ChooserStep), back, front, () => { panel.SetActive(false); Watch(store, kind); });
        }
        var close = WideButton(panel.transform, BestBackButtonName, "BACK", new Vector2(0f, top - kept.Count * ChooserStep), back, front, () => panel.SetActive(false));
        close.closesPanel = true;
        panel.SetActive(false);
        return panel;
    }

    private static Button WideButton(Transform parent, string name, string label, Vector2 at, Color back, Color front, Action onClick)
    {
        var size = new Vector2(620f, 170f);
        var button = WidgetFactory.CreateButton(name, parent, WidgetFactory.Center, at, size, front, sprite: GameIcons.Panel(size.X, size.Y, 50f));
        button.gameObject.tag = Tags.FrontColor;
        var face = WidgetFactory.CreateShape(name + "Face", button.transform, WidgetFactory.Center, Vector2.Zero, size, back, Tags.BackColor, GameIcons.Panel(size.X - 24f, size.Y - 24f, 38f));
        face.rectTransform!.Stretch(12f);
        WidgetFactory.CreateText(name + "Label", button.transform, WidgetFactory.Center, Vector2.Zero, size, label,
            TextStyle.BoldLabel(80, front) with { Tag = Tags.FrontColor, RaycastTarget = false });
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A round front-coloured ring on a back-coloured face with an icon, and its caption under it.</summary>
    private static Button RoundButton(Transform parent, string name, Vector2 at, float diameter, Color back, Color front, Sprite icon, string caption, Vector2? anchor = null)
    {
        var where = anchor ?? WidgetFactory.Center;
        var button = WidgetFactory.CreateButton(name, parent, where, at, new Vector2(diameter, diameter), front, sprite: BuiltinSprites.Circle);
        button.gameObject.tag = Tags.FrontColor;
        var face = WidgetFactory.CreateShape(name + "Face", button.transform, WidgetFactory.Center, Vector2.Zero, Vector2.One, back, Tags.BackColor, BuiltinSprites.Circle);
        face.rectTransform!.Stretch(10f);
        var mark = WidgetFactory.CreateShape(name + "Icon", button.transform, WidgetFactory.Center, Vector2.Zero, new Vector2(diameter * 0.5f, diameter * 0.5f), front, Tags.FrontColor, icon);
        mark.preserveAspect = true;
        mark.raycastTarget = false;
        face.raycastTarget = false;
        WidgetFactory.CreateText(name + "Caption", parent, where, at + new Vector2(0f, -diameter * 0.5f - 40f), new Vector2(300f, 60f), caption,
            TextStyle.BoldLabel(40, front) with { Tag = Tags.FrontColor, RaycastTarget = false, Wrapping = false });
        return button;
    }
}
