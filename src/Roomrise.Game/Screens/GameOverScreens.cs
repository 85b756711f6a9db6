using System.Numerics;

namespace Roomrise.Game.Screens;

/// <summary>
/// Builds the level's revive offer and game-over screen on a canvas of their own, over everything else,
/// with the <see cref="UIManager"/> and <see cref="AdsFixer"/> that run them, and wires the game manager's
/// game-over labels and delayed parts. Flat shapes in the palette's colours: backgrounds are tagged
/// "BackColor", shapes and texts "FrontColor", the big shadowed titles "ShadowColor", so the palette recolouring
/// finds them; buttons are outlined (a front-coloured frame around a back-coloured face) so their labels
/// read in every palette.
/// </summary>
public static class GameOverScreens
{
    // object names are part of the command line's interface (click NAME) and listed in the README
    public const string RestartButtonName = "RestartButton";
    public const string MenuButtonName = "MenuButton";
    public const string NextButtonName = "NextIndexbutton";
    public const string ReviveButtonName = "ReviveButton";
    public const string SkipReviveButtonName = "SkipReviveButton";

    /// <summary>Draws over the level's own labels.</summary>
    public const int SortingOrder = 10;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Builds both screens for the level's game manager and character; returns the screens' manager.</summary>
    public static UIManager Build(GameManager gameManager, GameObject player)
    {
        var palette = PaletteTable.InUse();
        var look = new Look(palette.BackgroundColor, palette.ObstacleColor, palette);

        var canvasObject = new GameObject("GameOverCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;

        var managerObject = new GameObject("UIManager");
        var ui = managerObject.AddComponent<UIManager>();
        managerObject.AddComponent<AdsFixer>();
        ui.PlayerObject = player;

        BuildRevivePanel(canvasObject.transform, ui, look);
        BuildGameOverPanel(canvasObject.transform, ui, gameManager, look);

        // the test ad first: the game stands still under it until it is closed; then the level-up panel, which covers the rest
        AutoplayButtons.Allow(canvasObject, AdNetwork.CloseButtonName, XpBarBuilder.OkButtonName, RestartButtonName, ReviveButtonName);
        return ui;
    }

    private readonly record struct Look(Color Back, Color Front, PaletteData Palette);

    // ---------------------------------------------------------------- the revive offer

    private static void BuildRevivePanel(Transform canvas, UIManager ui, Look look)
    {
        var panel = Panel(canvas, "RevivePanel", look);
        ui.RevivePanel = panel;

        Label(panel.transform, "ReviveTitle", "SECOND CHANCE", new Vector2(0, 600), 112, look, shadow: true);
        Label(panel.transform, "ReviveHint", "Watch a video to play on", new Vector2(0, 460), 56, look);

        // the countdown: a front-coloured disc emptied clockwise from the top, with a hole to make it a ring
        var ring = Shape(panel.transform, "ReviveTimer", new Vector2(0, 80), new Vector2(520, 520), look.Front, Tags.FrontColor, BuiltinSprites.Circle);
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = 2;
        ring.fillAmount = 1f;
        ui.ReviveTimerImage = ring;
        Shape(panel.transform, "ReviveTimerHole", new Vector2(0, 80), new Vector2(420, 420), look.Back, Tags.BackColor, BuiltinSprites.Circle);
        // the character in use, in the middle of its countdown
        int character = Math.Clamp(PlayerPrefs.GetInt(PlayerPrefsConstants.CURRENT_SELECTED_ITEM), 0, GameArt.CharacterCount - 1);
        // in its own colours, like everywhere else: untagged, so no recolouring tints it
        var icon = Shape(panel.transform, "ReviveIcon", new Vector2(0, 80), new Vector2(300, 300), Color.white, "Untagged", GameArt.Character(character));
        icon.preserveAspect = true;

        var revive = OutlinedButton(panel.transform, ReviveButtonName, "REVIVE", new Vector2(0, -420), new Vector2(680, 190), 84, look, GameIcons.Video);
        revive.onClick.AddListener(ui.RevivebuttonClicked);

        var skip = TextButton(panel.transform, SkipReviveButtonName, "No thanks", new Vector2(0, -650), new Vector2(520, 130), 60, look);
        skip.onClick.AddListener(ui.SkipButtonClicked);
        ui.SkipRevivebutton = skip.gameObject;

        panel.SetActive(false);
    }

    // ---------------------------------------------------------------- the game-over screen

    private static void BuildGameOverPanel(Transform canvas, UIManager ui, GameManager gm, Look look)
    {
        var panel = Panel(canvas, "GameOverPanel", look);
        ui.GameOverPanel = panel;

        var header = Label(panel.transform, "CrazyModeHeader", "CRAZY MODE", new Vector2(0, 800), 80, look, shadow: true);
        header.gameObject.SetActive(false);
        gm.CrazyModeHeaderText = header.gameObject;

        // element 0: shown with the screen
        var title = Group(panel.transform, "GameOverTitle");
        Label(title.transform, "GameOverText", "GAME OVER", new Vector2(0, 640), 130, look, shadow: true);

        // element 1: the counters, 1.3 s later or at the first tap
        var counters = Group(panel.transform, "GameOverCounters");
        Label(counters.transform, "ScoreCaption", "SCORE", new Vector2(0, 450), 60, look);
        gm.FinalGameOverScore = Label(counters.transform, "FinalScore", "0", new Vector2(0, 280), 240, look, shadow: true);
        // reads "NEW BEST!" when this run made it
        gm.BestCaption = Label(counters.transform, "BestCaption", "BEST", new Vector2(0, 90), 54, look);
        gm.HighScoreDisplay = Label(counters.transform, "BestScore", "0", new Vector2(0, -5), 100, look);
        // the star row: the star, the banked total counting up, and " + " the run's stars counting down beside it,
        // laid out from the texts' widths so it reads "128  + 3" at any count
        var star = Shape(counters.transform, "StarIcon", new Vector2(0, -210), new Vector2(120, 120), Color.white, "Untagged", GameArt.StarPickup(look.Palette));
        star.preserveAspect = true;
        gm.TotalstarsText = Label(counters.transform, "TotalStars", "0", new Vector2(0, -210), 96, look, width: 200, align: TextAnchor.MiddleLeft);
        gm.starsCollectedText = Label(counters.transform, "StarsCollected", " + 0", new Vector2(0, -214), 72, look, width: 200, align: TextAnchor.MiddleLeft);
        var row = counters.AddComponent<StarRow>();
        row.Icon = star.rectTransform;
        row.Total = gm.TotalstarsText;
        row.Collected = gm.starsCollectedText;
        counters.SetActive(false);

        // element 2: the buttons, 2.5 s later or at the second tap
        var buttons = Group(panel.transform, "GameOverButtons");
        var restart = OutlinedButton(buttons.transform, RestartButtonName, "PLAY AGAIN", new Vector2(0, -520), new Vector2(760, 190), 84, look, GameIcons.Restart);
        restart.onClick.AddListener(gm.ButtonPressSound);
        restart.onClick.AddListener(ui.RestartGame);
        var menu = OutlinedButton(buttons.transform, MenuButtonName, "MENU", new Vector2(0, -740), new Vector2(480, 140), 64, look, GameIcons.Home);
        menu.onClick.AddListener(gm.ButtonPressSound);
        menu.onClick.AddListener(ui.GoToMenuButton);
        // the catalogue's button, beside the menu button; the program-wide holder shows it once the catalogue is in
        MoreGamesViews.BuildGameOverButton(buttons.transform, new Vector2(380, -740));
        // and on the other side, WATCH: the run that just ended, again
        ReplayButtons.BuildWatchButton(buttons.transform, new Vector2(-380, -740), look.Back, look.Front);
        buttons.SetActive(false);

        gm.GameOverDelayObjects.Clear();
        gm.GameOverDelayObjects.Add(title);
        gm.GameOverDelayObjects.Add(counters);
        gm.GameOverDelayObjects.Add(buttons);

        // the experience bar, shown with the screen; its level-up panel goes over the whole screen
        var xp = XpBarBuilder.Build(canvas, panel.transform, look.Palette);
        // the screen's recolouring, active from the level's start (in crazy mode its timer recolours the running
        // level's screens too); with the level-up panel set it colours the screen every frame while it shows
        var changer = ui.gameObject.AddComponent<GameOverColorChanger>();
        changer.LevelUpPanel = xp.LevelUpPanel;

        // last, so it lies over everything of the screen until it hides itself with the buttons' reveal
        var next = WidgetFactory.CreateStretched(NextButtonName, panel.transform).gameObject;
        next.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        var nextButton = next.AddComponent<Button>();
        nextButton.onClick.AddListener(ui.GameOverNextInvisibleButton);
        // an invisible button over the whole screen is no place for the keyboard focus: it waits for the buttons
        nextButton.focusable = false;
        gm.NextIndexbutton = next;

        panel.SetActive(false);
    }

    // ---------------------------------------------------------------- pieces

    private static GameObject Panel(Transform parent, string name, Look look)
    {
        var go = WidgetFactory.CreateStretched(name, parent).gameObject;
        go.tag = Tags.BackColor;
        // also takes every tap that would reach the level below
        go.AddComponent<Image>().color = look.Back;
        return go;
    }

    private static GameObject Group(Transform parent, string name) => WidgetFactory.CreateStretched(name, parent).gameObject;

    /// <summary>A bold one-line label; a shadowed one is tagged to take the shadow colour.</summary>
    private static Text Label(Transform parent, string name, string text, Vector2 at, int size, Look look,
        bool shadow = false, float width = 1000, TextAnchor align = TextAnchor.MiddleCenter) =>
        WidgetFactory.CreateText(name, parent, Centre, at, new Vector2(width, size * 1.3f), text, new TextStyle(size, look.Front)
        {
            Alignment = align,
            Bold = true,
            Wrapping = false,
            Tag = shadow ? Tags.ShadowColor : Tags.FrontColor,
            ShadowDistance = shadow ? new Vector2(0, -10) : null,
            ShadowColor = shadow ? look.Front.WithAlpha(0.3f) : null,
        });

    private static Image Shape(Transform parent, string name, Vector2 at, Vector2 size, Color color, string tag, Sprite? sprite = null) =>
        WidgetFactory.CreateShape(name, parent, Centre, at, size, color, tag, sprite);

    /// <summary>A rounded front-coloured frame around a back-coloured face, with a front-coloured icon and label.</summary>
    private static Button OutlinedButton(Transform parent, string name, string text, Vector2 at, Vector2 size, int fontSize, Look look, Sprite icon)
    {
        const float border = 12;
        float radius = size.Y * 0.3f;
        var frame = WidgetFactory.CreateImage(name, parent, Centre, at, size, look.Front, GameIcons.Panel(size.X, size.Y, radius));
        var go = frame.gameObject;
        go.tag = Tags.FrontColor;
        var button = go.AddComponent<Button>();
        var face = Shape(go.transform, name + "Face", Vector2.Zero, size, look.Back, Tags.BackColor,
            GameIcons.Panel(size.X - 2 * border, size.Y - 2 * border, radius - border));
        face.GetComponent<RectTransform>()!.Stretch(border);
        // the icon leads, the label takes the rest of the face
        float iconSize = size.Y * 0.5f, iconX = -size.X / 2 + size.Y * 0.55f;
        var mark = Shape(go.transform, name + "Icon", new Vector2(iconX, 0), new Vector2(iconSize, iconSize), look.Front, Tags.FrontColor, icon);
        mark.preserveAspect = true;
        float labelLeft = iconX + iconSize * 0.6f, labelRight = size.X / 2 - size.Y * 0.3f;
        var label = Label(go.transform, name + "Label", text, new Vector2((labelLeft + labelRight) / 2, 0), fontSize, look, width: labelRight - labelLeft);
        label.raycastTarget = false;
        return button;
    }

    /// <summary>A label that can be tapped, for the quieter choice.</summary>
    private static Button TextButton(Transform parent, string name, string text, Vector2 at, Vector2 size, int fontSize, Look look)
    {
        var go = WidgetFactory.CreateImage(name, parent, Centre, at, size, new Color(0, 0, 0, 0)).gameObject;
        var button = go.AddComponent<Button>();
        var label = Label(go.transform, name + "Label", text, Vector2.Zero, fontSize, look, width: size.X);
        label.raycastTarget = false;
        return button;
    }
}
