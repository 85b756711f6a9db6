using System.Numerics;

namespace Roomrise.Game.Screens;

/// <summary>
/// Builds the tutorial's overlay with its five windows and the <see cref="TutorialManager"/> that runs them.
/// Each window is a card in the palette's colours over a light veil (the frozen level stays readable
/// through it), with a picture of what it teaches and one close button. Backgrounds are tagged "BackColor",
/// shapes and texts "FrontColor", titles "ShadowColor", as on the game's other screens.
/// </summary>
public static class TutorialScreens
{
    // object names are part of the command line's interface (click NAME) and listed in the README
    public static readonly string[] CloseButtonNames = { "closeWindow1", "closeWindow2", "closeWindow3", "closeWindow4", "closeWindow5" };

    /// <summary>Over the level's labels, under the end-of-run screens.</summary>
    public const int SortingOrder = 9;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 CardSize = new(900, 680);
    /// <summary>
    /// Where the cards sit: along the top of the screen, under the score's band. The camera keeps the character a fifth of the view
    /// below the middle, and what the windows point at (the runner, the pad, the gap and the spikes over room 1,
    /// the floor of room 3) lies from there to a little above the middle: the cards leave all of it in sight.
    /// </summary>
    public const float CardY = 960 - GameScene.CounterBandHeight - 10 - 340;

    private readonly record struct Look(Color Back, Color Front);

    private enum Picture { Runner, LaunchPad, OneTap, TwoTaps, Star }

    /// <summary>Builds the overlay, hidden, and the manager wired to it, the spawner's holder and the tutorial rooms.</summary>
    public static TutorialManager Build(GameObject? spawnerHolder, GameObject? roomsHolder)
    {
        var palette = PaletteTable.InUse();
        var look = new Look(palette.BackgroundColor, palette.ObstacleColor);

        var canvasObject = new GameObject("TutorialCanvas");
        canvasObject.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var panel = WidgetFactory.CreateStretched("TutorialPanel", canvasObject.transform).gameObject;

        var manager = new GameObject("TutorialManager").AddComponent<TutorialManager>();
        manager.SpawnerHolder = spawnerHolder;
        manager.TutorialRoomsHolder = roomsHolder;
        manager.TutorialPanel = panel;

        manager.WelcomePrompt = Window(panel.transform, "WelcomePrompt", 1, Picture.Runner, "WELCOME!",
            "Your runner runs by itself and turns around at every wall. Just watch it for now.", "GOT IT", manager.closeWindow1, look);
        manager.LaunchpadPrompt = Window(panel.transform, "LaunchpadPrompt", 2, Picture.LaunchPad, "LAUNCH PADS",
            "Run over a launch pad and it throws you up into the room above.", "GOT IT", manager.closeWindow2, look);
        manager.TapOncePrompt = Window(panel.transform, "TapOncePrompt", 3, Picture.OneTap, "TAP TO JUMP",
            "Your turn! Tap to jump up through the gap above. Mind the spikes on the ceiling!", "GOT IT", manager.closeWindow3, look);
        manager.TapTwicePrompt = Window(panel.transform, "TapTwicePrompt", 4, Picture.TwoTaps, "TAP TWICE",
            "Tap again at the top of a jump to jump once more. The next floor is too high for one jump.", "GOT IT", manager.closeWindow4, look);
        manager.FinishPrompt = Window(panel.transform, "FinishPrompt", 5, Picture.Star, "WELL DONE!",
            "That's all there is to it. Every room you pass scores a point: climb as high as you can!", "LET'S GO", manager.closeWindow5, look);

        // window 1 comes with the overlay; the others open at their zones
        foreach (var w in new[] { manager.LaunchpadPrompt, manager.TapOncePrompt, manager.TapTwicePrompt, manager.FinishPrompt })
            w.SetActive(false);
        panel.SetActive(false);

        AutoplayButtons.Allow(panel, CloseButtonNames);
        return manager;
    }

    private static GameObject Window(Transform parent, string name, int number, Picture picture, string title, string body,
        string buttonText, Action onClose, Look look)
    {
        var window = WidgetFactory.CreateStretched(name, parent).gameObject;
        // a veil over the frozen level; it also keeps taps off anything underneath
        window.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.35f);

        var card = WidgetFactory.CreateImage(name + "Card", window.transform, Centre, new Vector2(0, CardY), CardSize, look.Front).gameObject;
        card.tag = Tags.FrontColor;
        var face = Shape(card.transform, name + "Face", Vector2.Zero, CardSize, look.Back, Tags.BackColor);
        face.GetComponent<RectTransform>()!.Stretch(16);

