/*
 * Runs the real menu against a local HTTP server and checks where its bubble drifts, which object
 * a tap reaches, and what the player is told when a page fails to open. A test calls Menu first:
 * it serves the catalogue, builds the GameRoad, plugs in a launcher that records addresses, and
 * runs frames until the games are in. The tests then step frames through the shared road, measure
 * rectangles in screen space with Box and Ink, and tap through the shared pointer. Bubble and
 * TapAt rely on the road that Menu sets, so neither works before it.
 */
using System.Diagnostics;
using System.Numerics;

namespace Roomrise.Game.Tests.Ads;

/// <summary>
/// The real menu with a catalogue served on 127.0.0.1: its bubble drifts through the menu's free space only, so
/// taps meant for the menu's buttons reach them, and a game's page that cannot be opened is said on screen.
/// </summary>
public sealed class MenuBubbleTests : IDisposable
{
    private readonly LoopbackHttpServer server = new();
    private readonly PointerScript pointer = new();
    /// <summary>
    /// Filled by the launcher with the arguments of the launches it is asked for, including those
    /// it then reports as failed.
    /// </summary>
    private readonly List<string> opened = new();
    private GameRoad? road;

    public void Dispose()
    {
        // Still null when Menu threw before building it, hence the null check.
        road?.Dispose();
        server.Dispose();
        // The address is static and would outlive this test, leaving later ones pointed at a
        // server that has stopped.
        LoadAds.CatalogueUrl = "";
    }

    /// <summary>The program at its menu, the catalogue loaded, with an address opener that works or none at all.</summary>
    private GameRoad Menu(bool opener = true)
    {
        // The catalogue, its pictures, the address and the launcher are in place before
        // StartAtSplash, so the first request the program makes can already be answered.
        server.Json("/catalogue.json", CatalogueLoadingTests.Catalogue(server, 3));
        CatalogueLoadingTests.ServePictures(server, 3);
        road = new GameRoad(s => s.SetInt(PlayerPrefsConstants.TUTORIAL_DONE, 1));
        LoadAds.CatalogueUrl = server.Url("/catalogue.json");
        road.Engine.UsePlatform(new HeadlessPlatform
        {
            Launcher = info =>
            {
                // The address is recorded before the result is given, so a refused launch still
                // leaves its entry in the list.
                lock (opened) opened.AddRange(info.ArgumentList);
                return opener;
            },
        });
        road.StartAtSplash();
        road.Engine.InputSource = pointer;
        var clock = Stopwatch.StartNew();
        // The catalogue comes over a real socket in real time, so a fixed number of frames could
        // run out before it arrives. The limit is therefore ten seconds by the clock, and the
        // one-millisecond sleep leaves the server time to answer between frames.
        while (!MoreGamesButtonScript.Instance!.AreAdsLoaded && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            road.Run();
            Thread.Sleep(1);
        }
        Assert.True(MoreGamesButtonScript.Instance.AreAdsLoaded, "the catalogue did not load");
        return road;
    }

    private AdVisible Bubble => road!.Shown(MoreGamesViews.BubbleName)!.GetComponent<AdVisible>()!;

    private void TapAt(Vector2 at)
    {
        // The tap is set for the frame after the current one, so it does nothing until the two
        // frames below are run.
        pointer.Tap(road!.Engine.FrameCount + 1, at);
        road.Run(2);
    }

    private static (Vector2 min, Vector2 max) Box(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        // Taking the least and greatest of the four corners gives an upright box whatever order
        // the corners come in, even for a turned rectangle.
        return (new Vector2(c.Min(p => p.X), c.Min(p => p.Y)), new Vector2(c.Max(p => p.X), c.Max(p => p.Y)));
    }

    /// <summary>Where a label's letters are drawn: its line's width (not its rectangle's) where its alignment puts it, its font size tall.</summary>
    private static (Vector2 min, Vector2 max) Ink(Text t)
    {
        var (min, max) = Box(t.rectTransform!);
        float scale = Canvas.Of(t.gameObject)!.scaleFactor;
        // A line wider than its rectangle counts as filling it. At scale 2, a preferred width of
        // 100 in a rectangle from 0 to 500 gives w = 200: left-aligned letters start at 0,
        // right-aligned at 300, centred at 150.
        float w = MathF.Min(max.X - min.X, t.preferredWidth * scale), h = t.fontSize * scale;
        float left = t.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => min.X,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => max.X - w,
            _ => (min.X + max.X - w) / 2f,
        };
        float mid = (min.Y + max.Y) / 2f;
        return (new Vector2(left, mid - h / 2f), new Vector2(left + w, mid + h / 2f));
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;

