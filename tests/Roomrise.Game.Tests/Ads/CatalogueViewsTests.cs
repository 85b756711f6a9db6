/*
 * Checks what the player sees and can tap once the catalogue is loading or loaded: the bubble, the
 * scroller's spots and the button that opens it. World serves a catalogue of a given size, can
 * hold back one picture, and builds the CatalogueWorld. Tests then load the Menu scene, run
 * frames, press objects and read the sprites, the log and the addresses in Opened. Since pictures
 * load in order, holding one fixes how many games are ready when a view is shown. The last tests
 * turn to movement and the delayed showing.
 */
using System.Numerics;

namespace Roomrise.Game.Tests.Ads;

/// <summary>The bubble, the more-games scroller and the more-games button, run through the real frame loop and tapped through the pointer.</summary>
public sealed class CatalogueViewsTests : IDisposable
{
    private readonly LoopbackHttpServer server = new();

    public void Dispose() => server.Dispose();

    /// <summary>
    /// The hold is set before the world is built, so the request for that path cannot slip through
    /// first. With games at 0 the document is valid but empty, and views have just their defaults
    /// to show.
    /// </summary>
    private CatalogueWorld World(int games, bool drift = false, bool scrollerBubble = false, string? holdPath = null)
    {
        server.Json("/catalogue.json", CatalogueLoadingTests.Catalogue(server, games));
        CatalogueLoadingTests.ServePictures(server, games);
        if (holdPath is not null) server.Hold(holdPath);
        return new CatalogueWorld(server.Url("/catalogue.json"), drift, scrollerBubble);
    }

    /// <summary>
    /// Frames run after each switch, so the object is seen switched off before it comes back and
    /// its showing code runs again. The bubble picks its game at that point.
    /// </summary>
    private static void Reshow(CatalogueWorld world, GameObject go)
    {
        go.SetActive(false);
        world.Run();
        go.SetActive(true);
        world.Run();
    }

    /// <summary>
    /// Spots are made from the games ready at the first opening and kept, so the third game does
    /// not join them when the scroller opens again.
    /// </summary>
    [Fact]
    public void The_scroller_opened_with_two_of_three_games_ready_keeps_two_spots_that_open_their_own_pages()
    {
        // Holding the third game's last picture stops loading at exactly two ready games, however
        // fast the server answers.
        using var world = World(3, holdPath: "/g3.png");
        Assert.True(world.RunUntil(() => world.Ads.adRoot.Count == 2));
        world.Engine.LoadSceneNow(GameScenes.Menu);
        world.Run();
        world.Ads.OpenMoreGameScroll();
        world.Run();
        Assert.NotNull(world.Shown(MoreGamesViews.PanelName));
        var spots = world.Ads.AdScrollObj!.ItemList;
        Assert.Equal(new[] { "AdSpot0", "AdSpot1" }, spots.Select(s => s.name));
        Assert.Equal(new[] { "Game 1", "Game 2" }, spots.Select(s => s.GetComponent<AdSpot>()!.AdText!.text));
        Assert.Equal(world.Ads.adRoot.Take(2).Select(a => a.GameImg), spots.Select(s => s.GetComponent<AdSpot>()!.AdImg!.sprite));

        server.Release("/g3.png");
        Assert.True(world.RunUntil(() => world.Holder.AreAdsLoaded));
        world.Press(MoreGamesViews.CloseButtonName);
        Assert.Null(world.Shown(MoreGamesViews.PanelName));
        world.Press(MoreGamesViews.ButtonName); // the button, shown now that all three are in, opens it again
        Assert.NotNull(world.Shown(MoreGamesViews.PanelName));
        Assert.Equal(2, spots.Count);
        // Counts the children on the page as well as the list, so leftover or doubled objects that
        // the list does not hold would show.
        Assert.Equal(2, world.Ads.AdScrollObj.PageRootT!.childCount);

        // Pressed in reverse order, so spots that shared one address, or followed the order of
        // taps, would fail.
        foreach (var (spot, page) in new[] { ("AdSpot1", "https://games.example/2"), ("AdSpot0", "https://games.example/1") })
        {
            world.Press(spot);
            Assert.Equal(page, world.Opened.Last());
        }
        Assert.Equal(2, world.Opened.Count);
    }

