
/*
 * Plays the game from the splash on by clicking and pressing keys on named widgets, and checks
 * where each road leads: menu, panels, level, game-over screen and back. Each test opens its own
 * GameRoad with settings preset through Returning, calls StartAtSplash before anything else, and
 * then mixes input with Run or RunUntil to let frames pass. EndRun carries a running level to the
 * point where the game-over buttons can be clicked. Widgets and managers belong to the scene that
 * is up, so they are looked up after the road has reached it.
 */
namespace Roomrise.Game.Tests.Screens.Menu;

/// <summary>The menu's road into the level and back, and what the level takes from the menu's choices.</summary>
public sealed class MenuRoadTests
{
    /// <summary>
    /// Presets a player who has been here before, with the tutorial done so that its windows do not
    /// stand in the way of clicks and keys. The palette argument is an index into PaletteTable;
    /// tests that check colours pass their own.
    /// </summary>
    private static void Returning(ISettingsStore s, int palette = 0)
    {
        s.SetInt(PlayerPrefsConstants.PALETTE, 20);
        s.SetInt(PlayerPrefsConstants.CURRENT_PALETTE, palette);
        s.SetInt(PlayerPrefsConstants.TUTORIAL_DONE, 1);
    }

    /// <summary>
    /// Goes through Instance at each read, so it gives the volume of the controller in use now,
    /// also after a change of scene.
    /// </summary>
    private static float MusicVolume => AudioController.Instance!.GetComponent<AudioSource>()!.volume;

    /// <summary>Ends the run and waits for the game-over screen's buttons.</summary>
    private static void EndRun(GameRoad road)
    {
        road.KillPlayer();
        Assert.True(road.RunUntil(() => road.GameOverShown, 3), "the game-over screen never showed");
        // The buttons come later than the screen itself, so waiting for the screen alone would
        // leave callers with nothing to click.
        Assert.True(road.RunUntil(() => road.Shown(GameOverScreens.MenuButtonName) is not null, 4), "the buttons never showed");
    }

    [Fact]
    public void The_music_drops_on_the_game_over_screen_and_comes_back_after_a_restart_and_in_the_menu()
    {
        using var road = new GameRoad(s => Returning(s));
        road.StartAtSplash();
        Assert.Equal(AudioController.Volume, MusicVolume);
        road.Click(MenuScene.PlayButtonName);
        road.Run();
        Assert.Equal(AudioController.Volume, MusicVolume);

        EndRun(road);
        Assert.Equal(AudioController.GameOverVolume, MusicVolume);
        road.Click(GameOverScreens.RestartButtonName);
        // The restart is delayed after the click, so the test waits for the old screen to go
        // before it reads the scene and the volume.
        Assert.True(road.RunUntil(() => !road.GameOverShown, 2));
        road.Run();
        Assert.Equal(GameScenes.Level, road.Scene);
        Assert.Equal(AudioController.Volume, MusicVolume);

        // A second run's end shows that the volume also drops in a level that was restarted, not
        // only in the first one.
        EndRun(road);
        Assert.Equal(AudioController.GameOverVolume, MusicVolume);
        road.Click(GameOverScreens.MenuButtonName);
        Assert.Equal(GameScenes.Menu, road.Scene);
        Assert.Equal(AudioController.Volume, MusicVolume);
        // A disabled source still reports its volume, so the volume alone would not show that the
        // music can be heard.
        Assert.True(AudioController.Instance!.GetComponent<AudioSource>()!.enabled);
    }

