using System.Numerics;
using System.Reflection;

namespace Roomrise.Game.Scenes;

/// <summary>
/// "MenuScene": the title with its two animated parts, the big PLAY and CRAZY buttons, the palette picker,
/// icon buttons for the shop, settings and credits, QUIT, and the three panels they open. Flat shapes in the
/// palette's two colours: backgrounds are tagged "BackColor", shapes and texts "FrontColor", so the menu's
/// recolouring finds them; buttons are outlined (a front-coloured frame around a back-coloured face) so their
/// labels read in every palette.
/// </summary>
public static class MenuScene
{
    // object names are part of the command line's interface (click NAME) and listed in the README
    public const string PlayButtonName = "PlayButton";
    public const string CrazyModeButtonName = "CrazyModeButton";
    public const string ShopButtonName = "ShopButton";
    public const string ShopBackButtonName = "ShopBackButton";
    public const string LeftChangerName = "LeftChanger";
    public const string RightChangerName = "RightChanger";
    public const string SettingsButtonName = "SettingsButton";
    public const string SettingsBackButtonName = "SettingsBackButton";
    public const string CreditsButtonName = "CreditsButton";
    public const string CreditsBackButtonName = "CreditsBackButton";
    public const string QuitButtonName = "QuitButton";
    // the toggles' objects carry the names of the menu's fields that hold them
    public const string MusicToggleName = nameof(MenuManager.MusicToggle);
    public const string SfxToggleName = nameof(MenuManager.SfxToggle);
    public const string VibrationToggleName = nameof(MenuManager.VibrationToggle);
    public const string FullScreenToggleName = "FullScreenToggle";
    public const string ReducedMotionToggleName = "ReducedMotionToggle";
    public const string FrameRateToggleName = "FrameRateToggle";
    /// <summary>The credits panel's label of the game's version.</summary>
    public const string CreditsVersionName = "CreditsVersion";

    /// <summary>
    /// The game's version, "X.Y.Z", as the build stamps it (from Directory.Build.props): the credits show it and
    /// the program's --version prints it.
    /// </summary>
    public static string Version
    {
        get
        {
            var stamped = typeof(MenuScene).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
            int plus = stamped.IndexOf('+'); // the source revision the build appends
            return plus < 0 ? stamped : stamped[..plus];
        }
    }

    private static readonly Vector2 Centre = WidgetFactory.Center;

    internal readonly record struct Look(Color Back, Color Front);

