
/*
 * Drives the more-games button through two set-ups: a menu scene with a catalogue holder, and a
 * played level that ends in game over. Each test changes one input, such as the loaded flag, the
 * palette colour, an open panel or the panel's canvas, runs frames so the scripts can react, then
 * looks the button or panel up by name. A null from Shown is how the tests read "not on screen".
 * The holder is a static instance, so the level test reaches it without building it.
 */
namespace Roomrise.Game.Tests.Ads;

/// <summary>The more-games button in the menu and on the game-over screen, held by the program-wide holder.</summary>
public sealed class MoreGamesButtonTests
{
    [Fact]
    public void In_the_menu_the_button_waits_for_the_whole_catalogue_then_follows_the_palette_and_hides_under_an_open_panel()
    {
        using var world = new CatalogueWorld("");
        world.Engine.LoadSceneNow(GameScenes.Menu);
        // Thirty frames pass with the flag still unset, so a button that appears merely after some
        // delay would fail here.
        world.Run(30);
        Assert.Null(world.Shown(MoreGamesViews.ButtonName));

        world.Holder.AreAdsLoaded = true; // what the loader does once its last game is in
        world.Run();
        var button = world.Shown(MoreGamesViews.ButtonName)!;
        Assert.NotNull(button);
        Assert.Equal(CatalogueWorld.Front, button.GetComponent<Image>()!.color);
        Assert.Equal(CatalogueWorld.Back, world.Holder.QuillGamesInsideAdButtonImage!.color);

        var recoloured = Color.FromHex("#10AA55");
        world.FrontImage!.color = recoloured; // the palette changes
        world.Run();
        Assert.Equal(recoloured, button.GetComponent<Image>()!.color);

        // The delegate captures this local, so flipping panelOpen later changes its answer without
        // assigning it again.
        bool panelOpen = true;
        MoreGamesButtonScript.MenuPanelShown = () => panelOpen;
        // Checked after each of five frames, so a button that flickers back for a single frame is
        // caught.
        for (int i = 0; i < 5; i++)
        {
            world.Run();
            Assert.Null(world.Shown(MoreGamesViews.ButtonName));
        }
        panelOpen = false;
        world.Run();
        Assert.NotNull(world.Shown(MoreGamesViews.ButtonName));
        world.Press(MoreGamesViews.ButtonName);
        Assert.NotNull(world.Shown(MoreGamesViews.PanelName));
    }

    [Fact]
    public void In_the_level_the_button_hides_during_play_and_shows_with_a_black_inner_picture_on_the_game_over_screen()
    {
        using var level = new ScreensLevel(ads: "nofill", palette: 4);
        MoreGamesButtonScript.Instance!.AreAdsLoaded = true;
        level.Run(60);
        Assert.Null(level.Shown(MoreGamesViews.ButtonName));

        level.Kill();
        Assert.True(level.RunUntil(() => level.Shown(GameOverScreens.RestartButtonName) is not null, maxSeconds: 4));
        var button = level.Shown(MoreGamesViews.ButtonName);
        Assert.NotNull(button);
        var holder = MoreGamesButtonScript.Instance!;
        Assert.Same(button, holder.AdButton);
        Assert.Equal(Color.black, holder.QuillGamesInsideAdButtonImage!.color);
        // The button itself carries a front colour, so it is left out of the search; otherwise the
        // colour check below could compare it with itself.
        var front = GameObject.FindGameObjectsWithTag(Tags.FrontColor).Select(o => o.GetComponent<Image>()).First(i => i is not null && i.gameObject != button)!;
        Assert.Equal(front.color, button!.GetComponent<Image>()!.color);

        level.Press(MoreGamesViews.ButtonName);
        Assert.NotNull(level.Shown(MoreGamesViews.PanelName));
        level.Press(MoreGamesViews.CloseButtonName);
        level.Press(GameOverScreens.RestartButtonName);
        // The restart needs game time to run before the game-over panel is gone, hence seconds
        // here and not one frame.
        level.RunSeconds(0.6);
        Assert.False(UIManager.Instance!.GameOverPanel!.activeSelf);
        Assert.Null(level.Shown(MoreGamesViews.ButtonName)); // the next run's button, hidden while it plays
    }

    [Fact]
    public void Without_a_catalogue_the_game_over_screen_shows_no_more_games_button()
    {
        // No palette and no loaded flag are set here, and the log line checked at the end shows
        // that the loader gave up for want of an address.
        using var level = new ScreensLevel(ads: "nofill");
        level.Kill();
        Assert.True(level.RunUntil(() => level.Shown(GameOverScreens.RestartButtonName) is not null, maxSeconds: 4));
        level.Run(60);
        Assert.Null(level.Shown(MoreGamesViews.ButtonName));
        Assert.Contains("[info] " + LoadAds.NoAddressLine, level.Engine.DevLog.Lines);
    }

    [Fact]
    public void Switching_the_panel_canvas_off_stops_its_drawing_and_taps_but_keeps_its_objects()
    {
        using var world = new CatalogueWorld("");
        world.Engine.LoadSceneNow(GameScenes.Menu);
        world.Run();
        world.Ads.OpenMoreGameScroll();
        world.Run();
        var toggle = ToggleQuillGames.Instance!;
        toggle.SetCanvasActive(false);
        world.Run();
        // Shown still finds the panel because only the Canvas component is disabled; the game
        // objects stay active.
        Assert.NotNull(world.Shown(MoreGamesViews.PanelName));
        Assert.False(toggle.GetComponent<Canvas>()!.enabled);
        world.TapAt(world.Shown(MoreGamesViews.CloseButtonName)!.GetComponent<Button>()!.ClickPoint);
        Assert.NotNull(world.Shown(MoreGamesViews.PanelName)); // the tap did not reach the close button
        toggle.SetCanvasActive(true);
        world.Press(MoreGamesViews.CloseButtonName);
        Assert.Null(world.Shown(MoreGamesViews.PanelName));
    }
}