    /// <summary>
    /// The keyboard's and the gamepad's back keys are tried over the menu, and the keyboard's over
    /// the game-over screen too.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Escape, false)]
    [InlineData(KeyCode.GamepadB, false)]
    [InlineData(KeyCode.Escape, true)]
    public void The_back_key_closes_the_more_games_panel_and_leaves_the_screen_under_it_as_it_was(KeyCode back, bool onGameOver)
    {
        using var road = new GameRoad(s => Returning(s));
        road.StartAtSplash();
        MoreGamesButtonScript.Instance!.AreAdsLoaded = true; // what the loader does once its last game is in
        if (onGameOver)
        {
            road.Click(MenuScene.PlayButtonName);
            EndRun(road);
        }
        road.Run();
        road.Click(MoreGamesViews.ButtonName);
        Assert.NotNull(road.Shown(MoreGamesViews.PanelName));

        // The panel has to use up the key: the scene stays, no quit is asked for, and the buttons
        // underneath are still shown.
        road.Keys(back);
        Assert.Null(road.Shown(MoreGamesViews.PanelName));
        Assert.Equal(onGameOver ? GameScenes.Level : GameScenes.Menu, road.Scene);
        Assert.False(road.Engine.QuitRequested);
        if (onGameOver) Assert.NotNull(road.Shown(GameOverScreens.MenuButtonName));
        else Assert.NotNull(road.Shown(MenuScene.PlayButtonName));
        // a second press finds no panel open and does nothing more
        road.Keys(back);
        Assert.Equal(onGameOver ? GameScenes.Level : GameScenes.Menu, road.Scene);
        Assert.False(road.Engine.QuitRequested);
    }

    [Fact]
    public void Keys_alone_go_from_the_menu_into_a_run_back_to_the_menu_and_in_and_out_of_a_panel()
    {
        using var road = new GameRoad(s => Returning(s));
        road.StartAtSplash();
        // Escape on the bare menu asks nothing and does nothing
        road.Keys(KeyCode.Escape);
        Assert.Equal(GameScenes.Menu, road.Scene);
        Assert.False(road.Engine.QuitRequested);
        Assert.Null(road.Focused);

        // the first key shows the focus on PLAY, the second presses it
        road.Keys(KeyCode.Return);
        Assert.Equal(MenuScene.PlayButtonName, road.Focused);
        road.Keys(KeyCode.Return);
        // PLAY and CRAZY both lead to the level scene, so the mode flag is compared along with it.
        Assert.Equal((GameScenes.Level, false), (road.Scene, GameModeManager.CrazyModeActive));

        EndRun(road);
        road.Keys(KeyCode.DownArrow);
        Assert.Equal(GameOverScreens.MenuButtonName, road.Focused);
        road.Keys(KeyCode.Return);
        Assert.Equal(GameScenes.Menu, road.Scene);

        // the focus is awake: in the new menu it sits on PLAY; down goes to CRAZY, then straight on to SETTINGS
        Assert.Equal(MenuScene.PlayButtonName, road.Focused);
        road.Keys(KeyCode.DownArrow);
        Assert.Equal(MenuScene.CrazyModeButtonName, road.Focused);
        road.Keys(KeyCode.DownArrow);
        Assert.Equal(MenuScene.SettingsButtonName, road.Focused);
        road.Keys(KeyCode.Return);
        // The panel is kept in a variable because Shown no longer finds it once it is closed;
        // activeSelf is then read from this reference.
        var panel = road.Shown("SettingsPanel");
        Assert.NotNull(panel);
        Assert.Equal(MenuScene.MusicToggleName, road.Focused);
        // Space works the focused toggle as Return does a button, and the choice is in the
        // settings at once, before the panel is closed.
        road.Keys(KeyCode.Space);
        Assert.Equal(1, road.Int(PlayerPrefsConstants.MUSIC_TOGGLE));
        road.Keys(KeyCode.GamepadB);
        Assert.False(panel!.activeSelf);
        // Closing a panel hands the focus back to the button that opened it, so the arrow keys go
        // on from there.
        Assert.Equal(MenuScene.SettingsButtonName, road.Focused);
        // left to SHOP, up to the left arrow, up to CRAZY
        road.Keys(KeyCode.LeftArrow);
        Assert.Equal(MenuScene.ShopButtonName, road.Focused);
        road.Keys(KeyCode.UpArrow);
        Assert.Equal(MenuScene.LeftChangerName, road.Focused);
        road.Keys(KeyCode.UpArrow);
        Assert.Equal(MenuScene.CrazyModeButtonName, road.Focused);
        road.Keys(KeyCode.GamepadA);
        Assert.Equal((GameScenes.Level, true), (road.Scene, GameModeManager.CrazyModeActive));
    }

