/*
 * Checks how animators play clips: on a trigger, on a direct Play, or from a default clip, and
 * when the animation world stops and resumes stepping them. Each test builds its scene through
 * EngineFixture.Start, sets something off, runs a number of headless frames and reads the
 * transforms. The frame counts carry the meaning: 60 frames are one second, and a trigger spends
 * one frame being taken and showing time 0. So 16 frames after a trigger the clip stands at 0.25
 * s.
 */
using System.Numerics;

namespace Roomrise.Engine.Tests.Drawing;

public class AnimatorTests
{
    // a door that closes: its panel grows from 0 to 1 high in 0.5 s and its bolt slides in
    private static (GameEngine engine, Animator anim, Transform panel, Transform bolt, List<float> seen) Door()
    {
        // Assigned inside the scene builder, which runs while Start loads the scene, so they are
        // set by the time the tuple is returned.
        Animator anim = null!;
        Transform panel = null!, bolt = null!;
        var seen = new List<float>();
        var engine = EngineFixture.Start(() =>
        {
            var door = new GameObject("Door");
            panel = new GameObject("Panel").transform;
            panel.SetParent(door.transform, false);
            // Flat from the start, so a height of 0 before the trigger means that nothing has
            // played.
            panel.localScale = new Vector3(1, 0, 1);
            bolt = new GameObject("Bolt").transform;
            bolt.SetParent(panel, false);
            anim = door.AddComponent<Animator>();
            // Track paths are relative to the animator's object, so the bolt is reached through
            // its parent as "Panel/Bolt". Its first key is at 0.25 s; until then a playing clip
            // holds it at 2.
            var close = new AnimationClip("Close")
                .Add(new AnimationTrack("Panel", AnimatedProperty.LocalScaleY, new Keyframe(0, 0), new Keyframe(0.5f, 1)))
                .Add(new AnimationTrack("Panel/Bolt", AnimatedProperty.LocalPositionX, new Keyframe(0.25f, 2), new Keyframe(0.5f, 0)));
            // Records the normalised time, which runs from 0 to 1 whatever the clip's length.
            close.onUpdate = (_, t) => seen.Add(t);
            anim.AddTrigger("CloseDoor", close);
        });
        return (engine, anim, panel, bolt, seen);
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(0f, 0f)]
    public void A_trigger_runs_its_clip_in_scaled_time(float timeScale, float scaleAfterQuarterSecond)
    {
        var (engine, anim, panel, bolt, _) = Door();
        engine.Run(3);
        Assert.Equal(0f, panel.localScale.Y);
        Assert.Equal(0f, bolt.localPosition.X); // nothing plays before the trigger

        Time.timeScale = timeScale;
        anim.SetTrigger("CloseDoor");
        engine.Run(1);  // the trigger is taken: first frame of the clip
        Assert.Equal("Close", anim.currentClip?.name);
        engine.Run(15); // a quarter of a second of real time
        // 15 frames are 0.25 s of real time. At half speed the clip stands at 0.125 s of its 0.5
        // s, a height of 0.25; at speed 0 it stays on its first key.
        Assert.Equal(scaleAfterQuarterSecond, panel.localScale.Y, 3);
        Assert.Equal(2f, bolt.localPosition.X, 3); // the bolt waits for its first key
    }

    [Theory]
    [InlineData("trigger")]
    [InlineData("play")]
    [InlineData("default")]
    [InlineData("trigger while hidden")]
    public void An_animator_idle_for_long_plays_again_when_given_something_to_do(string how)
    {
        var (engine, anim, panel, _, _) = Door();
        // Ten seconds with nothing to play, long enough for the animator to have dropped out of
        // stepping.
        engine.Run(600); // idle: nothing to step
        // The same curve as the door's own clip, so that all the cases share the heights expected
        // below.
        var grow = new AnimationClip("Grow")
            .Add(new AnimationTrack("Panel", AnimatedProperty.LocalScaleY, new Keyframe(0, 0), new Keyframe(0.5f, 1)));
        switch (how)
        {
            case "trigger": anim.SetTrigger("CloseDoor"); break;
            case "play": anim.Play(grow); break;
            case "default": anim.defaultClip = grow; break;
            case "trigger while hidden":
                // Hidden first and triggered afterwards: the trigger has to be remembered through
                // 30 frames in which the animator does not run.
                anim.gameObject.SetActive(false);
                anim.SetTrigger("CloseDoor");
                engine.Run(30);
                Assert.Equal(0f, panel.localScale.Y); // hidden, it waits
                anim.gameObject.SetActive(true);
                break;
        }
        engine.Run(how == "play" ? 15 : 16); // a trigger or a default clip is taken at the next step, then a quarter of a second
        Assert.Equal(0.5f, panel.localScale.Y, 3);
        // 45 frames or so in all, past the 30 that the clip lasts, so the panel rests on its last
        // key.
        engine.Run(30);
        Assert.Equal(1f, panel.localScale.Y, 3);
    }