    public static void Build()
    {
        // started on its own (for development) the menu makes the program-wide objects the splash would have
        PersistentServices.Build();
        var paletteRoot = new GameObject("ColorPalettes");
        var palettes = PaletteTable.CreateColorPalettes(paletteRoot.transform);
        int current = PlayerPrefs.GetInt(PlayerPrefsConstants.CURRENT_PALETTE);
        var palette = (uint)current < (uint)palettes.Length ? palettes[current] : palettes[0];
        var look = new Look(palette.BackgroundColor, palette.ObstacleColor);

        var cameraObject = new GameObject("Main Camera");
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 7f;
        camera.backgroundColor = look.Back;

        var managerObject = new GameObject("MenuManager");
        var sfx = managerObject.AddComponent<AudioSource>();
        sfx.playOnAwake = false;
        var menu = managerObject.AddComponent<MenuManager>();
        menu.ColorPalettes.AddRange(palettes);
        menu.MenuAudioSfxSource = sfx;
        menu.ButtonclickSfx = GameSounds.ButtonClick;

        var canvas = WidgetFactory.CreateCanvas("MenuCanvas");
        var root = canvas.transform;
        var backdrop = Tagged(WidgetFactory.CreateImage("Background", root, Centre, Vector2.Zero, Vector2.One, look.Back), Tags.BackColor);
        backdrop.rectTransform!.Stretch();
        // the bars beside the view follow the menu's background as the palette changes
        cameraObject.AddComponent<MenuBackdrop>().Backdrop = backdrop;

        BuildTitle(root, menu, look);

        var play = OutlinedButton(root, PlayButtonName, "PLAY", new Vector2(0, 150), new Vector2(780, 240), 120, look, GameIcons.Play);
        play.onClick.AddListener(menu.ButtonPressSound);
        play.onClick.AddListener(() => GAManager.Instance?.PlayBtnClicked());
        play.onClick.AddListener(menu.PlayButtonClicked);
        var crazy = OutlinedButton(root, CrazyModeButtonName, "CRAZY", new Vector2(0, -80), new Vector2(620, 170), 84, look, GameIcons.Crazy);
        crazy.onClick.AddListener(menu.ButtonPressSound);
        crazy.onClick.AddListener(menu.CrazyModeButtonClicked);

        BuildPalettePicker(root, menu, look);

        var shop = IconButton(root, ShopButtonName, "SHOP", new Vector2(-300, -560), look, GameIcons.Shop);
        var settings = IconButton(root, SettingsButtonName, "SETTINGS", new Vector2(0, -560), look, GameIcons.Settings);
        var credits = IconButton(root, CreditsButtonName, "CREDITS", new Vector2(300, -560), look, GameIcons.Trophy);
        // the more-games button takes the top-right corner, shown once the catalogue is in
        MoreGamesViews.BuildMenuButton(root, new Vector2(1, 1), new Vector2(-120, -120));
        // and the top-left one, BEST RUN, once a best run is kept
        ReplayButtons.BuildBestButton(root, look.Back, look.Front);

        var quit = TextButton(root, QuitButtonName, "QUIT", new Vector2(0, -830), new Vector2(360, 120), 56, look);
        quit.onClick.AddListener(menu.ButtonPressSound);
        // the program ends after this frame; the settings reach the disk on the way out
        quit.onClick.AddListener(() => quit.Engine.QuitRequested = true);

        // with a catalogue, one of its games floats over the menu as a bubble (under the panels, which cover it)
        if (LoadAds.CatalogueUrl.Length > 0) MoreGamesViews.BuildBubble(root, WidgetFactory.Center, new Vector2(-300, -330), size: 150);

        var shopPanel = BuildShopPanel(root, menu, look, PaletteTable.Get(Array.IndexOf(palettes, palette)));
        var settingsPanel = BuildSettingsPanel(root, menu, look);
        var creditsPanel = BuildCreditsPanel(root, menu, look);

        shop.onClick.AddListener(menu.ButtonPressSound);
        shop.onClick.AddListener(menu.ShopButtonClicked);
        WireOpen(settings, settingsPanel, menu);
        WireOpen(credits, creditsPanel, menu);

        var panels = managerObject.AddComponent<DeactivateButtonOnPanelReference>();
        panels.ShopPanel = shopPanel;
        panels.CreditsPanel = creditsPanel;
        panels.SettingsPanel = settingsPanel;
        // the more-games button hides while one of them covers the menu
        MoreGamesButtonScript.MenuPanelShown = static () =>
            DeactivateButtonOnPanelReference.Instance is { } r && r.IsAlive()
            && (Shown(r.ShopPanel) || Shown(r.CreditsPanel) || Shown(r.SettingsPanel));

        managerObject.GetComponent<DesktopSettingsPanel>()!.Meters.Add(BuildFrameRate(root, look));
        // the built-in player may start a run; it takes the button of the mode it was asked for
        AutoplayButtons.Allow(canvas.gameObject, PlayButtonName, CrazyModeButtonName);
    }

    // ---------------------------------------------------------------- the title

    private static void BuildTitle(Transform root, MenuManager menu, Look look)
    {
        var room = Label(root, "TitleText", "ROOM", new Vector2(0, 700), 210, look, shadow: 9);
        menu.TitleText = room.gameObject;

        // the two animated parts: the second word climbs and settles, the line under it breathes
        var rise = Label(root, "TitleText1anim", "RISE", new Vector2(0, 520), 210, look, shadow: 9);
        var climb = new AnimationClip("TitleRise") { loop = true };
        climb.Add(new AnimationTrack(null, AnimatedProperty.LocalPositionY,
            new Keyframe(0f, 520f), new Keyframe(0.9f, 548f), new Keyframe(1.2f, 540f), new Keyframe(2.4f, 520f)));
        climb.Add(new AnimationTrack(null, AnimatedProperty.LocalRotation,
            new Keyframe(0f, 0f), new Keyframe(0.6f, 2.5f), new Keyframe(1.8f, -2.5f), new Keyframe(2.4f, 0f)));
        rise.gameObject.AddComponent<Animator>().defaultClip = climb;
        menu.TitleText1anim = rise.gameObject;

        var tagline = Label(root, "TitleText2anim", "ONE TAP  \u00b7  ONE TOWER", new Vector2(0, 375), 56, look, shadow: 5, width: 900);
        var breathe = new AnimationClip("TitleBreathe") { loop = true };
        breathe.Add(new AnimationTrack(null, AnimatedProperty.LocalScale,
            new Keyframe(0f, 1f), new Keyframe(0.8f, 1.08f), new Keyframe(1.6f, 1f)));
        tagline.gameObject.AddComponent<Animator>().defaultClip = breathe;
        menu.TitleText2anim = tagline.gameObject;
        // the settings' reduced motion holds both still
        rise.gameObject.AddComponent<StillWhenReducedMotion>();
        tagline.gameObject.AddComponent<StillWhenReducedMotion>();
    }