    [Fact]
    public void Keys_walk_down_the_shops_scrolling_list_which_follows_the_focus_and_Escape_leaves_the_shop()
    {
        using var road = new GameRoad(s => Returning(s));
        road.StartAtSplash();
        road.Click(MenuScene.ShopButtonName);
        var panel = road.Shown("ShopPanel")!;
        var list = road.Shown(ShopPanelBuilder.ListName)!.GetComponent<ScrollView>()!;
        Assert.Equal(0f, list.scrollPosition);

        // As in the menu, the first key only shows the focus, here on the first item, and buys or
        // picks nothing yet.
        road.Keys(KeyCode.Return);
        Assert.Equal(ShopPanelBuilder.ItemName(0), road.Focused);
        // one row of three a press; rows below the viewport are within reach and scrolled into view
        int rows = 8;
        for (int i = 0; i < rows; i++) road.Keys(KeyCode.DownArrow);
        // Each press adds one row's worth of items, so 8 presses at 3 columns go from item 0 to
        // item 24, still in the first column.
        var item = ShopPanelBuilder.ItemName(rows * ShopPanelBuilder.Columns);
        Assert.Equal(item, road.Focused);
        Assert.True(list.scrollPosition > 0f, "the list did not scroll");
        var view = list.GetComponent<RectTransform>()!;
        var itemCentre = road.All(item).Single().GetComponent<RectTransform>()!.ScreenCenter;
        // A scroll position above zero shows only that the list moved; this shows that it moved
        // far enough for the focused item.
        Assert.True(view.ContainsScreenPoint(itemCentre), "the focused item is outside the list's viewport");
        road.Keys(KeyCode.RightArrow);
        Assert.Equal(ShopPanelBuilder.ItemName(rows * ShopPanelBuilder.Columns + 1), road.Focused);

        // Pressed while the focus is deep in the list: the shop still closes in one press and the
        // focus returns to SHOP.
        road.Keys(KeyCode.Escape);
        Assert.False(panel.activeSelf);
        Assert.Equal(MenuScene.ShopButtonName, road.Focused);
    }

