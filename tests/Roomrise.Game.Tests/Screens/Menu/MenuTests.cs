
/*
 * Drives the menu through a GameRoad and checks what the player would see, hear and find stored
 * afterwards. The usual path is to seed the settings store, start at the splash, click objects by
 * name, run frames, then compare the scene, the stored values and the live components. Seeding
 * comes first because several choices are made as the splash or the menu starts. The game is
 * reached through static instances such as MenuManager.Instance, and each road begins by clearing
 * the game's statics, so anything static that a test sets must come after its road is built.
 */
namespace Roomrise.Game.Tests.Screens.Menu;

public sealed class MenuTests
{
    /// <summary>
    /// These three settings are stored inverted: 0 means on and 1 means off.
    /// </summary>
    private static readonly string[] ToggleKeys =
        { PlayerPrefsConstants.MUSIC_TOGGLE, PlayerPrefsConstants.SFX_TOGGLE, PlayerPrefsConstants.VIBRATION_TOGGLE };

    /// <summary>
    /// Read afresh at each use, because a return from the level can bring a new menu instance; a
    /// copy kept in a local could point at the old one.
    /// </summary>
    private static MenuManager Menu => MenuManager.Instance!;

    /// <summary>
    /// The object must be showing and carry an Image; otherwise this throws and the test fails
    /// there.
    /// </summary>
    private static Color ImageColour(GameRoad road, string name) => road.Shown(name)!.GetComponent<Image>()!.color;

    /// <summary>A player who has been in the menu before: every palette open, the tutorial done.</summary>
    private static void Returning(ISettingsStore s, int palette = 0)
    {
        // This has to be non-zero before the menu starts, or the arrows stay shut for the whole
        // visit and the tests that click them could not change the palette.
        s.SetInt(PlayerPrefsConstants.PALETTE, 20);
        // The palette index runs from 0 to 20, the two ends between which the arrows wrap.
        s.SetInt(PlayerPrefsConstants.CURRENT_PALETTE, palette);
        s.SetInt(PlayerPrefsConstants.TUTORIAL_DONE, 1);
    }

    [Fact]
    public void A_fresh_install_meets_every_setting_on_and_its_first_visit_keeps_the_palette_arrows_shut()
    {
        using var road = new GameRoad();
        // A number that differs from the 50 items opened below, so the counter text shows which of
        // the two it was taken from.
        road.Settings.SetInt(PlayerPrefsConstants.CHARACTERS_COLLECTED, 7);
        road.StartAtSplash();

        // HasKey is asked as well as the value, so a key that was never written fails whatever Int
        // gives for it.
        Assert.All(ToggleKeys, k => Assert.True(road.Settings.HasKey(k) && road.Int(k) == 0, $"{k} was not written as on"));
        Assert.True(Menu.MusicToggle!.isOn && Menu.SfxToggle!.isOn && Menu.VibrationToggle!.isOn);
        Assert.True(Menu.MusicSource.IsAlive() && Menu.MusicSource!.enabled, "the music object was not found or not on");
        // "Palette" was still 0 when the menu started: both arrows stay shut for this visit
        Assert.False(Menu.LeftChanger!.interactable || Menu.RightChanger!.interactable);
        // The same visit that kept the arrows shut has now stored 20, which is what opens them on
        // the next one.
        Assert.Equal(20, road.Int(PlayerPrefsConstants.PALETTE));
        Assert.All(Enumerable.Range(1, 50), i => Assert.Equal(1, road.Int(PlayerPrefsConstants.ItemKey(i))));
        // Item keys are written from 1 to 50; index 0 is left without one.
        Assert.False(road.Settings.HasKey(PlayerPrefsConstants.ItemKey(0)));
        // the counter shows the characters bought, which the start-of-visit step leaves alone
        Assert.Equal("7 / 50", Menu.CharacterscollectedCountText!.text);
        Assert.Equal(7, road.Int(PlayerPrefsConstants.CHARACTERS_COLLECTED));

        // the next visit opens them
        road.Click(MenuScene.PlayButtonName);
        Assert.Equal(GameScenes.Level, road.Scene);
        UIManager.Instance!.GoToMenuButton();
        road.Run(2);
        Assert.Equal(GameScenes.Menu, road.Scene);
        Assert.True(Menu.LeftChanger!.interactable && Menu.RightChanger!.interactable);
        Assert.Equal("7 / 50", Menu.CharacterscollectedCountText!.text);
    }