    // ---------------------------------------------------------------- the palette picker

    private static void BuildPalettePicker(Transform root, MenuManager menu, Look look)
    {
        var title = Label(root, "PaletteTitle", "PALETTE", new Vector2(0, -235), 46, look);
        menu.PaletteTitle = title.gameObject;
        var name = Label(root, "Palettename", "", new Vector2(0, -335), 74, look, shadow: 6, width: 520);
        menu.Palettename = name.gameObject;
        menu.PaletteNameText = name;

        var left = RoundButton(root, LeftChangerName, new Vector2(-380, -335), 150, look, GameIcons.ArrowLeft);
        left.onClick.AddListener(menu.ButtonPressSound);
        left.onClick.AddListener(menu.PaletteLeftPressed);
        menu.LeftChanger = left;
        var right = RoundButton(root, RightChangerName, new Vector2(380, -335), 150, look, GameIcons.ArrowRight);
        right.onClick.AddListener(menu.ButtonPressSound);
        right.onClick.AddListener(menu.PaletteRightPressed);
        menu.RightChanger = right;
    }

    // ---------------------------------------------------------------- panels

    private static GameObject BuildShopPanel(Transform root, MenuManager menu, Look look, PaletteData palette)
    {
        var panel = Panel(root, "ShopPanel", look);
        menu.ShopPanel = panel;
        // the character shop: its title, the star balance and the scrolling list of characters
        ShopPanelBuilder.Build(panel.transform, palette);

        // under the title, the characters bought so far
        var caption = Label(panel.transform, "ShopCharacterscollectedText", "CHARACTERS", new Vector2(-85, 705), 40, look, shadow: 3, width: 340);
        caption.alignment = TextAnchor.MiddleRight;
        menu.ShopCharacterscollectedText = caption;
        var count = Label(panel.transform, "CharacterscollectedCountText", "0 / 50", new Vector2(215, 705), 44, look, shadow: 3, width: 180);
        count.alignment = TextAnchor.MiddleLeft;
        menu.CharacterscollectedCountText = count;

        // the top-left corner, which the shop leaves to the menu
        var back = RoundButton(panel.transform, ShopBackButtonName, new Vector2(-420, 810), 130, look, GameIcons.ArrowLeft);
        back.closesPanel = true;
        back.onClick.AddListener(menu.ButtonPressSound);
        back.onClick.AddListener(menu.ShopBackButton);
        panel.SetActive(false);
        return panel;
    }

    private static GameObject BuildSettingsPanel(Transform root, MenuManager menu, Look look)
    {
        var panel = Panel(root, "SettingsPanel", look);
        Label(panel.transform, "SettingsTitle", "SETTINGS", new Vector2(0, 760), 110, look, shadow: 10);
        menu.MusicToggle = ToggleRow(panel.transform, MusicToggleName, "MUSIC", GameIcons.Music, 520, look);
        menu.SfxToggle = ToggleRow(panel.transform, SfxToggleName, "SOUND", GameIcons.Sound, 340, look);
        menu.VibrationToggle = ToggleRow(panel.transform, VibrationToggleName, "VIBRATION", GameIcons.Vibration, 160, look);
        var desktop = menu.gameObject.AddComponent<DesktopSettingsPanel>();
        desktop.FullScreenToggle = ToggleRow(panel.transform, FullScreenToggleName, "FULL SCREEN", null, -20, look);
        desktop.ReducedMotionToggle = ToggleRow(panel.transform, ReducedMotionToggleName, "REDUCED MOTION", null, -200, look);
        desktop.FrameRateToggle = ToggleRow(panel.transform, FrameRateToggleName, "SHOW FRAME RATE", null, -380, look);

        var back = OutlinedButton(panel.transform, SettingsBackButtonName, "BACK", new Vector2(0, -760), new Vector2(460, 150), 68, look, GameIcons.ArrowLeft);
        WireBack(back, panel, menu);
        panel.SetActive(false);
        return panel;
    }

