using System.Numerics;

namespace Roomrise.Game.Tests.Replays;

/// <summary>
/// Watching a replay in the game: WATCH on the game-over screen plays the run that just ended in its own engine, shown
/// in the game's place, with its controls; the game under it stands still and nothing stored changes; leaving goes
/// back to the screen it was opened on as it was. BEST RUN in the menu shows only with a best run kept (normal, crazy,
/// daily), and asks which when more than one is; the DAILY panel's WATCH plays the best daily run.
/// </summary>
public sealed class WatchTests
{
    /// <summary>Taps and keys the test gives, frame by frame, once the built-in player has ended a run.</summary>
    private sealed class Hands : IInputSource
    {
        private readonly Queue<Action<InputFrame>> next = new();
        public void Tap(Vector2 at)
        {
            next.Enqueue(f => { f.PointerDown = f.PointerHeld = true; f.PointerPosition = at; });
            next.Enqueue(f => { f.PointerUp = true; f.PointerHeld = false; f.PointerPosition = at; });
        }
        public void Key(KeyCode key) => next.Enqueue(f => f.KeysDown.Add(key));
        public void Poll(int frameNumber, InputFrame frame)
        {
            if (next.Count > 0) next.Dequeue()(frame);
        }
    }

    private static void Press(ProgramWorld world, Hands hands, string name)
    {
        var target = ClickTargets.Find(world.Engine, name);
        Assert.True(target is not null, $"{name} is not shown");
        hands.Tap(target.ClickPoint);
        world.Host.RunFrames(3);
    }

    private static void Key(ProgramWorld world, Hands hands, KeyCode key)
    {
        hands.Key(key);
        world.Host.RunFrames(2);
    }

    /// <summary>Files of the data directory as bytes, by relative path: what watching must leave exactly as it was.</summary>
    private static Dictionary<string, byte[]> Stored(ProgramWorld world)
    {
        world.Settings.Flush();
        var analytics = world.Engine.GetSystem<AnalyticsClient>();
        // what was sent before is written by the client's worker: wait until it has settled
        long written;
        do { written = analytics.Written; Thread.Sleep(150); } while (analytics.Written != written);
        return Directory.GetFiles(world.DataDirectory, "*", SearchOption.AllDirectories)
            .Where(p => !p.Contains("logs", StringComparison.Ordinal))
            .ToDictionary(p => Path.GetRelativePath(world.DataDirectory, p), File.ReadAllBytes);
    }

    /// <summary>The day the daily runs of these tests climb.</summary>
    private static readonly DateOnly Day = new(2026, 3, 1);

    /// <summary>
    /// A run the built-in player played to its end, the game-over screen showing and its replays saved. A daily one
    /// starts from the menu's DAILY and PLAY TODAY, as a player starts it, and the built-in player climbs from there.
    /// </summary>
    private static (ProgramWorld world, Hands hands) AtTheGameOverScreen(int seed, bool daily = false, bool crazy = false)
    {
        var world = new ProgramWorld(seed);
        if (daily)
        {
            DailyClimb.Of(world.Engine).Date = Day;
            var start = new Hands();
            world.Engine.InputSource = start;
            world.Engine.LoadSceneNow(GameScenes.Menu);
            world.Host.RunFrames(5);
            Press(world, start, MenuScene.DailyButtonName);
            Press(world, start, MenuScene.DailyPlayButtonName);
            world.Engine.InputSource = new Autoplayer(world.Engine, seed, AutoplayButtons.Of(world.Engine));
        }
        else world.Autoplay(seed, crazy);
        Assert.True(world.RunUntilEnded(1, 40_000));
        var hands = new Hands();
        world.Engine.InputSource = hands;
        Assert.True(world.Host.RunUntil(() => ClickTargets.Find(world.Engine, ReplayButtons.WatchButtonName) is not null, 600), "WATCH never showed");
        Assert.True(Runs.Of(world.Engine).WaitForSaves(TimeSpan.FromSeconds(30)));
        return (world, hands);
    }