        Label(card.transform, name + "Title", title, new Vector2(0, 266), 90, look, shadow: true);
        // the picture drawn smaller than its art, so the words have room for four lines in larger text
        const float pictureScale = 0.7f;
        var art = WidgetFactory.CreateStretched(name + "Picture", card.transform);
        art.transform.localScale = new Vector3(pictureScale, pictureScale, 1);
        Draw(art.transform, name, picture, new Vector2(0, 158 / pictureScale), look);
        var text = Label(card.transform, name + "Text", body, new Vector2(0, -64), 50, look, width: 840, height: 296);
        text.wrapping = true;

        var button = OutlinedButton(card.transform, CloseButtonNames[number - 1], buttonText, new Vector2(0, -264), new Vector2(500, 100), 58, look);
        button.onClick.AddListener(onClose);
        return window;
    }

    /// <summary>The picture of a window: what it is about, drawn with the level's own art.</summary>
    private static void Draw(Transform card, string name, Picture picture, Vector2 at, Look look)
    {
        switch (picture)
        {
            case Picture.Runner:
                Arrow(card, name + "ArrowLeft", at + new Vector2(-170, 0), left: true, look);
                Icon(card, name + "Runner", at, new Vector2(150, 150), GameArt.Character(CurrentCharacter()), Color.white);
                Arrow(card, name + "ArrowRight", at + new Vector2(170, 0), left: false, look);
                break;
            case Picture.LaunchPad:
                Icon(card, name + "Runner", at + new Vector2(0, 40), new Vector2(110, 110), GameArt.Character(CurrentCharacter()), Color.white);
                Icon(card, name + "Pad", at + new Vector2(0, -60), new Vector2(260, 70), GameArt.LaunchPad, look.Front);
                break;
            case Picture.OneTap:
                Dot(card, name + "Tap", at, look);
                break;
            case Picture.TwoTaps:
                Dot(card, name + "Tap1", at + new Vector2(-90, 0), look);
                Dot(card, name + "Tap2", at + new Vector2(90, 0), look);
                break;
            case Picture.Star:
                Icon(card, name + "Star", at, new Vector2(160, 160), GameArt.StarPickupNow(), Color.white); // the stars as the level shows them
                break;
        }
    }

    private static int CurrentCharacter() =>
        Math.Clamp(PlayerPrefs.GetInt(PlayerPrefsConstants.CURRENT_SELECTED_ITEM), 0, GameArt.CharacterCount - 1);

    /// <summary>A fingertip's mark: a front-coloured ring.</summary>
    private static void Dot(Transform parent, string name, Vector2 at, Look look)
    {
        Shape(parent, name, at, new Vector2(130, 130), look.Front, Tags.FrontColor, BuiltinSprites.Circle);
        Shape(parent, name + "Hole", at, new Vector2(90, 90), look.Back, Tags.BackColor, BuiltinSprites.Circle);
    }

    private static void Arrow(Transform parent, string name, Vector2 at, bool left, Look look)
    {
        var label = Label(parent, name, left ? "<" : ">", at, 110, look, width: 120);
        label.raycastTarget = false;
    }

    private static void Icon(Transform parent, string name, Vector2 at, Vector2 size, Sprite sprite, Color color)
    {
        var image = Shape(parent, name, at, size, color, "Untagged", sprite);
        image.preserveAspect = true;
    }

    /// <summary>A bold one-line label that lets taps through; a shadowed one is tagged to take the shadow colour.</summary>
    private static Text Label(Transform parent, string name, string text, Vector2 at, int size, Look look,
        bool shadow = false, float width = 820, float height = 0) =>
        WidgetFactory.CreateText(name, parent, Centre, at, new Vector2(width, height > 0 ? height : size * 1.3f), text, new TextStyle(size, look.Front)
        {
            Bold = true,
            Wrapping = false,
            RaycastTarget = false,
            Tag = shadow ? Tags.ShadowColor : Tags.FrontColor,
            ShadowDistance = shadow ? new Vector2(0, -8) : null,
            ShadowColor = shadow ? look.Front.WithAlpha(0.3f) : null,
        });

    private static Image Shape(Transform parent, string name, Vector2 at, Vector2 size, Color color, string tag, Sprite? sprite = null) =>
        WidgetFactory.CreateShape(name, parent, Centre, at, size, color, tag, sprite);

    /// <summary>A front-coloured frame around a back-coloured face, with a front-coloured label.</summary>
    private static Button OutlinedButton(Transform parent, string name, string text, Vector2 at, Vector2 size, int fontSize, Look look)
    {
        var go = WidgetFactory.CreateImage(name, parent, Centre, at, size, look.Front).gameObject;
        go.tag = Tags.FrontColor;
        var button = go.AddComponent<Button>();
        var face = Shape(go.transform, name + "Face", Vector2.Zero, size, look.Back, Tags.BackColor);
        face.GetComponent<RectTransform>()!.Stretch(12);
        Label(go.transform, name + "Label", text, Vector2.Zero, fontSize, look, width: size.X);
        return button;
    }
}