    [Fact]
    public void The_bubble_drifts_clear_of_every_button_and_label_and_a_tap_inside_play_beside_it_starts_a_run()
    {
        Menu();
        var bubble = Bubble;
        // what the menu shows besides the bubble: its buttons, and its labels' letters with a margin for the title's sway
        var shown = road!.Engine.RootObjects().SelectMany(r => r.GetComponentsInChildren<RectTransform>()).Where(rt => rt.gameObject != bubble.gameObject
            && !rt.transform.IsChildOf(bubble.transform)).ToList();
        // The boxes are measured once, before the frames below run, so only the bubble's own box
        // follows its movement.
        var buttons = shown.Select(rt => rt.GetComponent<Selectable>()).OfType<Selectable>().Select(s => (s.name, box: Box(s.GetComponent<RectTransform>()!))).ToList();
        var labels = shown.Select(rt => rt.GetComponent<Text>()).OfType<Text>().Where(t => t.enabled && !string.IsNullOrEmpty(t.text))
            .Select(t => { var (lo, hi) = Ink(t); return (t.name, box: (min: lo - new Vector2(4), max: hi + new Vector2(4))); }).ToList();
        // Without these two checks an empty list would let the overlap loop pass with nothing
        // compared.
        Assert.Contains(buttons, b => b.name == MenuScene.PlayButtonName);
        Assert.Contains(labels, l => l.name == "TitleText");

        // Kept only for the last assertion's message, to show how far the bubble got.
        float lowest = float.MaxValue, highest = float.MinValue;
        bool tapped = false;
        var play = buttons.Single(b => b.name == MenuScene.PlayButtonName).box;
        for (int frame = 0; frame < 1500; frame++)
        {
            road.Run();
            var at = Box(bubble.selfRect!);
            lowest = MathF.Min(lowest, at.min.Y);
            highest = MathF.Max(highest, at.max.Y);
            foreach (var (name, box) in buttons.Concat(labels))
                Assert.False(Overlap(at, box), $"frame {frame}: the bubble ({at.min}..{at.max}) lies over {name} ({box.min}..{box.max})");
            // once the bubble is level with PLAY: a tap inside PLAY's face as near the bubble as it gets
            float y = (at.min.Y + at.max.Y) / 2f;
            // The bubble's centre must be more than 10 inside PLAY's lower and upper edges: with
            // PLAY from 100 to 300, the tap waits for a y between 110 and 290.
            if (!tapped && y > play.min.Y + 10 && y < play.max.Y - 10)
            {
                tapped = true;
                TapAt(new Vector2(play.min.X + 20, y));
                Assert.True(road.RunUntil(() => road.Scene == GameScenes.Level, 2), "the tap inside PLAY did not start a run");
                // No address was opened, so the bubble did not take the tap as well.
                Assert.Empty(opened);
                break;
            }
        }
        Assert.True(tapped, $"the bubble never came level with PLAY (it went from {lowest} to {highest})");
    }

    [Fact]
    public void The_bubble_travels_its_strip_from_end_to_end()
    {
        Menu();
        var bubble = Bubble;
        var ys = new List<float>();
        for (int frame = 0; frame < 1200; frame++)
        {
            road!.Run();
            ys.Add(bubble.selfRect!.anchoredPosition.Y);
        }
        var area = MenuScene.BubbleArea;
        float half = MenuScene.BubbleSize / 2f;
        // The position is the bubble's middle, so it turns half its size short of the strip's
        // ends. For a strip from 0 to 400 and a size of 100, the lowest value must lie in
        // 49.99..53 and the highest in 347..350.01. The 3 units allow for a turn that falls
        // between two frames; the 0.01 is for rounding.
        Assert.InRange(ys.Min(), area.yMin + half - 0.01f, area.yMin + half + 3f);
        Assert.InRange(ys.Max(), area.yMax - half - 3f, area.yMax - half + 0.01f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_page_that_cannot_be_opened_is_said_in_a_line_that_fades(bool opener)
    {
        Menu(opener);
        // shown again now that the games are in, it shows one of them
        Bubble.gameObject.SetActive(false);
        road!.Run();
        // Searched with All, because the bubble is switched off at this point.
        road.All(MoreGamesViews.BubbleName).Single().SetActive(true);
        road.Run();
        var (min, max) = Box(Bubble.selfRect!);
        TapAt((min + max) / 2f);
        // Holds in both cases: the launcher was asked once, and only its answer differs.
        Assert.Single(opened);
        var notice = road!.Engine.RootObjects().SelectMany(r => r.GetComponentsInChildren<FadingNotice>()).Single();
        var plate = notice.Plate!.gameObject;
        if (opener)
        {
            Assert.False(plate.activeInHierarchy);
            return;
        }
        Assert.True(plate.activeInHierarchy, "nothing said the page was not opened");
        Assert.Equal(FadingNotice.PageNotOpened, notice.Line!.text);
        Assert.Equal(1f, notice.Line.color.a);
        // Halfway through the fade the alpha should be near 0.5. The full fade time run afterwards
        // ends half a fade past its end, so the plate must be gone by then.
        road.RunSeconds(FadingNotice.HoldSeconds + FadingNotice.FadeSeconds / 2);
        Assert.InRange(notice.Line.color.a, 0.1f, 0.9f); // fading
        road.RunSeconds(FadingNotice.FadeSeconds);
        Assert.False(plate.activeInHierarchy);
    }
}