    /// <summary>
    /// No frame runs between the call and the assertions: with a count of zero the callback has to
    /// come before CreateAdSpot returns.
    /// </summary>
    [Fact]
    public void Making_spots_for_no_games_makes_none_and_still_calls_back()
    {
        using var world = World(0);
        int called = 0;
        world.Ads.AdScrollObj!.CreateAdSpot(0, () => called++);
        Assert.Equal(1, called);
        Assert.Empty(world.Ads.AdScrollObj.ItemList);
        Assert.Equal(0, world.Ads.AdScrollObj.PageRootT!.childCount);
    }

    /// <summary>
    /// With the first bubble held, no game can be ready when the menu appears, so the default
    /// picture is certain.
    /// </summary>
    [Fact]
    public void A_bubble_shown_before_any_game_is_ready_keeps_the_default_until_shown_again_and_ten_reshowings_leave_one_tap_action()
    {
        using var world = World(3, holdPath: "/b1.png");
        world.Engine.LoadSceneNow(GameScenes.Menu);
        world.Run();
        var bubble = world.Bubble!;
        Assert.Same(world.Ads.defaultImg, bubble.adImg!.sprite);
        server.Release("/b1.png");
        Assert.True(world.RunUntil(() => world.Holder.AreAdsLoaded));
        Assert.Same(world.Ads.defaultImg, bubble.adImg.sprite); // chosen when it was shown, not since

        for (int i = 0; i < 10; i++) Reshow(world, bubble.gameObject);
        // A showing that added its tap action without removing the earlier one would leave eleven
        // here, and one tap would open several pages.
        Assert.Equal(1, bubble.adBtn!.onClick.ListenerCount);
        // Which game comes up is left to the bubble, so the test asks just that it be one of the
        // ready ones.
        Assert.Contains(bubble.adImg.sprite, world.Ads.adRoot.Select(a => a.GameImg));
    }

    /// <summary>
    /// Picture, name and opened page have to come from the same entry at every showing, not just at
    /// the last.
    /// </summary>
    [Fact]
    public void Reshowing_a_bubble_shows_every_ready_game_over_time_and_a_tap_opens_the_one_shown()
    {
        using var world = World(3);
        Assert.True(world.RunUntil(() => world.Holder.AreAdsLoaded));
        world.Engine.LoadSceneNow(GameScenes.Menu);
        world.Run();
        var bubble = world.Bubble!;
        var seen = new HashSet<string>();
        // Stops once all three have been seen. The limit of 30 makes a game that never comes up a
        // failed count instead of an endless loop.
        for (int i = 0; i < 30 && seen.Count < 3; i++)
        {
            Reshow(world, bubble.gameObject);
            // Compares the sprite objects themselves; Single throws if none or more than one entry
            // owns the sprite, which also rules out the default picture.
            var shown = world.Ads.adRoot.Single(a => a.GameImg == bubble.adImg!.sprite);
            Assert.Equal(shown.GameName, bubble.adText!.text);
            world.Press(bubble.gameObject);
            Assert.Equal(shown.GameUrl, world.Opened.Last());
            Assert.Equal("[info] url " + shown.GameUrl, world.Log.Last(l => l.StartsWith("[info] url ")));
            seen.Add(shown.GameName);
        }
        Assert.Equal(3, seen.Count);
    }

    /// <summary>
    /// Here the tap must lead to the panel and not to a page, hence the check that Opened stays
    /// empty.
    /// </summary>
    [Fact]
    public void The_more_games_variant_shows_its_picture_and_opens_the_scroller()
    {
        using var world = World(2, scrollerBubble: true);
        Assert.True(world.RunUntil(() => world.Holder.AreAdsLoaded));
        world.Engine.LoadSceneNow(GameScenes.Menu);
        world.Run();
        Assert.Same(world.Ads.MoreGameImg, world.Bubble!.adImg!.sprite);
        world.Press(world.Bubble.gameObject);
        Assert.NotNull(world.Shown(MoreGamesViews.PanelName));
        Assert.Equal(2, world.Ads.AdScrollObj!.ItemList.Count);
        Assert.Empty(world.Opened);
    }