    [Theory]
    [InlineData("", false)]
    // nothing listens there: the catalogue fails and the bubble shows the default picture
    [InlineData("http://127.0.0.1:9/catalogue.json", true)]
    public void A_catalogue_bubble_floats_over_the_menu_only_when_a_catalogue_is_given(string catalogue, bool bubble)
    {
        using var road = new GameRoad(s => Returning(s));
        LoadAds.CatalogueUrl = catalogue; // after the road's fresh start, which clears the game's statics
        try
        {
            road.StartAtSplash();
            // Compares presence with the expected flag, so the row without a catalogue fails if a
            // bubble appears, and the other row fails if it is missing even though the download
            // cannot succeed.
            Assert.Equal(bubble, road.Shown(MoreGamesViews.BubbleName) is not null);
        }
        finally { LoadAds.CatalogueUrl = ""; }
    }

    /// <summary>
    /// There are 21 palettes, 0 to 20. Left from 0 gives 20 and right from 20 gives 0, while from 7
    /// the arrows give 6 and 8.
    /// </summary>
    [Theory]
    [InlineData(0, MenuScene.LeftChangerName, 20)]
    [InlineData(20, MenuScene.RightChangerName, 0)]
    [InlineData(7, MenuScene.RightChangerName, 8)]
    [InlineData(7, MenuScene.LeftChangerName, 6)]
    public void The_arrows_step_through_the_palettes_wrapping_at_both_ends_and_recolour_the_menu(int start, string arrow, int expected)
    {
        using var road = new GameRoad(s => Returning(s, start));
        road.StartAtSplash();
        var before = PaletteTable.Get(start);
        Assert.Equal(before.Name, Menu.PaletteNameText!.text);
        Assert.Equal(before.BackgroundColor, ImageColour(road, "Background"));

        // No frame is run between this click and the checks, so the new index, name and colours
        // must all be in place by the time Click returns.
        road.Click(arrow);
        var after = PaletteTable.Get(expected);
        Assert.Equal(expected, road.Int(PlayerPrefsConstants.CURRENT_PALETTE));
        Assert.Equal(after.Name, Menu.PaletteNameText!.text);
        Assert.Equal(after.BackgroundColor, ImageColour(road, "Background"));
        // The background takes BackgroundColor; the button, its label and both title shadows take
        // ObstacleColor.
        Assert.Equal(after.ObstacleColor, ImageColour(road, MenuScene.PlayButtonName));
        Assert.Equal(after.ObstacleColor, road.Shown(MenuScene.PlayButtonName + "Label")!.GetComponent<Text>()!.color);
        Assert.Equal(after.ObstacleColor, Menu.TitleText!.GetComponent<Shadow>()!.effectColor);
        Assert.Equal(after.ObstacleColor, Menu.TitleText1anim!.GetComponent<Shadow>()!.effectColor);
        // the bars beside the view follow the background
        Assert.Equal(after.BackgroundColor, road.Shown("Main Camera")!.GetComponent<Camera>()!.backgroundColor);
    }

