using System.Numerics;

namespace Roomrise.Game.Ads;

/// <summary>
/// Builds the catalogue's views. The loader and its scroller panel live for the whole program (built with the
/// splash's program-wide objects, on a canvas of their own over every screen); the bubbles and the more-games
/// button belong to the screen that builds them: the menu, the game-over screen, a preview.
/// Object names are part of the command line's interface (click NAME) and listed in the README.
/// </summary>
public static class MoreGamesViews
{
    public const string LoaderName = "LoadAds";
    public const string ButtonName = "MoreGamesButton";
    public const string BubbleName = "AdBubble";
    public const string PanelName = "MoreGamesPanel";
    public const string CloseButtonName = "MoreGamesCloseButton";
    public const string SpotPrefix = "AdSpot";
    public const string NoticeName = "NoticePlate";

    /// <summary>Over the level's screens (the game-over canvas draws at 10).</summary>
    public const int PanelSortingOrder = 40;

    private static readonly Color Ink = Color.FromHex("#2B2D42");
    private static readonly Color Paper = Color.FromHex("#EDF2F4");
    private static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>
    /// The catalogue loader, on an object that survives scene loads, with the more-games panel it fills.
    /// It fetches from <see cref="LoadAds.CatalogueUrl"/> (empty: nothing is fetched). Returns the loader.
    /// </summary>
    public static LoadAds BuildLoader()
    {
        var go = new GameObject(LoaderName);
        EngineObject.DontDestroyOnLoad(go);
        go.SetActive(false); // its fields are set before it wakes
        var ads = go.AddComponent<LoadAds>();
        ads.AdJsonUrl = LoadAds.CatalogueUrl;
        ads.defaultImg = CatalogueArt.DefaultPicture;
        ads.MoreGameImg = CatalogueArt.MoreGamesPicture;

        var canvas = WidgetFactory.CreateCanvas("MoreGamesCanvas", PanelSortingOrder, keepAcrossLoads: true);
        canvas.gameObject.AddComponent<ToggleQuillGames>();
        ads.AdScrollObj = BuildPanel(canvas.transform);
        BuildNotice(canvas.transform);
        go.SetActive(true);
        return ads;
    }

    /// <summary>The more-games panel, hidden: a title, the page of spots and a close button.</summary>
    private static AdScroller BuildPanel(Transform canvas)
    {
        var panel = WidgetFactory.CreateStretched(PanelName, canvas).gameObject;
        // a dim veil that also keeps taps from the screen below
        panel.AddComponent<Image>().color = new Color(0.05f, 0.05f, 0.1f, 0.82f);
        var card = WidgetFactory.CreateImage("MoreGamesCard", panel.transform, WidgetFactory.Center, new Vector2(0, -20), new Vector2(1000, 1720),
            Paper, GameIcons.Panel(1000, 1720, 60));
        var title = WidgetFactory.CreateText("MoreGamesTitle", card.transform, Top, new Vector2(0, -110), new Vector2(800, 120), "MORE GAMES", 84, Ink);
        title.bold = true;
        title.raycastTarget = false;

        var page = WidgetFactory.CreateRect("MoreGamesPage", card.transform, WidgetFactory.Center, new Vector2(0, -70), new Vector2(920, 1400));
        page.gameObject.AddComponent<AdSpotGrid>();

        var close = WidgetFactory.CreateButton(CloseButtonName, card.transform, new Vector2(1f, 1f), new Vector2(-90, -90), new Vector2(120, 120),
            Ink, sprite: GameIcons.Panel(120, 120, 60));
        var cross = WidgetFactory.CreateImage("MoreGamesCloseIcon", close.transform, WidgetFactory.Center, Vector2.Zero, new Vector2(90, 90), Paper, GameIcons.Close);
        cross.raycastTarget = false;
        close.closesPanel = true; // Escape and the pad's B press it, as they press the menu panels' BACK
        close.onClick.AddListener(() => panel.SetActive(false));

        var scroller = panel.AddComponent<AdScroller>();
        scroller.PageRootT = page.transform;
        scroller.ItemPrefab = new Template("AdSpot", BuildSpot);
        panel.SetActive(false);
        return scroller;
    }

