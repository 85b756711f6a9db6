using System.Numerics;

namespace Roomrise.Game.Replays;

/// <summary>
/// The ways into the watch screen: WATCH on the game-over screen (<see cref="WatchButtonName"/>, the run that just
/// ended) and BEST RUN in the menu (<see cref="BestButtonName"/>, the best normal or crazy run kept in the data
/// directory; with both kept, a chooser asks which: <see cref="BestNormalButtonName"/>, <see cref="BestCrazyButtonName"/>,
/// <see cref="BestBackButtonName"/>). Both are round buttons in the screen's own colours, tagged so its recolouring
/// finds them.
/// </summary>
public static class ReplayButtons
{
    public const string WatchButtonName = "WatchReplayButton";
    public const string BestButtonName = "WatchBestButton";
    public const string ChooserName = "WatchBestChooser";
    public const string BestNormalButtonName = "WatchBestNormalButton";
    public const string BestCrazyButtonName = "WatchBestCrazyButton";
    public const string BestBackButtonName = "WatchBestBackButton";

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
    /// BEST RUN, under the menu's top-right corner (the more-games button has the corner itself): shown only when a best run this build can play is kept; with one of
    /// them it plays it, with both it asks which.
    /// </summary>
    public static Button BuildBestButton(Transform parent, Color back, Color front)
    {
        var engine = GameEngine.Current;
        var store = Runs.Of(engine).Store;
        bool normal = store is not null && ReplayFile.Playable(store.BestPath(false));
        bool crazy = store is not null && ReplayFile.Playable(store.BestPath(true));
        var at = new Vector2(-120f, -420f);
        var button = RoundButton(parent, BestButtonName, at, 150, back, front, GameIcons.Trophy, "BEST RUN", new Vector2(1f, 1f));
        var chooser = normal && crazy ? BuildChooser(parent, store!, back, front) : null;
        button.onClick.AddListener(() =>
        {
            if (ReplayWatch.Open is not null || store is null) return;
            if (chooser is not null) chooser.SetActive(true);
            else Watch(store, crazy);
        });
        bool any = normal || crazy;
        button.gameObject.SetActive(any);
        if (parent.Find(BestButtonName + "Caption") is { } caption) caption.gameObject.SetActive(any);
        return button;
    }

    private static void Watch(ReplayStore store, bool crazy)
    {
        if (store.ReadBest(crazy) is { } replay) ReplayWatch.Show(replay);
    }

    /// <summary>Which best run: NORMAL or CRAZY (each with its score), or BACK.</summary>
    private static GameObject BuildChooser(Transform parent, ReplayStore store, Color back, Color front)
    {
        var panel = WidgetFactory.CreateStretched(ChooserName, parent).gameObject;
        panel.AddComponent<Image>().color = back.WithAlpha(0.96f);
        panel.tag = Tags.BackColor;
        WidgetFactory.CreateText(ChooserName + "Title", panel.transform, WidgetFactory.Center, new Vector2(0f, 420f), new Vector2(1000f, 150f), "BEST RUN",
            TextStyle.BoldLabel(110, front) with { Tag = Tags.FrontColor });
        WideButton(panel.transform, BestNormalButtonName, "NORMAL", new Vector2(0f, 150f), back, front, () => { panel.SetActive(false); Watch(store, false); });
        WideButton(panel.transform, BestCrazyButtonName, "CRAZY", new Vector2(0f, -100f), back, front, () => { panel.SetActive(false); Watch(store, true); });
        var close = WideButton(panel.transform, BestBackButtonName, "BACK", new Vector2(0f, -420f), back, front, () => panel.SetActive(false));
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
