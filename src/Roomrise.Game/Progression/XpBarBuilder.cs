using System.Numerics;

namespace Roomrise.Game.Progression;

/// <summary>
/// Builds the experience bar on the game-over screen, shown with the screen so its rise is seen from the
/// first frame, and the level-up panel over the whole screen, with the <see cref="XPManager"/> that runs
/// both. Front-coloured frame, fill and labels ("FrontColor"), back-coloured track and card ("BackColor"),
/// so the palette recolouring finds them.
/// </summary>
public static class XpBarBuilder
{
    // object names are part of the command line's interface (click NAME) and listed in the README
    public const string LevelUpPanelName = "LevelUpPanel";
    public const string OkButtonName = "LevelUpOkButton";
    public const string CalloutName = "LevelUpCallout";
    public const string CalloutText = "LEVEL UP";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The bar's row on the game-over screen: between the star row and the buttons.</summary>
    public const float RowY = -345f;

    /// <summary>
    /// Builds the bar under <paramref name="gameOverPanel"/> and the level-up panel as the last child of
    /// <paramref name="canvas"/> (over the game-over screen); returns the manager.
    /// </summary>
    public static XPManager Build(Transform canvas, Transform gameOverPanel, PaletteData palette)
    {
        Color back = palette.BackgroundColor, front = palette.ObstacleColor;
        var manager = new GameObject("XPManager").AddComponent<XPManager>();

        var row = WidgetFactory.CreateStretched("XpRow", gameOverPanel).transform;
        var label = new TextStyle(52, front) { Bold = true, Wrapping = false, RaycastTarget = false, Tag = Tags.FrontColor };
        manager.PreLevelText = WidgetFactory.CreateText("PreLevelText", row, Centre, new Vector2(-400, RowY), new Vector2(250, 70), "LVL 0",
            label with { Alignment = TextAnchor.MiddleRight });
        manager.NextLevelText = WidgetFactory.CreateText("NextLevelText", row, Centre, new Vector2(400, RowY), new Vector2(250, 70), "LVL 1",
            label with { Alignment = TextAnchor.MiddleLeft });

        var size = new Vector2(560, 76);
        var frame = WidgetFactory.CreateShape("XpBarFrame", row, Centre, new Vector2(0, RowY), size, front, Tags.FrontColor,
            GameIcons.Panel(size.X, size.Y, size.Y / 2));
        var bar = WidgetFactory.CreateSlider("XpBar", frame.transform, Centre, Vector2.Zero, size - new Vector2(28, 28), back, front, 0, 100, 0,
            interactable: false);
        bar.rectTransform!.Stretch(14);
        bar.gameObject.tag = Tags.BackColor;
        var track = size - new Vector2(28, 28);
        bar.GetComponent<Image>()!.sprite = GameIcons.Panel(track.X, track.Y, track.Y / 2);
        var fill = bar.fillRect!.GetComponent<Image>()!;
        fill.gameObject.tag = Tags.FrontColor;
        // a rim of the track around the fill, so the fill reads apart from the frame
        bar.fillRect.sizeDelta = new Vector2(-16, -16);
        bar.GetComponent<Image>()!.raycastTarget = false;
        manager.XpBar = bar;

        // under the next level's label, beside the bar's end (the star row above can reach wide with large counts):
        // shown with a punch as the bar reaches the end of a level
        var callout = WidgetFactory.CreateText(CalloutName, row, Centre, new Vector2(380, RowY - 62), new Vector2(320, 58), CalloutText,
            label with { FontSize = 44 });
        callout.gameObject.SetActive(false);
        manager.LevelUpCallout = callout;

        manager.LevelUpPanel = BuildLevelUpPanel(canvas, manager, back, front);
        return manager;
    }

    private static GameObject BuildLevelUpPanel(Transform canvas, XPManager manager, Color back, Color front)
    {
        var panel = WidgetFactory.CreateStretched(LevelUpPanelName, canvas).gameObject;
        // dims the game-over screen and takes every tap but the OK's
        panel.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.55f);

        var cardSize = new Vector2(880, 760);
        // between the GAME OVER title and the bar's row, covering neither: the bar goes on rising beneath it
        // once the OK is pressed
        var card = WidgetFactory.CreateImage("LevelUpCard", panel.transform, Centre, new Vector2(0, 160), cardSize, front,
            GameIcons.Panel(cardSize.X, cardSize.Y, 90));
        card.gameObject.tag = Tags.FrontColor;
        var face = WidgetFactory.CreateShape("LevelUpCardFace", card.transform, Centre, Vector2.Zero, cardSize, back, Tags.BackColor,
            GameIcons.Panel(cardSize.X - 32, cardSize.Y - 32, 74));
        face.rectTransform!.Stretch(16);

        var title = new TextStyle(116, front) { Bold = true, Wrapping = false, RaycastTarget = false, Tag = Tags.ShadowColor }
            .WithShadow(new Vector2(0, -10), front.WithAlpha(0.3f));
        WidgetFactory.CreateText("LevelUpTitle", card.transform, Centre, new Vector2(0, 232), new Vector2(820, 150), "LEVEL UP!", title);
        var plain = new TextStyle(150, front) { Bold = true, Wrapping = false, RaycastTarget = false, Tag = Tags.FrontColor };
        var badge = WidgetFactory.CreateText("LevelUpLevel", card.transform, Centre, new Vector2(0, 52), new Vector2(820, 190), "LVL 0", plain);
        panel.AddComponent<LevelUpBadge>().Label = badge;
        WidgetFactory.CreateText("LevelUpHint", card.transform, Centre, new Vector2(0, -92), new Vector2(820, 80), "Keep climbing!",
            plain with { FontSize = 56 });

        var okSize = new Vector2(420, 160);
        var ok = WidgetFactory.CreateImage(OkButtonName, card.transform, Centre, new Vector2(0, -250), okSize, front,
            GameIcons.Panel(okSize.X, okSize.Y, 48));
        ok.gameObject.tag = Tags.FrontColor;
        var okFace = WidgetFactory.CreateShape(OkButtonName + "Face", ok.transform, Centre, Vector2.Zero, okSize, back, Tags.BackColor,
            GameIcons.Panel(okSize.X - 24, okSize.Y - 24, 36));
        okFace.rectTransform!.Stretch(12);
        WidgetFactory.CreateStretchedText(OkButtonName + "Label", ok.transform, "OK", plain with { FontSize = 80 });
        ok.gameObject.AddComponent<Button>().onClick.AddListener(manager.LevelUpOkButton);

        panel.SetActive(false);
        return panel;
    }
}