    [Fact]
    public void Every_settings_row_has_its_icon_in_one_column_and_the_credits_show_people()
    {
        using var road = new GameRoad(s => Returning(s));
        road.StartAtSplash();
        Assert.Same(GameIcons.People, road.Shown(MenuScene.CreditsButtonName + "Icon")!.GetComponent<Image>()!.sprite);
        road.Click(MenuScene.SettingsButtonName);
        // The rows sit in two panels, the settings and the display options reached from them, and
        // are listed in the order they are visited.
        var settingsRows = new[] { MenuScene.MusicToggleName, MenuScene.SfxToggleName, MenuScene.VibrationToggleName };
        var displayRows = new[] { MenuScene.FullScreenToggleName, MenuScene.FrameRateModeButtonName, MenuScene.ReducedMotionToggleName,
            MenuScene.FrameRateToggleName, MenuScene.LargeTextToggleName };
        var rows = settingsRows.Concat(displayRows).ToArray();
        var icons = new List<Sprite>();
        float? column = null;
        foreach (var row in rows)
        {
            // Shown finds a row only while its panel is open, so the display panel is opened when
            // the loop gets to its first row; the display rows must therefore come last in the
            // list.
            if (row == displayRows[0]) road.Click(MenuScene.DisplayButtonName);
            var icon = road.Shown(row + "Icon");
            Assert.True(icon is not null, $"the {row} row has no icon");
            var at = icon!.GetComponent<RectTransform>()!.ScreenCenter;
            // The first row sets the column for the rest, so the icons of both panels have to line
            // up with each other too.
            column ??= at.X;
            Assert.Equal(column.Value, at.X, 0.5f);
            // on the line of its caption and its box, left of both
            var caption = road.Shown(row + "Caption")!.GetComponent<Text>()!;
            var box = road.Shown(row)!.GetComponent<RectTransform>()!;
            Assert.Equal(box.ScreenCenter.Y, at.Y, 0.5f);
            Assert.Equal(caption.rectTransform!.ScreenCenter.Y, at.Y, 0.5f);
            var corners = new System.Numerics.Vector3[4];
            icon.GetComponent<RectTransform>()!.GetWorldCorners(corners);
            float iconRight = corners[2].X;
            caption.rectTransform!.GetWorldCorners(corners);
            Assert.True(iconRight < corners[0].X, $"the {row} icon runs into its caption");
            // the caption's letters end before the box
            float captionRight = corners[0].X + caption.preferredWidth * Canvas.Of(caption.gameObject)!.scaleFactor;
            // The array is filled again here, so the caption's right edge has to be worked out
            // from its corners before this call. It comes from the width of the letters, brought
            // to view pixels by the canvas scale, as the caption's rectangle may be wider than its
            // text.
            box.GetWorldCorners(corners);
            Assert.True(captionRight < corners[0].X, $"the {row} caption runs into its box");
            icons.Add(icon.GetComponent<Image>()!.sprite!);
        }
        // Three settings rows and five display rows need eight different icons; a shared one would
        // lower the count.
        Assert.Equal(rows.Length, icons.Distinct().Count());
    }

    [Fact]
    public void Right_and_left_step_between_the_palette_arrows_beside_each_other()
    {
        using var road = new GameRoad(s => Returning(s));
        road.StartAtSplash();
        road.Click(MenuScene.LeftChangerName); // the focus sleeps on the pressed arrow
        road.Keys(KeyCode.RightArrow);         // and wakes there
        Assert.Equal(MenuScene.LeftChangerName, road.Focused);
        road.Keys(KeyCode.RightArrow);
        Assert.Equal(MenuScene.RightChangerName, road.Focused);
        road.Keys(KeyCode.LeftArrow);
        Assert.Equal(MenuScene.LeftChangerName, road.Focused);
        // with nothing within reach that way, a widget further aside still takes it: STATS up in the corner
        road.Keys(KeyCode.LeftArrow);
        Assert.Equal(MenuScene.StatsButtonName, road.Focused);
        // The click puts the focus to sleep on the left arrow again, so the first Down only wakes
        // it there and the second moves on to SHOP.
        road.Click(MenuScene.LeftChangerName);
        road.Keys(KeyCode.DownArrow);
        road.Keys(KeyCode.DownArrow);
        Assert.Equal(MenuScene.ShopButtonName, road.Focused);
    }

