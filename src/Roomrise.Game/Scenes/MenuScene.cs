using System.Numerics;
using System.Reflection;

namespace Roomrise.Game.Scenes;

/// <summary>
/// "MenuScene": the title with its two animated parts, the big PLAY and CRAZY buttons, the palette picker,
/// icon buttons for the shop, settings and credits, QUIT, and the three panels they open; STATS in the top-left
/// corner and its panel (see MenuScene.Stats.cs); DAILY right of CRAZY and its panel (MenuScene.Daily.cs). Flat shapes in the
/// palette's two colours: backgrounds are tagged "BackColor", shapes and texts "FrontColor", so the menu's
/// recolouring finds them; buttons are outlined (a front-coloured frame around a back-coloured face) so their
/// labels read in every palette.
/// </summary>
public static partial class MenuScene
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
    public const string MusicVolumeSliderName = "MusicVolumeSlider";
    public const string SfxVolumeSliderName = "SfxVolumeSlider";
    public const string ControlsButtonName = "ControlsButton";
    public const string ControlsBackButtonName = "ControlsBackButton";
    public const string ControlsResetButtonName = "ControlsResetButton";
    public const string BindJumpButtonName = "BindJumpButton";
    public const string BindPauseButtonName = "BindPauseButton";
    public const string BindFullScreenButtonName = "BindFullScreenButton";
    public const string DisplayButtonName = "DisplayButton";
    public const string DisplayBackButtonName = "DisplayBackButton";
    public const string FrameRateModeButtonName = "FrameRateModeButton";
    public const string LargeTextToggleName = "LargeTextToggle";
    public const string ControlsPanelName = "ControlsPanel";
    public const string DisplayPanelName = "DisplayPanel";
    public const string ControlsWaitPanelName = "ControlsWaitPanel";
    public const string ControlsMessageName = "ControlsMessage";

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

        var daily = BuildDailyButton(root, look); // right of CRAZY: the tower of the day
        BuildPalettePicker(root, menu, look);

        var shop = IconButton(root, ShopButtonName, "SHOP", new Vector2(-300, -560), look, GameIcons.Shop);
        var settings = IconButton(root, SettingsButtonName, "SETTINGS", new Vector2(0, -560), look, GameIcons.Settings);
        var credits = IconButton(root, CreditsButtonName, "CREDITS", new Vector2(300, -560), look, GameIcons.People);
        // the more-games button takes the top-right corner, shown once the catalogue is in
        MoreGamesViews.BuildMenuButton(root, new Vector2(1, 1), new Vector2(-120, -120));
        var stats = BuildStatsButton(root, look); // the top-left corner: what the run history says
        // and BEST RUN in the top-right one below it, once a best run is kept
        ReplayButtons.BuildBestButton(root, look.Back, look.Front);

        var quit = TextButton(root, QuitButtonName, "QUIT", new Vector2(0, -830), new Vector2(360, 120), 56, look);
        quit.onClick.AddListener(menu.ButtonPressSound);
        // the program ends after this frame; the settings reach the disk on the way out
        quit.onClick.AddListener(() => quit.Engine.QuitRequested = true);

        // with a catalogue, one of its games floats over the menu as a bubble (under the panels, which cover it),
        // up and down the free strip along the left edge: off every button and label, so their taps stay theirs
        if (LoadAds.CatalogueUrl.Length > 0)
            MoreGamesViews.BuildBubble(root, WidgetFactory.Center, BubbleArea.center, size: BubbleSize).Area = BubbleArea;

        var shopPanel = BuildShopPanel(root, menu, look, PaletteTable.Get(Array.IndexOf(palettes, palette)));
        var settingsPanel = BuildSettingsPanel(root, menu, look);
        var creditsPanel = BuildCreditsPanel(root, menu, look);
        var statsPanel = BuildStatsPanel(root, menu, look);
        var dailyPanel = BuildDailyPanel(root, menu, look);

        shop.onClick.AddListener(menu.ButtonPressSound);
        shop.onClick.AddListener(menu.ShopButtonClicked);
        WireOpen(settings, settingsPanel, menu);
        WireOpen(credits, creditsPanel, menu);
        WireOpen(stats, statsPanel, menu);
        WireOpen(daily, dailyPanel, menu);

        var panels = managerObject.AddComponent<DeactivateButtonOnPanelReference>();
        panels.ShopPanel = shopPanel;
        panels.CreditsPanel = creditsPanel;
        panels.SettingsPanel = settingsPanel;
        panels.StatsPanel = statsPanel;
        panels.DailyPanel = dailyPanel;
        // the more-games button hides while one of them covers the menu
        MoreGamesButtonScript.MenuPanelShown = static () =>
            DeactivateButtonOnPanelReference.Instance is { } r && r.IsAlive()
            && (Shown(r.ShopPanel) || Shown(r.CreditsPanel) || Shown(r.SettingsPanel) || Shown(r.StatsPanel) || Shown(r.DailyPanel));

        var desktop = managerObject.GetComponent<DesktopSettingsPanel>()!;
        desktop.Meters.Add(BuildFrameRate(root, look));
        // the shop's sounds follow the sound volume too
        if (shopPanel.GetComponentInChildren<ShopHolderScript>(true)?.SfxAudioSource is { } shopSounds) desktop.SoundSources.Add(shopSounds);
        // the built-in player may start a run; it takes the button of the mode it was asked for
        AutoplayButtons.Allow(canvas.gameObject, PlayButtonName, CrazyModeButtonName);
    }

    /// <summary>The catalogue bubble's side, in reference pixels.</summary>
    public const float BubbleSize = 110;

    /// <summary>
    /// The strip the bubble drifts in: left of PLAY and CRAZY (PLAY's face reaches 390 from the middle), above the
    /// left palette arrow (its top is at -260) and below STATS in the top-left corner (its caption's foot is at about
    /// 645), keeping 10 to 20 pixels from each and from the edge.
    /// </summary>
    public static readonly Rect BubbleArea = new(-530, -240, 130, 870);

    // ---------------------------------------------------------------- the title

    private static void BuildTitle(Transform root, MenuManager menu, Look look)
    {
        // the two words are stacked close: their width is the room they have to grow in (larger text), a few per cent
        var room = Label(root, "TitleText", "ROOM", new Vector2(0, 700), 210, look, shadow: 9, width: 650);
        menu.TitleText = room.gameObject;

        // the two animated parts: the second word climbs and settles, the line under it breathes
        var rise = Label(root, "TitleText1anim", "RISE", new Vector2(0, 520), 210, look, shadow: 9, width: 520);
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
        // the names are in small letters: a solid shadow in their colour would fill the gap under the dot of the i
        name.GetComponent<Shadow>()!.effectColor = look.Front.WithAlpha(0.3f);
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

    /// <summary>
    /// SETTINGS: the sound's rows (music and its volume, sound and its volume, the pad's rumble), then CONTROLS and
    /// DISPLAY, which open panels of their own over it, and BACK.
    /// </summary>
    private static GameObject BuildSettingsPanel(Transform root, MenuManager menu, Look look)
    {
        var panel = Panel(root, "SettingsPanel", look);
        Label(panel.transform, "SettingsTitle", "SETTINGS", new Vector2(0, 780), 110, look, shadow: 10);
        var desktop = menu.gameObject.AddComponent<DesktopSettingsPanel>();
        menu.MusicToggle = ToggleRow(panel.transform, MusicToggleName, "MUSIC", GameIcons.Music, 600, look);
        (desktop.MusicVolumeSlider, desktop.MusicVolumeText) = SliderRow(panel.transform, MusicVolumeSliderName, "MUSIC VOLUME", 440, look);
        menu.SfxToggle = ToggleRow(panel.transform, SfxToggleName, "SOUND", GameIcons.Sound, 260, look);
        (desktop.SfxVolumeSlider, desktop.SfxVolumeText) = SliderRow(panel.transform, SfxVolumeSliderName, "SOUND VOLUME", 100, look);
        // the phone's vibration is the pad's rumble on the desktop (the same stored key)
        menu.VibrationToggle = ToggleRow(panel.transform, VibrationToggleName, "PAD RUMBLE", GameIcons.Vibration, -80, look);
        desktop.MusicToggle = menu.MusicToggle;
        desktop.SfxToggle = menu.SfxToggle;
        var sample = menu.gameObject.AddComponent<AudioSource>();
        sample.playOnAwake = false;
        desktop.SampleSource = sample;
        desktop.MusicSample = GameSounds.Star;
        desktop.SfxSample = GameSounds.Jump;
        if (menu.MenuAudioSfxSource is not null) desktop.SoundSources.Add(menu.MenuAudioSfxSource);

        var (controls, _) = PlainButton(panel.transform, ControlsButtonName, "CONTROLS", new Vector2(-250, -310), new Vector2(470, 150), 56, look);
        var (display, _) = PlainButton(panel.transform, DisplayButtonName, "DISPLAY", new Vector2(250, -310), new Vector2(470, 150), 56, look);
        var back = OutlinedButton(panel.transform, SettingsBackButtonName, "BACK", new Vector2(0, -760), new Vector2(460, 150), 68, look, GameIcons.ArrowLeft);
        WireBack(back, panel, menu);

        // over the settings, each with its own BACK
        var controlsPanel = BuildControlsPanel(panel.transform, menu, look);
        var displayPanel = BuildDisplayPanel(panel.transform, menu, desktop, look);
        WireOpen(controls, controlsPanel, menu);
        WireOpen(display, displayPanel, menu);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>DISPLAY: full screen, the frame rate, reduced motion, the frame-rate label and larger text.</summary>
    private static GameObject BuildDisplayPanel(Transform parent, MenuManager menu, DesktopSettingsPanel desktop, Look look)
    {
        var panel = Panel(parent, DisplayPanelName, look);
        Label(panel.transform, "DisplayTitle", "DISPLAY", new Vector2(0, 780), 110, look, shadow: 10);
        desktop.FullScreenToggle = ToggleRow(panel.transform, FullScreenToggleName, "FULL SCREEN", GameIcons.Expand, 560, look);
        desktop.FrameRateModeStepper = StepperRow(panel.transform, FrameRateModeButtonName, "FRAME RATE", GameIcons.Gauge, DesktopSettings.FrameRateLabels, 370, look);
        desktop.ReducedMotionToggle = ToggleRow(panel.transform, ReducedMotionToggleName, "REDUCED MOTION", GameIcons.Motion, 180, look);
        desktop.FrameRateToggle = ToggleRow(panel.transform, FrameRateToggleName, "SHOW FRAME RATE", GameIcons.Eye, -10, look);
        desktop.LargeTextToggle = ToggleRow(panel.transform, LargeTextToggleName, "LARGER TEXT", GameIcons.Letters, -200, look);
        var back = OutlinedButton(panel.transform, DisplayBackButtonName, "BACK", new Vector2(0, -760), new Vector2(460, 150), 68, look, GameIcons.ArrowLeft);
        WireBack(back, panel, menu);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>CONTROLS: a row for each action with its keys, the line that says what a key did, RESET and BACK.</summary>
    private static GameObject BuildControlsPanel(Transform parent, MenuManager menu, Look look)
    {
        var panel = Panel(parent, ControlsPanelName, look);
        var controls = panel.AddComponent<ControlsPanel>();
        Label(panel.transform, "ControlsTitle", "CONTROLS", new Vector2(0, 780), 110, look, shadow: 10);
        var rows = new (string name, string caption, Action<ControlsPanel> choose)[]
        {
            (BindJumpButtonName, "JUMP", c => c.ChooseJump()),
            (BindPauseButtonName, "PAUSE", c => c.ChoosePause()),
            (BindFullScreenButtonName, "FULL SCREEN", c => c.ChooseFullScreen()),
        };
        float y = 590;
        foreach (var (name, caption, choose) in rows)
        {
            Label(panel.transform, name + "Caption", caption, new Vector2(-20, y), 56, look, width: 940).alignment = TextAnchor.MiddleLeft;
            var (button, keys) = PlainButton(panel.transform, name, "", new Vector2(0, y - 115), new Vector2(960, 130), 42, look);
            button.onClick.AddListener(menu.ButtonPressSound);
            button.onClick.AddListener(() => choose(controls));
            controls.KeyLists.Add(keys);
            y -= 270;
        }
        var message = Label(panel.transform, ControlsMessageName, "CHOOSE A ROW, THEN PRESS A KEY", new Vector2(0, -250), 42, look, width: 960);
        message.wrapping = true;
        message.rectTransform!.sizeDelta = new Vector2(960, 130);
        controls.Message = message;
        var (reset, _) = PlainButton(panel.transform, ControlsResetButtonName, "RESET", new Vector2(0, -460), new Vector2(420, 140), 60, look);
        reset.onClick.AddListener(menu.ButtonPressSound);
        reset.onClick.AddListener(controls.ResetAll);
        var back = OutlinedButton(panel.transform, ControlsBackButtonName, "BACK", new Vector2(0, -760), new Vector2(460, 150), 68, look, GameIcons.ArrowLeft);
        WireBack(back, panel, menu);

        // over the rows while a key is awaited: it takes every tap, and holds no button the focus could visit
        var wait = Panel(panel.transform, ControlsWaitPanelName, look);
        var words = Label(wait.transform, ControlsWaitPanelName + "Text", "", new Vector2(0, 100), 60, look, width: 960);
        words.wrapping = true;
        words.rectTransform!.sizeDelta = new Vector2(960, 900);
        controls.WaitPanel = wait;
        controls.WaitText = words;
        wait.SetActive(false);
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

    /// <summary>A label's rectangle is this many times its font size tall: a line of larger text fits in it.</summary>
    internal const float LabelHeight = 1.5f;

    /// <summary>A bold one-line label in the front colour, with a solid drop shadow when asked.</summary>
    private static Text Label(Transform parent, string name, string text, Vector2 at, int size, Look look, float shadow = 0, float width = 1000)
    {
        var style = TextStyle.BoldLabel(size, look.Front) with { Wrapping = false, Tag = Tags.FrontColor };
        if (shadow > 0) style = style.WithShadow(new Vector2(0, -shadow), look.Front);
        // as tall as a line of larger text: the rectangle is the room the label may grow in
        return WidgetFactory.CreateText(name, parent, Centre, at, new Vector2(width, size * LabelHeight), text, style);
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
        // far enough below that the button's focus frame stays off the larger caption
        Label(parent, name + "Caption", caption, at + new Vector2(0, -150), 42, look, width: 300);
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

    /// <summary>A volume: its name, an outlined bar filled up to the value (0 to 1) and the value in per cent.</summary>
    private static (Slider slider, Text value) SliderRow(Transform parent, string name, string caption, float y, Look look)
    {
        const float border = 9;
        // the bar in the toggles' column, so the arrow keys go down the rows through it
        var size = new Vector2(280, 70);
        Label(parent, name + "Caption", caption, new Vector2(-200, y), 52, look, width: 540).alignment = TextAnchor.MiddleLeft;
        var slider = WidgetFactory.CreateSlider(name, parent, Centre, new Vector2(360, y), size, look.Front, look.Front, 0f, 1f, 1f);
        slider.gameObject.tag = Tags.FrontColor;
        var track = slider.GetComponent<Image>()!;
        track.sprite = GameIcons.Panel(size.X, size.Y, size.Y / 2);
        var face = Shape(slider.transform, name + "Face", Vector2.Zero, Vector2.One, look.Back, Tags.BackColor,
            GameIcons.Panel(size.X - 2 * border, size.Y - 2 * border, size.Y / 2 - border));
        face.rectTransform!.Stretch(border);
        // the fill lives in the face, a rim of it around the fill
        var fill = slider.fillRect!;
        fill.transform.SetParent(face.transform, false);
        fill.gameObject.tag = Tags.FrontColor;
        fill.GetComponent<Image>()!.sprite = GameIcons.Panel(size.X - 4 * border, size.Y - 4 * border, size.Y / 2 - 2 * border);
        slider.fillRect = fill;
        fill.sizeDelta = new Vector2(-2 * border, -2 * border);
        var value = Label(parent, name + "Value", "100%", new Vector2(140, y), 40, look, width: 140);
        value.alignment = TextAnchor.MiddleRight;
        return (slider, value);
    }

    /// <summary>A choice among a few options: its name and an outlined button showing the option; a press goes to the next.</summary>
    private static Stepper StepperRow(Transform parent, string name, string caption, Sprite icon, string[] options, float y, Look look)
    {
        var mark = Shape(parent, name + "Icon", new Vector2(-400, y), new Vector2(96, 96), look.Front, Tags.FrontColor, icon);
        mark.preserveAspect = true;
        const float border = 10;
        // the caption where the toggles' captions start, the button in their column (its focus frame inside the view)
        var size = new Vector2(360, 120);
        Label(parent, name + "Caption", caption, new Vector2(-100, y), 52, look, width: 480).alignment = TextAnchor.MiddleLeft;
        var frame = Tagged(WidgetFactory.CreateImage(name, parent, Centre, new Vector2(330, y), size, look.Front,
            GameIcons.Panel(size.X, size.Y, 34)), Tags.FrontColor);
        var face = Shape(frame.transform, name + "Face", Vector2.Zero, Vector2.One, look.Back, Tags.BackColor,
            GameIcons.Panel(size.X - 2 * border, size.Y - 2 * border, 34 - border));
        face.rectTransform!.Stretch(border);
        var stepper = frame.gameObject.AddComponent<Stepper>();
        stepper.label = Label(frame.transform, name + "Label", "", Vector2.Zero, 48, look, width: size.X - 40);
        stepper.Options = options;
        return stepper;
    }

    /// <summary>An outlined button with a label and no icon (a row of keys, RESET).</summary>
    private static (Button button, Text label) PlainButton(Transform parent, string name, string text, Vector2 at, Vector2 size, int fontSize, Look look)
    {
        const float border = 10;
        float radius = MathF.Min(size.Y * 0.3f, 40);
        var button = WidgetFactory.CreateButton(name, parent, Centre, at, size, look.Front, sprite: GameIcons.Panel(size.X, size.Y, radius));
        button.gameObject.tag = Tags.FrontColor;
        var face = Shape(button.transform, name + "Face", Vector2.Zero, size, look.Back, Tags.BackColor,
            GameIcons.Panel(size.X - 2 * border, size.Y - 2 * border, radius - border));
        face.rectTransform!.Stretch(border);
        var label = Label(button.transform, name + "Label", text, Vector2.Zero, fontSize, look, width: size.X - 50);
        return (button, label);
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
        Label(parent, name + "Caption", caption, new Vector2(-17, y), 52, look, width: 645).alignment = TextAnchor.MiddleLeft;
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
