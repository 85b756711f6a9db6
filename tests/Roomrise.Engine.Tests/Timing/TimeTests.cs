/*
 * Checks game time in the engine: delayed calls, coroutines, physics steps, delayed destruction
 * and work posted from other threads, mostly by the exact frame on which they happen. Tests build
 * a scene with one behaviour that records frame numbers, run a set number of headless frames and
 * compare the recorded lists. Frames last 1/60 second, so an expected frame is the delay times 60,
 * plus the frame on which the timer was started. The engine and the static Time values are shared
 * within a test, so the order of starting timers, changing the scale and running frames matters.
 */
using System.Collections;

namespace Roomrise.Engine.Tests.Timing;

public sealed class TimeTests : IDisposable
{
    private readonly GameEngine engine = new(new EngineOptions { Seed = 1, ThrowOnException = true });

    public void Dispose() => engine.Dispose();

    /// <summary>Counts what happens to it: timer calls, routine steps and physics steps, each with the frame.</summary>
    private sealed class Clocked : Behaviour
    {
        public readonly List<int> Fired = new(), Ticks = new(), Steps = new(), Waited = new();
        public int FixedSteps;
        public void Fire() => Fired.Add(Time.frameCount);
        public void Tick() => Ticks.Add(Time.frameCount);
        protected override void FixedUpdate() => FixedSteps++;

        /// <summary>
        /// Never ends by itself, so the list stops growing only when the engine stops the routine.
        /// The first entry is made during StartCoroutine, before any further frame.
        /// </summary>
        public IEnumerator EveryFrame()
        {
            while (true)
            {
                Steps.Add(Time.frameCount);
                yield return null;
            }
        }

        /// <summary>
        /// Leaves one entry when the wait starts and a second when it ends; a single entry means it
        /// is still waiting.
        /// </summary>
        public IEnumerator HalfSecond()
        {
            Waited.Add(Time.frameCount);
            yield return new WaitForSeconds(0.5f);
            Waited.Add(Time.frameCount);
        }
    }

    /// <summary>
    /// The variable is filled by the scene callback, which LoadSceneNow runs before it returns.
    /// Scene 0 is the one just added, so this is meant to be called once per test. No frame has run
    /// yet on return, and timers started now count from frame 0.
    /// </summary>
    private Clocked Make(string name = "Clock")
    {
        Clocked? c = null;
        engine.AddScene("S", () => c = new GameObject(name).AddComponent<Clocked>());
        engine.LoadSceneNow(0);
        return c!;
    }

    /// <summary>
    /// A new host is made for each call, but the frame count lives with the engine and carries on
    /// from one call to the next.
    /// </summary>
    private void Frames(int n) => new HeadlessGameHost(engine).RunFrames(n);

    [Theory]
    // scale, frames: at 1 a half-second timer fires on frame 30; at 0.5 on frame 60; at 0 never
    [InlineData(1f, 30, 60)]
    [InlineData(0.5f, 60, 30)]
    [InlineData(0f, -1, 0)]
    public void Timers_routines_physics_and_the_clock_follow_the_time_scale(float scale, int fireFrame, int physicsSteps)
    {
        var c = Make();
        // Running one frame first puts the start of the timers on frame 1, hence the 1 + fireFrame
        // below: half a second at scale 1 ends on frame 31, and at 0.5 on frame 61.
        Frames(1);
        Time.timeScale = scale;
        c.Invoke("Fire", 0.5f);
        c.InvokeRepeating("Tick", 0.25f, 0.25f);
        c.StartCoroutine(c.EveryFrame());
        c.StartCoroutine(c.HalfSecond());
        // The first frame may already have run physics, so only the steps after this point are
        // compared.
        int stepsBefore = c.FixedSteps;
        Frames(60);

        Assert.Equal(fireFrame < 0 ? Array.Empty<int>() : new[] { 1 + fireFrame }, c.Fired);
        // A quarter second is 15 frames at full speed, so 60 frames give 4 ticks at scale 1, 2 at
        // scale 0.5 and none at 0.
        Assert.Equal(scale == 0 ? 0 : (int)(60 * scale / 15), c.Ticks.Count); // every 0.25 s of game time
        Assert.Equal(fireFrame < 0 ? new[] { 1 } : new[] { 1, 1 + fireFrame }, c.Waited);
        Assert.Equal(Enumerable.Range(1, 61), c.Steps); // a routine waiting a frame goes on whatever the scale
        Assert.Equal(physicsSteps, c.FixedSteps - stepsBefore);
        // The first frame ran at full speed and adds 1/60; the next 60 add the scale itself, so
        // 0.5 gives about 0.517 seconds.
        Assert.Equal(1 / 60f + scale, Time.time, 4);
        Assert.Equal(61 / 60f, Time.unscaledTime, 4);
        Assert.Equal(scale / 60f, Time.deltaTime, 5);
    }