    /// <summary>The line that says a game's page could not be opened: near the bottom, over every screen, hidden until said.</summary>
    private static void BuildNotice(Transform canvas)
    {
        var plate = WidgetFactory.CreateImage(NoticeName, canvas, new Vector2(0.5f, 0f), new Vector2(0, 260), new Vector2(900, 120),
            Ink.WithAlpha(0.92f), GameIcons.Panel(900, 120, 40));
        plate.raycastTarget = false; // it says, it takes no taps
        var line = WidgetFactory.CreateText(NoticeName + "Text", plate.transform, WidgetFactory.Center, Vector2.Zero, new Vector2(860, 100), "", 48, Paper);
        line.bold = true;
        line.raycastTarget = false;
        line.wrapping = false;
        var notice = canvas.gameObject.AddComponent<FadingNotice>();
        notice.Plate = plate;
        notice.Line = line;
        plate.gameObject.SetActive(false);
    }

    /// <summary>One spot of the scroller: the whole cell is its button, with the game's picture and its name under it.</summary>
    private static void BuildSpot(GameObject root)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Set(WidgetFactory.Center, WidgetFactory.Center, Vector2.Zero, new Vector2(420, 440));
        root.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        var button = root.AddComponent<Button>();
        var spot = root.AddComponent<AdSpot>();
        var frame = WidgetFactory.CreateImage("AdSpotFrame", root.transform, WidgetFactory.Center, new Vector2(0, 40), new Vector2(360, 360), Ink, GameIcons.Panel(360, 360, 40));
        frame.raycastTarget = false;
        var picture = WidgetFactory.CreateImage("AdSpotPicture", root.transform, WidgetFactory.Center, new Vector2(0, 40), new Vector2(340, 340), Color.white);
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        var name = WidgetFactory.CreateText("AdSpotName", root.transform, WidgetFactory.Center, new Vector2(0, -180), new Vector2(420, 70), "", 46, Ink);
        name.bold = true;
        name.raycastTarget = false;
        spot.AdImg = picture;
        spot.AdBttn = button;
        spot.AdText = name;
    }

    /// <summary>
    /// A bubble view under <paramref name="parent"/> (a canvas or a widget filling it). With <paramref name="drift"/>
    /// it wanders over the screen; with <paramref name="withName"/> the game's name shows under it.
    /// </summary>
    public static AdVisible BuildBubble(Transform parent, Vector2 anchor, Vector2 position, float size = 220, bool drift = true, bool withName = false, string name = BubbleName)
    {
        var button = WidgetFactory.CreateButton(name, parent, anchor, position, new Vector2(size, size), Color.white);
        var go = button.gameObject;
        go.SetActive(false); // the view picks its content when it is first shown, with its fields set
        button.GetComponent<Image>()!.preserveAspect = true;
        var view = go.AddComponent<AdVisible>();
        view.adImg = button.GetComponent<Image>();
        view.adBtn = button;
        view.BubbleMovement = drift;
        if (withName)
        {
            var label = WidgetFactory.CreateText(name + "Name", go.transform, new Vector2(0.5f, 0f), new Vector2(0, -36), new Vector2(size * 2, 60), "", 40, Paper);
            label.raycastTarget = false;
            label.bold = true;
            view.adText = label;
        }
        go.SetActive(true);
        return view;
    }

    /// <summary>
    /// The menu's more-games button, hidden until the whole catalogue is in; the program-wide holder then shows
    /// it (outside the shop, credits and settings panels) in the palette's colours. A tap opens the panel.
    /// </summary>
    public static Button BuildMenuButton(Transform parent, Vector2 anchor, Vector2 position, float size = 170) =>
        BuildButton(parent, anchor, position, size);

    /// <summary>The game-over screen's more-games button: shown with the screen once the catalogue is in, its inner picture black.</summary>
    public static Button BuildGameOverButton(Transform parent, Vector2 position, float size = 150) =>
        BuildButton(parent, WidgetFactory.Center, position, size);

    private static Button BuildButton(Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var button = WidgetFactory.CreateButton(ButtonName, parent, anchor, position, new Vector2(size, size), Paper,
            sprite: GameIcons.Panel(size, size, size * 0.3f));
        var inner = WidgetFactory.CreateImage(ButtonName + "Icon", button.transform, WidgetFactory.Center, Vector2.Zero,
            new Vector2(size * 0.72f, size * 0.72f), Ink, GameIcons.MoreGames);
        inner.raycastTarget = false;
        button.onClick.AddListener(() => LoadAds.Instance?.OpenMoreGameScroll());
        button.gameObject.SetActive(false);
        // a holder made in this same scene build has not woken yet, so it is not yet the Instance: find it
        var holder = MoreGamesButtonScript.Instance.IsAlive() ? MoreGamesButtonScript.Instance : EngineObject.FindObjectOfType<MoreGamesButtonScript>();
        if (holder.IsAlive())
        {
            holder.AdButton = button.gameObject;
            holder.QuillGamesInsideAdButtonImage = inner;
        }
        return button;
    }
}
