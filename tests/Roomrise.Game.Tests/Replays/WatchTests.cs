using System.Numerics;

namespace Roomrise.Game.Tests.Replays;

/// <summary>
/// Watching a replay in the game: WATCH on the game-over screen plays the run that just ended in its own engine, shown
/// in the game's place, with its controls; the game under it stands still and nothing stored changes; leaving goes
/// back to the game-over screen as it was. BEST RUN in the menu shows only with a best run kept, and asks which when
/// both modes have one.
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

    private static (ProgramWorld world, Hands hands) AtTheGameOverScreen(int seed)
    {
        var world = new ProgramWorld(seed).Autoplay(seed);
        Assert.True(world.RunUntilEnded(1, 40_000));
        var hands = new Hands();
        world.Engine.InputSource = hands;
        Assert.True(world.Host.RunUntil(() => ClickTargets.Find(world.Engine, ReplayButtons.WatchButtonName) is not null, 600), "WATCH never showed");
        Assert.True(Runs.Of(world.Engine).WaitForSaves(TimeSpan.FromSeconds(30)));
        return (world, hands);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("Escape")]
    [InlineData("GamepadB")]
    public void Watching_the_run_just_ended_changes_nothing_stored_and_leaves_back_to_the_game_over_screen(string leaveBy)
    {
        var (world, hands) = AtTheGameOverScreen(21);
        using var _ = world;
        var engine = world.Engine;
        var run = world.Ended[0];
        var before = Stored(world);
        Assert.Contains("settings.json", before.Keys);
        Assert.Contains(Path.Combine("analytics", "events.jsonl"), before.Keys);
        Assert.Contains(Path.Combine("replays", "last.replay"), before.Keys);
        var gameOver = UIManager.Instance!.GameOverPanel!;
        int frameBefore = engine.FrameCount;

        Press(world, hands, ReplayButtons.WatchButtonName);
        double timeBefore = engine.Now;
        var watch = ReplayWatch.Open;
        Assert.NotNull(watch);
        var player = watch.Player!;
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
        world.Host.RunFrames(240); // the end-of-run screen in the replay goes on a little, then stands still

        // the game under it stood still all along: no frame of its scene ran, its time did not move
        Assert.Equal(timeBefore, engine.Now);
        Assert.True(gameOver.activeInHierarchy);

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
        // back where it was: the game-over screen, running again
        Assert.Same(gameOver, UIManager.Instance!.GameOverPanel);
        Assert.True(gameOver.activeInHierarchy);
        world.Host.RunFrames(10);
        Assert.True(engine.Now > timeBefore);
        Assert.NotNull(ClickTargets.Find(engine, GameOverScreens.RestartButtonName));
    }

    [Fact]
    public void Best_run_shows_only_when_one_is_kept_and_asks_which_when_both_modes_have_one()
    {
        using var world = new ProgramWorld(31);
        var hands = new Hands();
        world.Engine.InputSource = hands;
        world.Engine.LoadSceneNow(GameScenes.Menu);
        world.Host.RunFrames(5);
        Assert.Null(ClickTargets.Find(world.Engine, ReplayButtons.BestButtonName));

        // a normal run's best only: BEST RUN plays it at once
        var store = new ReplayStore(world.DataDirectory);
        var normal = RecordedRun(31, crazy: false);
        store.Keep(normal);
        world.Engine.LoadSceneNow(GameScenes.Menu);
        world.Host.RunFrames(5);
        Press(world, hands, ReplayButtons.BestButtonName);
        Assert.NotNull(ReplayWatch.Open);
        Assert.False(ReplayWatch.Open.Player!.Replay.Crazy);
        Key(world, hands, KeyCode.Escape);
        Assert.Null(ReplayWatch.Open);
        Assert.NotNull(ClickTargets.Find(world.Engine, MenuScene.PlayButtonName));

        // both: a chooser
        store.Keep(RecordedRun(32, crazy: true));
        world.Engine.LoadSceneNow(GameScenes.Menu);
        world.Host.RunFrames(5);
        Press(world, hands, ReplayButtons.BestButtonName);
        Assert.Null(ReplayWatch.Open);
        Press(world, hands, ReplayButtons.BestCrazyButtonName);
        Assert.True(ReplayWatch.Open?.Player?.Replay.Crazy);
        Press(world, hands, ReplayWatch.ExitButtonName);
        Press(world, hands, ReplayButtons.BestButtonName);
        Press(world, hands, ReplayButtons.BestNormalButtonName);
        Assert.False(ReplayWatch.Open?.Player?.Replay.Crazy);
        Assert.Equal(normal.Score, ReplayWatch.Open!.Player!.Replay.Score);
        Key(world, hands, KeyCode.Escape);

        // a kept best of another build's rules is no best run here
        foreach (var crazy in new[] { false, true })
        {
            var bytes = File.ReadAllBytes(store.BestPath(crazy));
            bytes[8 + 2 + 1 + bytes[10]] ^= 0xFF;
            File.WriteAllBytes(store.BestPath(crazy), bytes);
        }
        world.Engine.LoadSceneNow(GameScenes.Menu);
        world.Host.RunFrames(5);
        Assert.Null(ClickTargets.Find(world.Engine, ReplayButtons.BestButtonName));
    }

    /// <summary>A run the built-in player played to its end, as its replay.</summary>
    private static Replay RecordedRun(int seed, bool crazy)
    {
        using var other = new ProgramWorld(seed).Autoplay(seed, crazy);
        Assert.True(other.RunUntilEnded(1, 40_000));
        return other.Ended[0].Replay!;
    }
}