    private IEnumerator WaitThen(float seconds, Action done)
    {
        yield return new WaitForSeconds(seconds);
        done();
    }

    /// <summary>
    /// The three ways to delay something, Invoke, WaitForSeconds and Destroy, must agree on the
    /// frame: 1.3 seconds is frame 78. Adding up 1/60 as a float many times can drift, so a plain
    /// comparison of sums could end a frame early or late.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 12)]
    [InlineData(0.45f, 27)]
    [InlineData(0.8f, 48)]
    [InlineData(1.3f, 78)]
    [InlineData(1.6f, 96)]
    [InlineData(2.5f, 150)]
    public void Delays_end_on_the_frame_their_seconds_are_reached(float seconds, int frame)
    {
        var c = Make();
        var doomed = new GameObject("Doomed");
        int waited = -1;
        c.Invoke("Fire", seconds);
        c.StartCoroutine(WaitThen(seconds, () => waited = Time.frameCount));
        EngineObject.Destroy(doomed, seconds);
        int destroyedOn = -1;
        // Two frames more than needed, so a late end is recorded with its real number and a second
        // firing shows in the count.
        for (int i = 1; i <= frame + 2; i++)
        {
            Frames(1);
            if (destroyedOn < 0 && !doomed.IsAlive()) destroyedOn = i;
        }
        Assert.Equal((1, frame, frame, frame), (c.Fired.Count, c.Fired.FirstOrDefault(), waited, destroyedOn));
    }

    /// <summary>
    /// Yields the same wait object twice, so the wait has to start afresh and must not remember
    /// that it already ran out.
    /// </summary>
    private static IEnumerator TwiceOn(IRoutineWait wait, List<int> frames)
    {
        frames.Add(Time.frameCount);
        yield return wait;
        frames.Add(Time.frameCount);
        yield return wait;
        frames.Add(Time.frameCount);
    }

    /// <summary>
    /// The rows hold factories, so each wait is created inside the test once the engine is running.
    /// </summary>
    public static TheoryData<Func<IRoutineWait>> HalfSecondWaits => new()
    {
        () => new WaitForSeconds(0.5f),
        () => new WaitForSecondsRealtime(0.5f),
    };

    [Theory]
    [MemberData(nameof(HalfSecondWaits))]
    public void A_wait_kept_and_yielded_again_waits_its_full_time_again(Func<IRoutineWait> make)
    {
        var c = Make();
        Frames(1);
        var frames = new List<int>();
        c.StartCoroutine(TwiceOn(make(), frames));
        Frames(70);
        // Started on frame 1, each wait takes 30 frames: 31, then 61. A wait that was not reset
        // would resume too early the second time.
        Assert.Equal(new[] { 1, 31, 61 }, frames);
    }

    [Fact]
    public void Frozen_time_resumes_where_it_stopped()
    {
        var c = Make();
        c.Invoke("Fire", 0.5f);
        Frames(15);
        Time.timeScale = 0;
        Frames(100);
        Assert.Empty(c.Fired);
        Assert.True(c.IsInvoking("Fire"));
        Time.timeScale = 1;
        Frames(15);
        // 15 frames count before the freeze and 15 after it, and the 100 frozen ones add only to
        // the frame number: 15 + 100 + 15.
        Assert.Equal(new[] { 130 }, c.Fired);
        Assert.False(c.IsInvoking("Fire"));
    }

    [Fact]
    public void Cancel_stops_one_timer_or_all()
    {
        var c = Make();
        c.InvokeRepeating("Tick", 0.1f, 0.1f);
        c.Invoke("Fire", 0.2f);
        c.CancelInvoke("Fire");
        Assert.True(c.IsInvoking());
        Assert.False(c.IsInvoking("Fire"));
        Frames(30);
        Assert.Empty(c.Fired);
        // A tenth of a second is 6 frames, so ticks fall on frames 6, 12, 18, 24 and 30.
        Assert.Equal(5, c.Ticks.Count);
        c.CancelInvoke();
        Assert.False(c.IsInvoking());
        Frames(30);
        Assert.Equal(5, c.Ticks.Count);
    }