    /// <summary>Where a watch screen is opened from, and how a player gets there once a run ended.</summary>
    private static readonly Dictionary<string, (bool daily, Action<ProgramWorld, Hands> there, string opener, string shownAfter)> Openers = new()
    {
        ["the game-over screen"] = (false, (_, _) => { }, ReplayButtons.WatchButtonName, GameOverScreens.RestartButtonName),
        ["a daily game-over screen"] = (true, (_, _) => { }, ReplayButtons.WatchButtonName, GameOverScreens.RestartButtonName),
        ["the menu's best run"] = (true, ToMenu, ReplayButtons.BestButtonName, MenuScene.PlayButtonName),
        ["the daily panel"] = (true, (w, h) => { ToMenu(w, h); Press(w, h, MenuScene.DailyButtonName); }, MenuScene.DailyWatchButtonName, MenuScene.DailyPlayButtonName),
    };

    private static void ToMenu(ProgramWorld world, Hands hands)
    {
        Press(world, hands, GameOverScreens.MenuButtonName);
        Assert.True(world.Host.RunUntil(() => ClickTargets.Find(world.Engine, MenuScene.PlayButtonName) is not null, 600), "the menu never showed");
        world.Host.RunFrames(30);
    }

    [Theory]
    [InlineData("the game-over screen", "button")]
    [InlineData("the game-over screen", "Escape")]
    [InlineData("the game-over screen", "GamepadB")]
    [InlineData("a daily game-over screen", "button")]
    [InlineData("the menu's best run", "Escape")]
    [InlineData("the daily panel", "GamepadB")]
    public void Watching_a_run_changes_nothing_stored_and_leaves_back_to_the_screen_it_was_opened_on(string from, string leaveBy)
    {
        var (daily, there, opener, shownAfter) = Openers[from];
        var (world, hands) = AtTheGameOverScreen(21, daily);
        using var _ = world;
        var engine = world.Engine;
        var run = world.Ended[0];
        Assert.Equal(daily ? "daily" : "normal", run.ModeName);
        there(world, hands);
        var before = Stored(world);
        Assert.Contains("settings.json", before.Keys);
        Assert.Contains(Path.Combine("analytics", "events.jsonl"), before.Keys);
        Assert.Contains(Path.Combine("replays", daily ? ReplayStore.BestDailyName : ReplayStore.BestName(false)), before.Keys);
        var screen = from.EndsWith("game-over screen", StringComparison.Ordinal) ? UIManager.Instance!.GameOverPanel!
            : from == "the daily panel" ? DeactivateButtonOnPanelReference.Instance!.DailyPanel! : null;
        int frameBefore = engine.FrameCount;

        Press(world, hands, opener);
        double timeBefore = engine.Now;
        var watch = ReplayWatch.Open;
        Assert.NotNull(watch);
        var player = watch.Player!;
        // the run as it was recorded: a daily one climbs its day's tower, in normal mode
        Assert.Equal((run.Seed, false, run.Score), (player.Replay.Seed, player.Replay.Crazy, player.Replay.Score));
        if (daily) Assert.Equal(DailyClimb.SeedOf(Day), player.Replay.Seed);
        Assert.Same(player.Engine, engine.Shown?.Engine);
        Assert.True(engine.IsPausedFor(ReplayWatch.PauseReason));
        // the replay is in the palette and with the character it was played with, in its own engine
        Assert.Equal(run.Palette, player.Engine.Settings.GetInt(PlayerPrefsConstants.CURRENT_PALETTE));
        Assert.Equal(run.Character, player.Engine.Settings.GetInt(PlayerPrefsConstants.CURRENT_SELECTED_ITEM));

        // as it was played: one recorded frame a frame of 1/60 s
        int at = player.FramesPlayed;
        world.Host.RunFrames(60);
        Assert.InRange(player.FramesPlayed - at, 59, 61);
        // Space pauses and resumes
        Key(world, hands, KeyCode.Space);
        Assert.True(watch.IsPaused);
        at = player.FramesPlayed;
        world.Host.RunFrames(30);
        Assert.Equal(at, player.FramesPlayed);
        Key(world, hands, KeyCode.GamepadA);
        Assert.False(watch.IsPaused);
        // double speed
        Press(world, hands, ReplayWatch.SpeedButtonName);
        Assert.True(watch.IsFast);
        at = player.FramesPlayed;
        world.Host.RunFrames(30);
        Assert.InRange(player.FramesPlayed - at, 58, 62);
        // skip to the end: the run ends as it did
        Press(world, hands, ReplayWatch.SkipButtonName);
        Assert.True(world.Host.RunUntil(() => player.AtEnd, 2000));
        Assert.Equal(new ReplayResult(true, run.Score, run.Stars, run.Frames), player.Result);
        // the replay asked the ad network for nothing and sent no analytics event anywhere
        Assert.Equal(0, Assert.IsType<FrameAdClock>(player.Engine.GetSystem<AdNetwork>().Clock).Pending);
        Assert.Null(player.Engine.GetSystem<AnalyticsClient>().EventsFile);
        Assert.Equal(0, player.Engine.GetSystem<AnalyticsClient>().Written);
        world.Host.RunFrames(240); // the end-of-run screen in the replay goes on a little, then stands still

        // the game under it stood still all along: no frame of its scene ran, its time did not move
        Assert.Equal(timeBefore, engine.Now);
        if (screen is not null) Assert.True(screen.activeInHierarchy);

        switch (leaveBy)
        {
            case "button": Press(world, hands, ReplayWatch.ExitButtonName); break;
            case "Escape": Key(world, hands, KeyCode.Escape); break;
            case "GamepadB": Key(world, hands, KeyCode.GamepadB); break;
        }
        Assert.Null(ReplayWatch.Open);
        Assert.Null(engine.Shown);
        Assert.False(engine.Paused);
        Assert.Equal(before, Stored(world));
        Assert.True(engine.FrameCount > frameBefore);
        // back where it was: the same screen, running again
        if (screen is not null) Assert.True(screen.activeInHierarchy);
        world.Host.RunFrames(10);
        Assert.True(engine.Now > timeBefore);
        Assert.NotNull(ClickTargets.Find(engine, shownAfter));
    }