    [Theory]
    [InlineData(KeyCode.End)]
    [InlineData(KeyCode.PageDown)]
    public void Paging_keys_take_the_focus_along_with_the_shops_list_and_the_next_arrow_key_goes_on_from_there(KeyCode key)
    {
        using var road = new GameRoad(s => Returning(s));
        road.StartAtSplash();
        road.Click(MenuScene.ShopButtonName);
        var list = road.Shown(ShopPanelBuilder.ListName)!.GetComponent<ScrollView>()!;
        var view = list.GetComponent<RectTransform>()!;
        road.Keys(KeyCode.Return);
        Assert.Equal(ShopPanelBuilder.ItemName(0), road.Focused);
        // Moves off the first column, so that a page down that keeps the column can be told from
        // one that falls back to the row's start.
        road.Keys(KeyCode.RightArrow);
        Assert.Equal(ShopPanelBuilder.ItemName(1), road.Focused);

        road.Keys(key);
        float scrolled = list.scrollPosition;
        Assert.True(scrolled > 0f, "the list did not scroll");
        // Taken from the widget system rather than by name, because the widget's click point is
        // needed to see whether it lies within the viewport.
        var focused = road.Engine.GetSystem<WidgetSystem>().Focus.Focused!;
        Assert.True(view.ContainsScreenPoint(focused.ClickPoint), $"{focused.name} is outside the list's viewport");
        // Turns the focused widget's name back into its item number; Single throws if the focus
        // has left the shop's items.
        int index = Enumerable.Range(0, GameArt.CharacterCount).Single(i => ShopPanelBuilder.ItemName(i) == focused.name);
        if (key == KeyCode.End) Assert.Equal(GameArt.CharacterCount - 1, index);
        else Assert.Equal(1, index % ShopPanelBuilder.Columns); // a page down the same column
        // With three columns this asks for item 9 or later, the fourth row at the earliest.
        Assert.True(index >= ShopPanelBuilder.Columns * 3, $"the focus stayed near the top ({focused.name})");

        // the next arrow key goes on from there: the list is not yanked back to the old place
        road.Keys(KeyCode.UpArrow);
        // One row up is three items back in the same column, for example from item 25 to item 22.
        Assert.Equal(ShopPanelBuilder.ItemName(index - ShopPanelBuilder.Columns), road.Focused);
        // The list may scroll a little to show the row above, so up to half a viewport is allowed;
        // a jump back to the old place would be more.
        Assert.True(list.scrollPosition >= scrolled - view.rect.height / 2f, $"the list went back from {scrolled} to {list.scrollPosition}");

        road.Keys(KeyCode.Home);
        Assert.Equal(0f, list.scrollPosition);
        Assert.Equal(ShopPanelBuilder.ItemName(0), road.Focused);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_game_over_screen_takes_the_palette_once_or_every_frame_with_a_level_up_panel(bool levelUpPanel)
    {
        using var road = new GameRoad(s => Returning(s, 2));
        road.StartAtSplash();
        road.Click(MenuScene.PlayButtonName);
        var changer = UIManager.Instance!.GetComponent<GameOverColorChanger>()!;
        // the level's scene gives it the experience bar's level-up panel; without one it colours the screen once
        Assert.True(changer.LevelUpPanel.IsAlive());
        // Without the panel the changer colours the screen on its first frame only; with it, the
        // colours follow the setting on each frame.
        if (!levelUpPanel) changer.LevelUpPanel = null;
        // changed under the running level: the screen takes the palette of the moment it shows
        road.Settings.SetInt(PlayerPrefsConstants.CURRENT_PALETTE, 5);
        EndRun(road);
        var back = road.Shown("GameOverPanel")!.GetComponent<Image>()!;
        // The level was built with palette 2 and the setting moved to 5 while it ran, so a 5 here
        // proves that the colour is read when the screen shows.
        Assert.Equal(PaletteTable.Get(5).BackgroundColor, back.color);
        var title = road.Shown("GameOverText")!;
        // the shadow takes the colour and keeps its see-through opacity
        Assert.Equal(PaletteTable.Get(5).ObstacleColor.WithAlpha(0.3f), title.GetComponent<Shadow>()!.effectColor);
        Assert.Equal(PaletteTable.Get(5).ObstacleColor, title.GetComponent<Text>()!.color);
        // the counters show 1.3 s after the screen: coloured once, on its first frame, they keep the level's build colours
        var caption = road.Shown("ScoreCaption")!.GetComponent<Text>()!;
        Assert.Equal(PaletteTable.Get(levelUpPanel ? 5 : 2).ObstacleColor, caption.color);

        // Changed once more while the screen is up. With the panel both colours go to 9; without
        // it the background stays at 5 and the caption, which missed the one colouring, stays at
        // 2.
        road.Settings.SetInt(PlayerPrefsConstants.CURRENT_PALETTE, 9);
        road.Run(2);
        Assert.Equal(PaletteTable.Get(levelUpPanel ? 9 : 5).BackgroundColor, back.color);
        Assert.Equal(PaletteTable.Get(levelUpPanel ? 9 : 2).ObstacleColor, caption.color);
    }

    [Fact]
    public void Crazy_mode_recolours_the_shown_screen_every_half_second_and_never_from_the_last_palette()
    {
        int last = PaletteTable.Highest;
        var lastPair = (PaletteTable.Get(last).BackgroundColor, PaletteTable.Get(last).ObstacleColor);
        // A palette's place in this list is its index, which lets the loop below turn the colours
        // on screen back into a palette number.
        var pairs = Enumerable.Range(0, PaletteTable.Count).Select(i => (PaletteTable.Get(i).BackgroundColor, PaletteTable.Get(i).ObstacleColor)).ToList();
        // each palette looks different, so a draw of the last one would show
        Assert.Equal(PaletteTable.Count, pairs.Distinct().Count());

        // the last palette may be the starting one
        using var road = new GameRoad(s => Returning(s, last));
        road.StartAtSplash();
        road.Click(MenuScene.CrazyModeButtonName);
        var canvas = road.Shown("Canvas")!.transform;
        // Two small shapes with the background and foreground tags stand for the whole screen,
        // since the recolouring reaches shapes by tag. They start in the last palette's colours,
        // so the first draw of another palette already counts as a change.
        var back = WidgetFactory.CreateShape("ProbeBack", canvas, WidgetFactory.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(10, 10), lastPair.BackgroundColor, Tags.BackColor);
        var front = WidgetFactory.CreateShape("ProbeFront", canvas, WidgetFactory.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(10, 10), lastPair.ObstacleColor, Tags.FrontColor);

        var seen = new List<int>();
        int changes = 0;
        var previous = (back.color, front.color);
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            road.Run();
            var now = (back.color, front.color);
            // The same palette drawn twice running looks like no change, which is why the count
            // may fall short of one for each half second.
            if (now == previous) continue;
            changes++;
            previous = now;
            // Looks up both colours as a pair, so a background from one palette with a foreground
            // from another gives -1 and fails as well.
            int index = pairs.IndexOf(now);
            Assert.True(index >= 0, "the screen took colours of no palette");
            seen.Add(index);
        }
        // every 0.5 s: about 80 calls in 40 s, most of them a change
        Assert.InRange(changes, 50, 81);
        Assert.DoesNotContain(last, seen);
        // A draw stuck on a few palettes would pass the checks above, so a fair spread is asked
        // for too.
        Assert.True(seen.Distinct().Count() >= 15, $"only {seen.Distinct().Count()} palettes were drawn");
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Reduced_motion_slows_crazy_modes_turn_to_a_sway_and_holds_the_title_still(bool reduced, bool expectSway)
    {
        using var road = new GameRoad(s => Returning(s));
        road.StartAtSplash();
        // The setting is switched through the panels rather than preset, so the toggle itself is
        // tested and has to act on the menu already showing.
        road.Click(MenuScene.SettingsButtonName);
        road.Click(MenuScene.DisplayButtonName);
        if (reduced) road.Click(MenuScene.ReducedMotionToggleName);
        Assert.Equal(reduced ? 1 : 0, road.Int(PlayerPrefsConstants.REDUCED_MOTION));
        road.Click(MenuScene.DisplayBackButtonName);
        road.Click(MenuScene.SettingsBackButtonName);
        var title = MenuManager.Instance!.TitleText1anim!.transform;
        var heights = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            road.Run();
            heights.Add(title.localPosition.Y);
        }
        // Two seconds of frames give a single height only if the title never moved; the comparison
        // is exact, so the slightest bob counts as motion.
        Assert.Equal(reduced, heights.Distinct().Count() == 1);

        road.Click(MenuScene.CrazyModeButtonName);
        var camera = road.Shown("Main Camera")!.transform;
        float widest = 0;
        for (int i = 0; i < 60 * 8; i++)
        {
            road.Run();
            // Brings the angle to within half a turn either way, so that its size is the distance
            // from upright: 350 becomes -10 and -350 becomes 10.
            float r = camera.rotation % 360f;
            if (r > 180f) r -= 360f;
            if (r < -180f) r += 360f;
            widest = Math.Max(widest, Math.Abs(r));
        }
        // The lower bound makes sure the camera still sways rather than standing still, and the
        // small addition at the top allows for rounding.
        if (expectSway) Assert.InRange(widest, 1f, CameraScript.SwayDegrees + 0.01f);
        else Assert.True(widest > 90f, $"the camera turned only {widest} degrees");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_takes_the_score_pulse_and_the_camera_shake_out_of_a_run(bool reduced)
    {
        using var road = new GameRoad(s =>
        {
            Returning(s);
            s.SetInt(PlayerPrefsConstants.REDUCED_MOTION, reduced ? 1 : 0);
        });
        road.StartAtSplash();
        road.Click(MenuScene.PlayButtonName);
        road.Run();
        var manager = GameManager.Instance!;
        var score = manager.ScoreText!.transform;
        // The scale before the gate is passed is the measure: with reduced motion each of the ten
        // frames must match it exactly, and without it at least one must differ.
        var rest = score.localScale;
        // what a score gate does as the character passes it
        manager.Score++;
        manager.scoreIncreased = true;
        var scales = new List<System.Numerics.Vector3>();
        for (int i = 0; i < 10; i++)
        {
            road.Run();
            scales.Add(score.localScale);
        }
        Assert.Equal(reduced, scales.All(v => v == rest));

        road.KillPlayer();
        bool shook = false;
        for (int i = 0; i < 10; i++)
        {
            // Looked at before the frame runs, so a shake started by the death itself is seen even
            // if it were over after one frame.
            shook |= CameraShaker.ActiveCount > 0;
            road.Run();
        }
        Assert.Equal(!reduced, shook);
    }

    [Fact]
    public void The_frame_rate_shows_only_when_asked_and_counts_the_frames_drawn_while_the_game_is_frozen()
    {
        using var road = new GameRoad(s => Returning(s));
        road.StartAtSplash();
        Assert.Null(road.Shown("FrameRateText"));
        road.Click(MenuScene.SettingsButtonName);
        road.Click(MenuScene.DisplayButtonName);
        road.Click(MenuScene.FrameRateToggleName);
        Assert.Equal(1, road.Int(PlayerPrefsConstants.SHOW_FRAME_RATE));
        road.Click(MenuScene.DisplayBackButtonName);
        road.Click(MenuScene.SettingsBackButtonName);
        road.Run(300);
        var label = road.Shown("FrameRateText")!.GetComponent<Text>()!;
        // The expected number is worked out from the road's own frame length; a frame of 1/60 s
        // would read "60 fps".
        Assert.Equal(Math.Round(1 / GameRoad.Frame).ToString(System.Globalization.CultureInfo.InvariantCulture) + " fps", label.text);

        // the level shows it too, and frozen (its game time standing still) the frames drawn go on: the same rate
        road.Click(MenuScene.PlayButtonName);
        road.Run(60);
        // The level has a label of its own, so it is looked up again after the change of scene.
        label = road.Shown("FrameRateText")!.GetComponent<Text>()!;
        // Stops game time while frames go on being drawn; a counter that measured in game time
        // would lose its rate here.
        Time.timeScale = 0f;
        road.Run(60);
        // The time scale is static and outlives this road, so it is put back before the assertion,
        // which may throw.
        Time.timeScale = 1f;
        Assert.Equal(Math.Round(1 / GameRoad.Frame).ToString(System.Globalization.CultureInfo.InvariantCulture) + " fps", label.text);
    }
}