    [Fact]
    public void A_hidden_object_keeps_its_timers_and_loses_its_routines()
    {
        var c = Make();
        c.Invoke("Fire", 0.25f);
        var routine = c.StartCoroutine(c.EveryFrame());
        Frames(2);
        c.gameObject.SetActive(false);
        // Hiding ends the routine at once, without waiting for a frame.
        Assert.False(routine.IsRunning);
        Frames(20);
        Assert.Equal(new[] { 15 }, c.Fired); // fired while hidden
        Assert.Equal(new[] { 0, 1, 2 }, c.Steps); // the first step ran at once, before frame 1
        c.gameObject.SetActive(true);
        Frames(5);
        Assert.Equal(new[] { 0, 1, 2 }, c.Steps); // showing it again does not bring the routine back
        // a routine cannot start on a hidden object
        c.gameObject.SetActive(false);
        // The call still returns a routine object, one that is not running, so callers need no
        // null check here.
        Assert.False(c.StartCoroutine(c.EveryFrame()).IsRunning);
    }

    [Fact]
    public void Destroying_the_owner_ends_its_timers_and_routines()
    {
        var c = Make();
        c.InvokeRepeating("Tick", 0.1f, 0.1f);
        var routine = c.StartCoroutine(c.EveryFrame());
        Frames(6);
        EngineObject.Destroy(c.gameObject);
        Frames(1);
        // The counts are taken after the frame that carries out the destruction, so whatever still
        // ran in that frame does not disturb the comparison.
        int ticks = c.Ticks.Count, steps = c.Steps.Count;
        Frames(30);
        Assert.Equal((ticks, steps), (c.Ticks.Count, c.Steps.Count));
        Assert.False(c.IsInvoking());
        Assert.False(routine.IsRunning);
        // Shows that the engine dropped its own entries too, beyond merely no longer calling them.
        Assert.Equal((0, 0), (engine.LiveCounts.timers, engine.LiveCounts.routines));
    }

    private sealed class Chain : Behaviour
    {
        public readonly List<string> Log = new();

        public IEnumerator Outer()
        {
            Log.Add($"outer {Time.frameCount}");
            yield return Inner("nested", 2);           // an IEnumerator runs inside
            Log.Add($"after nested {Time.frameCount}");
            yield return StartCoroutine(Inner("started", 3)); // another routine is waited for
            Log.Add($"after started {Time.frameCount}");
        }

        /// <summary>
        /// Makes one entry per frame for the given number of frames and finishes on the one after,
        /// so 2 frames begun on frame 1 let the waiting routine go on at frame 3.
        /// </summary>
        private IEnumerator Inner(string name, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Log.Add($"{name} {Time.frameCount}");
                yield return null;
            }
        }
    }

    [Fact]
    public void A_routine_waits_for_nested_and_started_routines()
    {
        Chain? c = null;
        engine.AddScene("S", () => c = new GameObject("C").AddComponent<Chain>());
        engine.LoadSceneNow(0);
        Frames(1);
        c!.StartCoroutine(c.Outer());
        Frames(8);
        // No frame is lost at a handover: the inner routine makes its first entry on the frame it
        // is yielded, and the outer one resumes on the frame the inner one ends.
        Assert.Equal(new[] { "outer 1", "nested 1", "nested 2", "after nested 3", "started 3", "started 4", "started 5", "after started 6" }, c.Log);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_at_the_start_of_the_next_frame()
    {
        var c = Make();
        var ran = new List<int>();
        var t = new Thread(() => MainThread.Post(() => ran.Add(Time.frameCount)));
        t.Start();
        // Joining ensures the work is queued before the check that it has not run yet.
        t.Join();
        Assert.Empty(ran);
        Frames(1);
        Assert.Equal(new[] { 1 }, ran);
        // work posted by posted work waits for the frame after
        MainThread.Post(() => MainThread.Post(() => ran.Add(Time.frameCount)));
        Frames(2);
        // The outer action runs on frame 2 and queues the inner one, which has to wait for frame
        // 3; running it at once would let work that reposts itself hold up a frame forever.
        Assert.Equal(new[] { 1, 3 }, ran);
    }

    [Fact]
    public void A_stall_is_capped_and_runs_a_bounded_number_of_physics_steps()
    {
        var c = Make();
        Frames(1);
        int before = c.FixedSteps;
        // Five seconds at 60 physics steps a second would be 300 steps; the cap on the frame's
        // time keeps the count within 20.
        engine.RunFrame(5.0);
        Assert.Equal(Time.maximumDeltaTime, Time.deltaTime, 5);
        Assert.InRange(c.FixedSteps - before, 1, 20);
    }
}