    /// <summary>The best runs the chooser tests keep: a normal, a crazy and a daily run, each played through the game to its end.</summary>
    private static readonly Lazy<Dictionary<string, Replay>> Recorded = new(() => new()
    {
        [ReplayButtons.BestNormalButtonName] = RecordedRun(31),
        [ReplayButtons.BestCrazyButtonName] = RecordedRun(32, crazy: true),
        [ReplayButtons.BestDailyButtonName] = RecordedRun(33, daily: true),
    });

    /// <summary>A run the built-in player played to its end, as its replay.</summary>
    private static Replay RecordedRun(int seed, bool crazy = false, bool daily = false)
    {
        var (other, _) = AtTheGameOverScreen(seed, daily, crazy);
        using var _ = other;
        return other.Ended[0].Replay!;
    }

    /// <summary>Every choice of best runs kept: none, each alone, each two, all three.</summary>
    public static TheoryData<bool, bool, bool> KeptRuns()
    {
        var data = new TheoryData<bool, bool, bool>();
        for (int i = 0; i < 8; i++) data.Add((i & 1) != 0, (i & 2) != 0, (i & 4) != 0);
        return data;
    }

    [Theory]
    [MemberData(nameof(KeptRuns))]
    public void Best_run_shows_with_any_best_run_kept_plays_the_only_one_and_asks_which_among_more(bool normal, bool crazy, bool daily)
    {
        var recorded = Recorded.Value;
        using var world = new ProgramWorld(31);
        var hands = new Hands();
        world.Engine.InputSource = hands;
        var store = new ReplayStore(world.DataDirectory);
        var kept = new List<string>();
        if (normal) kept.Add(ReplayButtons.BestNormalButtonName);
        if (crazy) kept.Add(ReplayButtons.BestCrazyButtonName);
        if (daily) kept.Add(ReplayButtons.BestDailyButtonName);
        foreach (var name in kept) store.Keep(recorded[name], daily: name == ReplayButtons.BestDailyButtonName);
        world.Engine.LoadSceneNow(GameScenes.Menu);
        world.Host.RunFrames(5);
        // the DAILY panel offers the best daily run, with one kept
        Press(world, hands, MenuScene.DailyButtonName);
        Assert.Equal(daily, ClickTargets.Find(world.Engine, MenuScene.DailyWatchButtonName) is not null);
        Key(world, hands, KeyCode.Escape);

        if (kept.Count == 0)
        {
            Assert.Null(ClickTargets.Find(world.Engine, ReplayButtons.BestButtonName));
            return;
        }
        var quit = ClickTargets.Find(world.Engine, MenuScene.QuitButtonName)!.ClickPoint;
        Press(world, hands, ReplayButtons.BestButtonName);
        if (kept.Count == 1)
        {
            Assert.Null(ClickTargets.Find(world.Engine, ReplayButtons.ChooserName));
            WatchedToItsEnd(world, hands, recorded[kept[0]]);
            return;
        }

        // the chooser: a button for each kept, top to bottom in that order, then BACK, evenly spaced
        Assert.Null(ReplayWatch.Open);
        var shown = ReplayButtons.BestKinds.Select(k => k.ButtonName).Where(n => ClickTargets.Find(world.Engine, n) is not null).ToList();
        Assert.Equal(kept, shown);
        var ys = kept.Append(ReplayButtons.BestBackButtonName).Select(n => ClickTargets.Find(world.Engine, n)!.ClickPoint.Y).ToList();
        var steps = ys.Zip(ys.Skip(1), (a, b) => b - a).ToList();
        Assert.All(steps, step => Assert.Equal(steps[0], step, 0.5f));
        // it covers the whole menu: a tap where QUIT is reaches nothing under it
        hands.Tap(quit);
        world.Host.RunFrames(3);
        Assert.False(world.Engine.QuitRequested);
        Assert.NotNull(ClickTargets.Find(world.Engine, ReplayButtons.BestBackButtonName));

        foreach (var name in kept)
        {
            Press(world, hands, name);
            WatchedToItsEnd(world, hands, recorded[name]);
            Assert.Null(ClickTargets.Find(world.Engine, ReplayButtons.BestBackButtonName)); // the chooser closed on the way
            Press(world, hands, ReplayButtons.BestButtonName);
        }
        Press(world, hands, ReplayButtons.BestBackButtonName);
        Assert.Null(ClickTargets.Find(world.Engine, ReplayButtons.BestBackButtonName));
        Assert.NotNull(ClickTargets.Find(world.Engine, MenuScene.PlayButtonName));
    }