    /// <summary>
    /// The scheme decides: plain http passes as well as https, while a file path, a script and an
    /// empty address are refused.
    /// </summary>
    public static TheoryData<string, bool> Addresses => new()
    {
        { "https://games.example/page", true },
        { "http://127.0.0.1/page", true },
        { "file:///etc/passwd", false },
        { "javascript:alert(1)", false },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void A_tap_opens_http_and_https_addresses_only_and_logs_any_other(string address, bool opens)
    {
        using var world = World(0);
        // Set before the menu loads, because the bubble takes its address when shown. With no
        // games it falls back to this default.
        world.Ads.defaultUrl = address;
        world.Engine.LoadSceneNow(GameScenes.Menu);
        world.Run();
        world.Press(world.Bubble!.gameObject);
        // The address is logged whether or not it is opened; a refused one gets an error line in
        // addition.
        Assert.Contains("[info] url " + address, world.Log);
        Assert.Equal(opens ? new[] { address } : Array.Empty<string>(), world.Opened.ToArray());
        Assert.Equal(opens ? 0 : 1, world.Log.Count(l => l.StartsWith("[error] address not opened")));
    }

    public static TheoryData<float, float, float, float> Drifts => new()
    {
        // where the bubble's pivot starts (game-view pixels) and its step a frame
        { 270, 480, 1, 1 },
        { 100, 900, -3, 2 },
        { 60, 60, 1, -1 },
    };

    [Theory]
    [MemberData(nameof(Drifts))]
    public void A_bubble_inside_the_bands_bounces_between_them(float x, float y, float dx, float dy)
    {
        using var world = World(0, drift: true);
        world.Engine.LoadSceneNow(GameScenes.Menu);
        world.Run();
        var bubble = world.Bubble!;
        // Move takes a step, not a place, so the current position is subtracted from the wanted
        // one.
        bubble.Move(new Vector2(x, y) - bubble.ScreenPosition);
        bubble.horizontalSpeed = dx;
        bubble.verticalSpeed = dy;
        float w = bubble.screenWidth, h = bubble.screenHeight, band = bubble.offset;
        var xs = new List<float>();
        var ys = new List<float>();
        // Long enough to meet both ends at the slowest speed, 1 pixel a frame: from 480 up to 960
        // and back down to 0 would take 480 + 960 = 1440 frames at most.
        for (int i = 0; i < 2400; i++)
        {
            world.Run();
            xs.Add(bubble.ScreenPosition.X);
            ys.Add(bubble.ScreenPosition.Y);
        }
        Assert.Equal((540f, 960f), (w, h));
        // it reaches past each band by less than a step, and turns back
        Assert.InRange(xs.Min(), band - Math.Abs(dx) - 0.01f, band);
        // The lower bound proves that the band was reached, the upper that the turn came within
        // one step. With a step of 3 the bubble may end up to 3 pixels past the edge, plus 0.01
        // for rounding.
        Assert.InRange(xs.Max(), w - band, w - band + Math.Abs(dx) + 0.01f);
        Assert.InRange(ys.Min(), band - Math.Abs(dy) - 0.01f, band);
        Assert.InRange(ys.Max(), h - band, h - band + Math.Abs(dy) + 0.01f);
    }

    /// <summary>
    /// One step is too short to leave the band from here, so the direction turns every frame and
    /// the bubble swaps between two neighbouring places.
    /// </summary>
    [Fact]
    public void A_bubble_put_deep_in_a_band_trembles_a_step_back_and_forth_and_stays_there()
    {
        using var world = World(0, drift: true);
        world.Engine.LoadSceneNow(GameScenes.Menu);
        world.Run();
        var bubble = world.Bubble!;
        bubble.Move(new Vector2(bubble.offset - 5, 480) - bubble.ScreenPosition);
        var xs = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            world.Run();
            // Rounded so that float noise does not make extra values for Distinct to count.
            xs.Add(MathF.Round(bubble.ScreenPosition.X, 3));
        }
        Assert.Equal(new[] { 46f, 45f }, xs.Distinct().Order().Reverse());
        // Two distinct values could also come from one move followed by rest; this demands a
        // change on every frame.
        for (int i = 1; i < xs.Count; i++) Assert.NotEqual(xs[i - 1], xs[i]);
    }

    /// <summary>
    /// The drift option is off, so the bubble's place is compared again after all the frames the
    /// delay needs.
    /// </summary>
    [Fact]
    public void The_still_bubble_does_not_move_and_a_shown_object_waits_two_seconds()
    {
        using var world = World(0);
        world.Engine.LoadSceneNow(GameScenes.Menu);
        world.Run();
        var at = world.Bubble!.ScreenPosition;
        var later = new GameObject("Later");
        later.SetActive(false);
        world.Ads.MoreGame = later;
        world.Ads.AdStartAfterFewSecond();
        // Two seconds at 60 frames a second are 120 frames. The object must still be hidden after
        // 114 and be shown by 122, which leaves a few frames of play on either side.
        world.Run(114);
        Assert.False(later.activeSelf);
        world.Run(8);
        Assert.True(later.activeSelf);
        Assert.Equal(at, world.Bubble.ScreenPosition);
    }
}