    [Theory]
    [InlineData(MenuScene.ShopButtonName, "ShopPanel", MenuScene.ShopBackButtonName)]
    [InlineData(MenuScene.SettingsButtonName, "SettingsPanel", MenuScene.SettingsBackButtonName)]
    [InlineData(MenuScene.CreditsButtonName, "CreditsPanel", MenuScene.CreditsBackButtonName)]
    public void A_panel_shown_without_a_recolour_request_keeps_the_old_palette_and_its_button_brings_the_new_one(string open, string panel, string back)
    {
        using var road = new GameRoad(s => Returning(s, 3));
        road.StartAtSplash();
        // Moves from palette 3 to 4 while the panel is still hidden, which leaves the panel with
        // the colours of 3.
        road.Click(MenuScene.RightChangerName);
        Assert.Equal(4, road.Int(PlayerPrefsConstants.CURRENT_PALETTE));

        // shown by other means, with no request: what was hidden during the change keeps palette 3
        var panelObject = road.All(panel).Single();
        panelObject.SetActive(true);
        road.Run(2);
        Assert.Equal(PaletteTable.Get(3).ObstacleColor, ImageColour(road, back));
        Assert.Equal(PaletteTable.Get(3).BackgroundColor, ImageColour(road, panel));
        road.Click(back);
        Assert.False(panelObject.activeSelf);

        // with the catalogue in, the more-games button shows on the bare menu and hides under the panel
        MoreGamesButtonScript.Instance!.AreAdsLoaded = true;
        // The flag alone shows nothing; a frame has to run before the button appears.
        road.Run();
        Assert.NotNull(road.Shown(MoreGamesViews.ButtonName));
        // Opening by the button asks for the recolour, so the panel that showed palette 3 a moment
        // ago must now show 4.
        road.Click(open);
        Assert.True(panelObject.activeSelf);
        Assert.Equal(PaletteTable.Get(4).ObstacleColor, ImageColour(road, back));
        Assert.Equal(PaletteTable.Get(4).BackgroundColor, ImageColour(road, panel));
        Assert.Null(road.Shown(MoreGamesViews.ButtonName));
        road.Click(back);
        Assert.False(panelObject.activeSelf);
        Assert.NotNull(road.Shown(MoreGamesViews.ButtonName));
        // the more-games button's registry knows the three panels
        var registry = DeactivateButtonOnPanelReference.Instance!;
        // Each row proves only that its own panel is one of the three references; the three rows
        // together cover the whole registry.
        Assert.Contains(panelObject, new[] { registry.ShopPanel, registry.SettingsPanel, registry.CreditsPanel });
    }

    [Theory]
    [InlineData(MenuScene.MusicToggleName, PlayerPrefsConstants.MUSIC_TOGGLE, "music")]
    [InlineData(MenuScene.SfxToggleName, PlayerPrefsConstants.SFX_TOGGLE, "sfx")]
    [InlineData(MenuScene.VibrationToggleName, PlayerPrefsConstants.VIBRATION_TOGGLE, null)]
    public void A_toggle_tap_is_stored_inverted_and_switches_its_source_at_the_next_frame(string toggle, string key, string? source)
    {
        using var road = new GameRoad(s => Returning(s));
        road.StartAtSplash();
        // A function rather than a variable, so the source is looked up at each check. Vibration
        // has no source and gives null, which skips the two checks on enabled.
        AudioSource? Source() => source switch { "music" => Menu.MusicSource, "sfx" => Menu.MenuAudioSfxSource, _ => null };
        road.Click(MenuScene.SettingsButtonName);

        road.Click(toggle);
        // The first tap turns the setting off, which is stored as 1; the second brings back 0 and
        // enables the source again.
        Assert.Equal(1, road.Int(key));
        if (Source() is { } off) Assert.False(off.enabled);
        road.Click(toggle);
        Assert.Equal(0, road.Int(key));
        if (Source() is { } on) Assert.True(on.enabled);
        // the other two are untouched
        Assert.All(ToggleKeys.Where(k => k != key), k => Assert.Equal(0, road.Int(k)));
    }

    [Theory]
    [InlineData(0, true, 0)]
    [InlineData(1, false, 1)]
    // neither: the toggle keeps its layout (on) until the first frame writes it back
    [InlineData(7, true, 0)]
    public void The_stored_music_setting_is_shown_at_the_start_and_holds_across_a_restart_of_the_program(int stored, bool on, int written)
    {
        using var road = new GameRoad(s =>
        {
            Returning(s);
            s.SetInt(PlayerPrefsConstants.MUSIC_TOGGLE, stored);
        });
        // Loads the first scene directly so that the music object can be examined before the menu
        // has started and touched it.
        road.Engine.LoadSceneNow(0);
        // switched off, the music is silent from the splash on
        var music = road.All(PersistentServices.MusicName).Single().GetComponent<AudioSource>()!;
        // Only 1 silences the music here. A stored 7 therefore plays from the splash on, then the
        // menu shows the toggle on and stores 0.
        Assert.Equal(stored != 1, music.enabled);
        Assert.True(road.RunUntil(() => road.Scene == GameScenes.Menu, 3));
        // The menu needs a frame after it appears to write its toggle back; without it the row
        // with 7 could still read 7.
        road.Run();
        Assert.Equal(on, Menu.MusicToggle!.isOn);
        Assert.Equal(written, road.Int(PlayerPrefsConstants.MUSIC_TOGGLE));
        Assert.Equal(on, music.enabled);
    }