    private static GameObject BuildCreditsPanel(Transform root, MenuManager menu, Look look)
    {
        var panel = Panel(root, "CreditsPanel", look);
        Label(panel.transform, "CreditsTitle", "CREDITS", new Vector2(0, 760), 110, look, shadow: 10);
        var lines = new (string text, int size)[]
        {
            ("ROOMRISE", 80), ("a one-tap climb", 48), ("", 30),
            ("GAME, ART, SOUND", 44), ("made in code, by hand", 52), ("", 30),
            ("BUILT WITH", 44), ("Raylib-cs", 52), ("Aether.Physics2D", 52), ("StbImageSharp", 52), (".NET", 52),
        };
        float y = 560;
        for (int i = 0; i < lines.Length; i++)
        {
            var (text, size) = lines[i];
            if (text.Length > 0) Label(panel.transform, "CreditsLine" + i, text, new Vector2(0, y), size, look, width: 960);
            y -= size * 1.5f;
        }
        Label(panel.transform, CreditsVersionName, $"VERSION {Version}", new Vector2(0, -560), 40, look);
        var back = OutlinedButton(panel.transform, CreditsBackButtonName, "BACK", new Vector2(0, -760), new Vector2(460, 150), 68, look, GameIcons.ArrowLeft);
        WireBack(back, panel, menu);
        panel.SetActive(false);
        return panel;
    }

    private static void WireOpen(Button button, GameObject panel, MenuManager menu)
    {
        button.onClick.AddListener(menu.ButtonPressSound);
        button.onClick.AddListener(() => panel.SetActive(true));
        button.onClick.AddListener(menu.PaletteChangeOnClickButton);
    }

    private static void WireBack(Button back, GameObject panel, MenuManager menu)
    {
        back.closesPanel = true;
        back.onClick.AddListener(menu.ButtonPressSound);
        back.onClick.AddListener(() => panel.SetActive(false));
    }

    /// <summary>
    /// The frame rate in the top-left corner, shown while the setting is on. <paramref name="tag"/> is the
    /// recolouring tag of its text: the menu's front colour by default; null keeps the colour it is given.
    /// </summary>
    internal static FPSMeter BuildFrameRate(Transform root, Look look, string? tag = Tags.FrontColor)
    {
        var label = WidgetFactory.CreateText("FrameRateText", root, new Vector2(0, 1), new Vector2(150, -50), new Vector2(260, 70), "",
            TextStyle.BoldLabel(40, look.Front) with { Alignment = TextAnchor.MiddleLeft, Wrapping = false, Tag = tag });
        var meter = new GameObject("FPSMeter", root).AddComponent<FPSMeter>();
        meter.fpsMeter = label;
        meter.showFpsMeter = DesktopSettings.ShowFrameRate;
        return meter;
    }

    // ---------------------------------------------------------------- pieces

    private static bool Shown(GameObject? panel) => panel.IsAlive() && panel.activeInHierarchy;

    private static T Tagged<T>(T component, string tag) where T : Component
    {
        component.gameObject.tag = tag;
        return component;
    }

    /// <summary>A full-screen panel in the background colour; it also takes every tap meant for the menu below.</summary>
    private static GameObject Panel(Transform parent, string name, Look look)
    {
        var image = Tagged(WidgetFactory.CreateImage(name, parent, Centre, Vector2.Zero, Vector2.One, look.Back), Tags.BackColor);
        image.rectTransform!.Stretch();
        return image.gameObject;
    }

    /// <summary>A bold one-line label in the front colour, with a solid drop shadow when asked.</summary>
    private static Text Label(Transform parent, string name, string text, Vector2 at, int size, Look look, float shadow = 0, float width = 1000)
    {
        var style = TextStyle.BoldLabel(size, look.Front) with { Wrapping = false, Tag = Tags.FrontColor };
        if (shadow > 0) style = style.WithShadow(new Vector2(0, -shadow), look.Front);
        return WidgetFactory.CreateText(name, parent, Centre, at, new Vector2(width, size * 1.3f), text, style);
    }

    private static Image Shape(Transform parent, string name, Vector2 at, Vector2 size, Color color, string tag, Sprite? sprite) =>
        WidgetFactory.CreateShape(name, parent, Centre, at, size, color, tag, sprite);