    [Fact]
    public void A_clip_ends_on_its_last_frame_and_can_be_triggered_again()
    {
        var (engine, anim, panel, bolt, seen) = Door();
        anim.SetTrigger("CloseDoor");
        // One second, twice the clip's length, so it has ended well before the checks.
        engine.Run(60);
        Assert.Equal(1f, panel.localScale.Y);
        Assert.Equal(0f, bolt.localPosition.X);
        Assert.False(anim.isPlaying);
        Assert.Equal(0f, seen[0]);
        Assert.Equal(1f, seen[^1]);
        // Pairs each recorded time with the one after it; equal neighbours are allowed.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First), "normalised time only grows");

        // Moved off the last key by hand, so the 0 read one frame later can only come from the
        // clip starting over.
        panel.localScale = new Vector3(1, 0.2f, 1);
        anim.SetTrigger("CloseDoor");
        engine.Run(1);
        Assert.Equal(0f, panel.localScale.Y);
    }

    [Fact]
    public void Animators_whose_clips_ended_are_no_longer_stepped_and_wake_for_the_next_trigger()
    {
        // a tower's worth of doors, each shut once as the character passes: the step must not grow with them
        var doors = new List<(Animator anim, Transform panel)>();
        var engine = EngineFixture.Start(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                var door = new GameObject("Door" + i);
                var panel = new GameObject("Panel").transform;
                panel.SetParent(door.transform, false);
                var anim = door.AddComponent<Animator>();
                anim.AddTrigger("CloseDoor", new AnimationClip("Close")
                    .Add(new AnimationTrack("Panel", AnimatedProperty.LocalScaleY, new Keyframe(0, 0), new Keyframe(0.5f, 1))));
                doors.Add((anim, panel));
            }
        });
        var world = engine.GetSystem<AnimationWorld>();
        foreach (var (anim, _) in doors) anim.SetTrigger("CloseDoor");
        // One frame is enough to take the triggers, and all 50 clips are then under way.
        engine.Run(1);
        Assert.Equal(doors.Count, world.BusyAnimatorCount);
        // The clip needs 30 frames after its first; 40 leave room for the animators to be let go.
        engine.Run(40);
        Assert.Equal(0, world.BusyAnimatorCount);
        Assert.All(doors, d => Assert.Equal(1f, d.panel.localScale.Y)); // each holds its last frame

        doors[7].panel.localScale = new Vector3(1, 0.3f, 1);
        doors[7].anim.SetTrigger("CloseDoor");
        // One frame to take the trigger and 15 to reach half height. A busy count of 1 also shows
        // that the other 49 doors were not woken.
        engine.Run(16);
        Assert.Equal(1, world.BusyAnimatorCount);
        Assert.Equal(0.5f, doors[7].panel.localScale.Y, 3);
        engine.Run(30);
        Assert.Equal(0, world.BusyAnimatorCount);
        Assert.Equal(1f, doors[7].panel.localScale.Y);
    }

    [Theory]
    [InlineData(true, 1)]  // a looping default clip plays on for ever
    [InlineData(false, 0)] // a default clip that does not loop ends like any other
    public void An_animator_with_a_default_clip_is_stepped_while_that_clip_has_frames_to_show(bool loop, int busyAtEnd)
    {
        Animator anim = null!;
        var engine = EngineFixture.Start(() =>
        {
            anim = new GameObject("Skin").AddComponent<Animator>();
            // A null path means the animator's own object, whose rotation is read below. The clip
            // turns it 90 degrees in one second.
            anim.defaultClip = new AnimationClip("Idle") { loop = loop }
                .Add(new AnimationTrack(null, AnimatedProperty.LocalRotation, new Keyframe(0, 0), new Keyframe(1, 90)));
            anim.AddTrigger("Blink", new AnimationClip("Blink")
                .Add(new AnimationTrack(null, AnimatedProperty.LocalPositionX, new Keyframe(0, 0), new Keyframe(0.2f, 1))));
        });
        var world = engine.GetSystem<AnimationWorld>();
        // Half a second in, so the trigger interrupts the default clip before even the one that
        // does not loop has ended.
        engine.Run(30);
        anim.SetTrigger("Blink");
        // The blink lasts 0.2 s, about 12 frames, which leaves some 8 for the default clip to take
        // over again.
        engine.Run(20); // the blink ends: back to the default clip, from its start
        Assert.Equal(1, world.BusyAnimatorCount);
        Assert.Equal("Idle", anim.currentClip?.name);
        // Two more seconds, longer than the one-second clip: without looping it must have ended.
        engine.Run(120);
        Assert.Equal(busyAtEnd, world.BusyAnimatorCount);
        float before = anim.transform.localRotation;
        // Ten frames turn a looping clip by about 15 degrees, far from a full round, so the
        // rotation cannot come back to the same value.
        engine.Run(10);
        if (loop) Assert.NotEqual(before, anim.transform.localRotation); // still turning
        else Assert.Equal(90f, anim.transform.localRotation, 3); // held on its last frame
    }

    [Fact]
    public void An_unknown_trigger_is_logged_and_a_hidden_animator_waits()
    {
        var (engine, anim, panel, _, _) = Door();
        // The door only knows "CloseDoor". The fixture's engine throws on exceptions, so this also
        // shows that an unknown name is a logged error and not an exception.
        anim.SetTrigger("OpenDoor");
        engine.Run(10);
        Assert.Null(anim.currentClip);
        Assert.Contains(engine.DevLog.Lines, l => l.StartsWith("[error]") && l.Contains("\"OpenDoor\""));

        anim.SetTrigger("CloseDoor");
        // Hidden before a frame has run, so the trigger is set but not yet taken. After waking,
        // the clip must start from its beginning and reach half height in 16 frames.
        anim.gameObject.SetActive(false);
        engine.Run(30);
        Assert.Equal(0f, panel.localScale.Y);
        anim.gameObject.SetActive(true);
        engine.Run(16);
        Assert.Equal(0.5f, panel.localScale.Y, 3);
    }

    [Fact]
    public void A_looping_default_clip_plays_on_its_own_and_comes_back_after_a_trigger()
    {
        Animator anim = null!;
        var engine = EngineFixture.Start(() =>
        {
            anim = new GameObject("Skin").AddComponent<Animator>();
            anim.defaultClip = new AnimationClip("Idle") { loop = true }
                .Add(new AnimationTrack(null, AnimatedProperty.LocalRotation, new Keyframe(0, 0), new Keyframe(1, 90)));
            anim.AddTrigger("RevivedTrigger", new AnimationClip("Revived")
                .Add(new AnimationTrack(null, AnimatedProperty.SpriteAlpha, new Keyframe(0, 0), new Keyframe(0.2f, 1))));
            // Added after the clip that drives its alpha, so the track has to find the renderer
            // later than AddTrigger.
            anim.gameObject.AddComponent<SpriteRenderer>();
        });
        // The first frame shows time 0, so 91 frames reach 1.5 s. That is half way through the
        // second round: 45 degrees.
        engine.Run(91); // 1.5 s into a 1 s loop
        Assert.Equal(45f, anim.transform.localRotation, 1);
        anim.SetTrigger("RevivedTrigger");
        engine.Run(1);
        Assert.Equal(0f, anim.GetComponent<SpriteRenderer>()!.color.a);
        engine.Run(20);
        // The clip of 0.2 s is over within 20 frames. Its alpha stays at 1 because the default
        // clip that returns only drives the rotation.
        Assert.Equal(1f, anim.GetComponent<SpriteRenderer>()!.color.a);
        Assert.Equal("Idle", anim.currentClip?.name);
    }
}