    [Fact]
    public void Full_screen_follows_its_toggle_and_the_toggle_follows_the_windows_own_key()
    {
        using var road = new GameRoad(s => Returning(s));
        road.StartAtSplash();
        // Returning stores nothing for full screen, so the game starts in a window.
        Assert.False(road.Engine.FullScreen);
        road.Click(MenuScene.SettingsButtonName);
        road.Click(MenuScene.DisplayButtonName);
        road.Click(MenuScene.FullScreenToggleName);
        Assert.True(road.Engine.FullScreen);
        Assert.Equal(1, road.Int(PlayerPrefsConstants.FULL_SCREEN));

        // F11 in the window flips the request: the toggle and the stored setting follow
        road.Engine.FullScreen = false;
        // The toggle notices the changed request only when a frame runs.
        road.Run();
        var toggle = road.Shown(MenuScene.FullScreenToggleName)!.GetComponent<Toggle>()!;
        Assert.False(toggle.isOn);
        Assert.Equal(0, road.Int(PlayerPrefsConstants.FULL_SCREEN));
        // Proves that the toggle really went off: had it stayed on, this click would switch it off
        // and full screen would remain false.
        road.Click(MenuScene.FullScreenToggleName);
        Assert.True(road.Engine.FullScreen);
    }

    /// <summary>
    /// Unlike the music, sfx and vibration keys, this one is stored directly: 1 is full screen and
    /// 0 is a window.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_program_starts_in_the_stored_full_screen_setting(int stored, bool full)
    {
        using var road = new GameRoad(s =>
        {
            Returning(s);
            s.SetInt(PlayerPrefsConstants.FULL_SCREEN, stored);
        });
        road.Engine.LoadSceneNow(0);
        // Already applied at the first scene, before there is a menu whose toggle could set it.
        Assert.Equal(full, road.Engine.FullScreen);
        Assert.True(road.RunUntil(() => road.Scene == GameScenes.Menu, 3));
        road.Run();
        // Checked again because the toggle, once the menu starts, must take the stored value and
        // not overwrite it with its own layout state.
        Assert.Equal(full, road.Engine.FullScreen);
        Assert.Equal(full, Menu.GetComponent<DesktopSettingsPanel>()!.FullScreenToggle!.isOn);
    }

    [Fact]
    public void Visiting_the_menu_again_and_again_leaves_one_game_mode_holder_and_one_music_object_playing()
    {
        using var road = new GameRoad(s => Returning(s));
        road.StartAtSplash();
        // the loop is made beside the splash's frames; once it is there the music object starts it, once
        Assert.True(SpinWait.SpinUntil(() => GameSounds.Warming?.IsCompleted == true, TimeSpan.FromSeconds(60)), "the sounds were never made");
        road.Run(2);
        var audio = road.Engine.GetSystem<AudioSystem>();
        // Counts looped starts of the music clip, not sources that are playing, so a restart on
        // the same object would also raise the number.
        int MusicStarts() => audio.Played.Count(p => p.Clip == GameSounds.Music.name && p.Loop && !p.OneShot);
        Assert.Equal(1, MusicStarts());
        // Here the clip is matched without the loop filter, so a one-shot play of the music would
        // make Single throw.
        Assert.Equal(PersistentServices.MusicName, audio.Played.Single(p => p.Clip == GameSounds.Music.name).Source);
        // Several rounds, so that an object left behind by each visit would add up in the counts
        // below.
        for (int visit = 0; visit < 4; visit++)
        {
            road.Click(MenuScene.PlayButtonName);
            Assert.Equal(GameScenes.Level, road.Scene);
            UIManager.Instance!.GoToMenuButton();
            road.Run(2);
            Assert.Equal(GameScenes.Menu, road.Scene);
        }
        // Counts root objects that hold a T on themselves or below, inactive ones included; two
        // under the same root would count as one.
        int Count<T>() where T : Component =>
            road.Engine.RootObjects().Count(o => o.GetComponentInChildren<T>(includeInactive: true) is not null);
        Assert.Equal(1, Count<GameModeManager>());
        Assert.Equal(1, Count<AudioController>());
        Assert.Single(GameObject.FindGameObjectsWithTag(Tags.MusicSource));
        Assert.Equal(1, Count<MenuManager>());
        // the one source the menu switches is the one that lives on, and it played on through every visit
        Assert.Same(AudioController.Instance!.GetComponent<AudioSource>(), Menu.MusicSource);
        // Still the single start from before the four visits, so the music was neither stopped and
        // restarted nor started on a second object.
        Assert.Equal(1, MusicStarts());
        Assert.True(Menu.MusicSource!.isPlaying);
    }