    /// <summary>A rounded front-coloured frame around a back-coloured face, with a front-coloured icon and label.</summary>
    private static Button OutlinedButton(Transform parent, string name, string text, Vector2 at, Vector2 size, int fontSize, Look look, Sprite icon)
    {
        const float border = 12;
        float radius = size.Y * 0.3f;
        var button = WidgetFactory.CreateButton(name, parent, Centre, at, size, look.Front, sprite: GameIcons.Panel(size.X, size.Y, radius));
        button.gameObject.tag = Tags.FrontColor;
        var face = Shape(button.transform, name + "Face", Vector2.Zero, size, look.Back, Tags.BackColor,
            GameIcons.Panel(size.X - 2 * border, size.Y - 2 * border, radius - border));
        face.rectTransform!.Stretch(border);
        float iconSize = size.Y * 0.5f, iconX = -size.X / 2 + size.Y * 0.55f;
        var mark = Shape(button.transform, name + "Icon", new Vector2(iconX, 0), new Vector2(iconSize, iconSize), look.Front, Tags.FrontColor, icon);
        mark.preserveAspect = true;
        float labelLeft = iconX + iconSize * 0.6f, labelRight = size.X / 2 - size.Y * 0.3f;
        Label(button.transform, name + "Label", text, new Vector2((labelLeft + labelRight) / 2, 0), fontSize, look, width: labelRight - labelLeft);
        return button;
    }

    /// <summary>A round outlined button holding an icon.</summary>
    private static Button RoundButton(Transform parent, string name, Vector2 at, float diameter, Look look, Sprite icon)
    {
        const float border = 11;
        var button = WidgetFactory.CreateButton(name, parent, Centre, at, new Vector2(diameter, diameter), look.Front, sprite: BuiltinSprites.Circle);
        button.gameObject.tag = Tags.FrontColor;
        var face = Shape(button.transform, name + "Face", Vector2.Zero, Vector2.One, look.Back, Tags.BackColor, BuiltinSprites.Circle);
        face.rectTransform!.Stretch(border);
        var mark = Shape(button.transform, name + "Icon", Vector2.Zero, new Vector2(diameter * 0.52f, diameter * 0.52f), look.Front, Tags.FrontColor, icon);
        mark.preserveAspect = true;
        return button;
    }

    /// <summary>A round icon button with its caption under it.</summary>
    private static Button IconButton(Transform parent, string name, string caption, Vector2 at, Look look, Sprite icon)
    {
        var button = RoundButton(parent, name, at, 190, look, icon);
        Label(parent, name + "Caption", caption, at + new Vector2(0, -140), 42, look, width: 300);
        return button;
    }

    /// <summary>A label that can be tapped, for the quieter choice.</summary>
    private static Button TextButton(Transform parent, string name, string text, Vector2 at, Vector2 size, int fontSize, Look look)
    {
        var button = WidgetFactory.CreateButton(name, parent, Centre, at, size, new Color(0, 0, 0, 0));
        // the label shows the press and gives the focus frame its colour, not the invisible face
        button.targetGraphic = Label(button.transform, name + "Label", text, Vector2.Zero, fontSize, look, width: size.X);
        return button;
    }

    /// <summary>One setting: an icon, its name and an outlined box that shows a check mark while on.</summary>
    private static Toggle ToggleRow(Transform parent, string name, string caption, Sprite? icon, float y, Look look)
    {
        const float box = 130, border = 10;
        if (icon is not null)
        {
            var mark = Shape(parent, name + "Icon", new Vector2(-400, y), new Vector2(96, 96), look.Front, Tags.FrontColor, icon);
            mark.preserveAspect = true;
        }
        Label(parent, name + "Caption", caption, new Vector2(-40, y), 58, look, width: 560).alignment = TextAnchor.MiddleLeft;
        var frame = Tagged(WidgetFactory.CreateImage(name, parent, Centre, new Vector2(380, y), new Vector2(box, box), look.Front,
            GameIcons.Panel(box, box, 30)), Tags.FrontColor);
        var face = Shape(frame.transform, name + "Face", Vector2.Zero, Vector2.One, look.Back, Tags.BackColor, GameIcons.Panel(box - 2 * border, box - 2 * border, 30 - border));
        face.rectTransform!.Stretch(border);
        var check = Shape(frame.transform, name + "Check", Vector2.Zero, new Vector2(box * 0.62f, box * 0.62f), look.Front, Tags.FrontColor, GameIcons.Check);
        check.preserveAspect = true;
        var toggle = frame.gameObject.AddComponent<Toggle>();
        toggle.graphic = check;
        return toggle;
    }
}