    /// <summary>The watch screen shows that run: skipped to its end, it ends as recorded; EXIT goes back to the menu.</summary>
    private static void WatchedToItsEnd(ProgramWorld world, Hands hands, Replay replay)
    {
        var player = ReplayWatch.Open?.Player;
        Assert.NotNull(player);
        Assert.Equal((replay.Seed, replay.Crazy, replay.Score), (player.Replay.Seed, player.Replay.Crazy, player.Replay.Score));
        Press(world, hands, ReplayWatch.SkipButtonName);
        Assert.True(world.Host.RunUntil(() => player.AtEnd, 2000));
        Assert.Equal(new ReplayResult(true, replay.Score, replay.Stars, replay.Frames.Count), player.Result);
        Assert.True(player.MatchesRecording, player.Divergence);
        Press(world, hands, ReplayWatch.ExitButtonName);
        Assert.Null(ReplayWatch.Open);
        Assert.NotNull(ClickTargets.Find(world.Engine, MenuScene.PlayButtonName));
    }

    [Fact]
    public void A_kept_best_run_of_another_builds_rules_is_offered_nowhere()
    {
        var recorded = Recorded.Value;
        using var world = new ProgramWorld(31);
        var hands = new Hands();
        world.Engine.InputSource = hands;
        var store = new ReplayStore(world.DataDirectory);
        foreach (var (name, replay) in recorded) store.Keep(replay, daily: name == ReplayButtons.BestDailyButtonName);
        foreach (var kind in ReplayButtons.BestKinds)
        {
            var path = kind.PathIn(store);
            var bytes = File.ReadAllBytes(path);
            bytes[8 + 2 + 1 + bytes[10]] ^= 0xFF; // the rules' fingerprint
            File.WriteAllBytes(path, bytes);
        }
        world.Engine.LoadSceneNow(GameScenes.Menu);
        world.Host.RunFrames(5);
        Assert.Null(ClickTargets.Find(world.Engine, ReplayButtons.BestButtonName));
        Press(world, hands, MenuScene.DailyButtonName);
        Assert.Null(ClickTargets.Find(world.Engine, MenuScene.DailyWatchButtonName));
        Assert.NotNull(ClickTargets.Find(world.Engine, MenuScene.DailyBackButtonName));
    }
}