    [Fact]
    public void Crazy_mode_holds_through_restarts_and_the_menu_until_play_is_pressed()
    {
        using var road = new GameRoad(s => Returning(s));
        road.StartAtSplash();
        Assert.False(GameModeManager.CrazyModeActive);

        road.Click(MenuScene.CrazyModeButtonName);
        // Scene and mode are compared as one pair, so a failure shows both values.
        Assert.Equal((GameScenes.Level, true), (road.Scene, GameModeManager.CrazyModeActive));
        UIManager.Instance!.RestartGame();
        // Time for the restart to go through before the scene and the mode are checked again.
        road.RunSeconds(0.6);
        Assert.Equal((GameScenes.Level, true), (road.Scene, GameModeManager.CrazyModeActive));
        road.RunSeconds(1);
        // the camera turns in crazy mode
        Assert.NotEqual(0f, road.Shown("Main Camera")!.transform.rotation);

        UIManager.Instance!.GoToMenuButton();
        road.Run(2);
        // Going back to the menu does not clear the mode; the play button does, as the next click
        // shows.
        Assert.Equal((GameScenes.Menu, true), (road.Scene, GameModeManager.CrazyModeActive));
        road.Click(MenuScene.PlayButtonName);
        Assert.Equal((GameScenes.Level, false), (road.Scene, GameModeManager.CrazyModeActive));
        road.RunSeconds(1);
        // After the same second of play as in crazy mode, the camera must be exactly level, so no
        // turn is carried over.
        Assert.Equal(0f, road.Shown("Main Camera")!.transform.rotation);
    }

    [Fact]
    public void The_play_button_sends_its_design_event_and_every_menu_button_clicks_at_0_4()
    {
        // A directory of its own, so the events file holds only what this road wrote.
        var dir = Directory.CreateTempSubdirectory("roomrise-menu-").FullName;
        try
        {
            // Declared inside the try, so the road and the stream below are disposed before the
            // finally block deletes the directory they use.
            using var road = new GameRoad(s => Returning(s), dataDirectory: dir);
            road.StartAtSplash();
            var audio = road.Engine.GetSystem<AudioSystem>();
            // Drops whatever played during the start, leaving only the two clicks that follow.
            audio.ClearPlayed();
            road.Click(MenuScene.SettingsButtonName);
            road.Click(MenuScene.SettingsBackButtonName);
            var clicks = audio.Played.Where(p => p.Clip == GameSounds.ButtonClick.name).ToList();
            Assert.Equal(2, clicks.Count);
            Assert.All(clicks, c => Assert.Equal(0.4f, c.Volume, 3));

            // Taken before the click, because the events are written on their own time; read
            // afterwards, it might already include the new event and the wait would run out.
            long before = AnalyticsClient.Current.Written;
            road.Click(MenuScene.PlayButtonName);
            Assert.True(AnalyticsClient.Current.WaitUntilWritten(before + 1, TimeSpan.FromSeconds(10)), "no event reached the file");
            // Sharing for read and write lets the file be opened while the analytics client may
            // still hold it open for writing.
            using var stream = new FileStream(AnalyticsClient.Current.EventsFile!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // The file has one JSON object per line. Other kinds of event are filtered out, and
            // exactly one design event must remain.
            var designs = new StreamReader(stream).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
                .Where(e => e.GetProperty("kind").GetString() == "design").ToList();
            var design = Assert.Single(designs);
            Assert.Equal("PlayBtnClicked", design.GetProperty("event").GetString());
        }
        finally { Directory.Delete(dir, true); }
    }
}
