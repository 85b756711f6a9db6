using System.Numerics;

namespace Roomrise.Game.Tests.Gameplay;

/// <summary>
/// The game's speed is the same at every frame rate: the window's frames last what they last, the physics step stays
/// 1/60 s. A run of the real level through the engine's frame loop, with a host that gives every frame the same
/// length (30, 60 or 144 frames a second), ends the same when its taps reach the same physics steps. The level's
/// first frame, in which its behaviours start, is 1/60 s at every rate: a behaviour's first physics step is in the
/// frame after its Start (the engine's order), so a longer first frame would only start the run later.
/// </summary>
public sealed class FrameRateTests
{
    /// <summary>A host whose frames all last 1/fps s, as a window held at that rate gives them.</summary>
    private sealed class SteadyHost(GameEngine engine, double fps) : GameHost(engine)
    {
        protected override double NextFrameSeconds() => 1.0 / fps;
    }

    /// <summary>How many physics steps a frame of that length runs, as the engine's clock counts them (mirrored, so taps can be placed).</summary>
    private sealed class StepMirror(double fps)
    {
        private double accumulator;

        public int Next()
        {
            // the engine takes a frame's length in whole ticks of its clock
            accumulator += FrameTiming.ClampFrame(1.0 / fps);
            int steps = 0;
            while (accumulator >= FrameTiming.FixedStep - 1e-9) { accumulator -= FrameTiming.FixedStep; steps++; }
            if (accumulator < 0) accumulator = 0;
            return steps;
        }
    }

    private readonly record struct Outcome(int Score, int Stars, bool Ended, Vector3 At, int Steps);

    /// <summary>
    /// Runs the level for <paramref name="steps"/> physics steps with a tap read just before each of the given steps
    /// (in the Update of the last frame before it: the jump happens at that step).
    /// </summary>
    private static Outcome Climb(double fps, ISet<int> tapBefore, int steps)
    {
        using var level = new Level();
        level.Load(GameScene.Build);
        var player = EngineObject.FindObjectOfType<PlayerScript>()!;
        var host = new SteadyHost(level.Engine, fps);
        // the frame the level's behaviours start in
        host.Step(FrameTiming.FixedStep);
        var mirror = new StepMirror(fps);
        int done = 1, tapped = 0;
        int next = mirror.Next();
        while (done < steps)
        {
            int thisFrame = next;
            next = mirror.Next();
            // the step after this frame's steps is the jump's: this frame's Update reads the tap
            int after = done + thisFrame;
            if (next > 0 && tapBefore.Contains(after + 1)) level.Input.TapOn(level.Engine.FrameCount + 1);
            if (next > 0 && tapBefore.Contains(after + 1)) tapped++;
            host.RunFrame();
            done = after;
            if (RunEnded()) break;
        }
        var gm = GameManager.Instance!;
        // every tap reached its step (a tap no frame can reach would make the runs differ for nothing)
        Assert.Equal(tapBefore.Count(s => s <= done), tapped);
        return new Outcome(gm.Score, gm.currentStarsCollected, RunEnded(), player.transform.position, done);
    }

    /// <summary>The revive offer or the game-over screen shows.</summary>
    private static bool RunEnded()
    {
        var ui = UIManager.Instance;
        return ui.IsAlive() && (Shown(ui!.RevivePanel) || Shown(ui.GameOverPanel));
        static bool Shown(GameObject? panel) => panel.IsAlive() && panel!.activeInHierarchy;
    }

    [Fact]
    public void A_run_at_30_60_and_144_frames_a_second_ends_the_same()
    {
        // taps that reach even steps: after the first frame's step, frames of 30 a second end on odd ones
        var taps = Enumerable.Range(0, 40).Select(k => 122 + 38 * k).ToHashSet();
        const int steps = 1801; // a count every rate ends a frame on
        var at60 = Climb(60, taps, steps);
        Assert.True(at60.Score >= 3, $"the taps climbed {at60.Score} rooms: the run shows little");
        foreach (var fps in new[] { 30.0, 144.0 })
        {
            var other = Climb(fps, taps, steps);
            Assert.Equal((at60.Score, at60.Stars, at60.Ended), (other.Score, other.Stars, other.Ended));
            // a run that ended is seen to have ended at the end of a frame: at 30 a second that may be a step later
            int slack = at60.Ended ? (int)Math.Ceiling(60 / fps) - 1 : 0;
            Assert.InRange(other.Steps, at60.Steps - slack, at60.Steps + slack);
            Assert.True(Vector3.Distance(at60.At, other.At) < 1e-3f, $"at {fps} frames a second the character ends at {other.At}, at 60 at {at60.At}");
        }
    }
}
