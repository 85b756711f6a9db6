/*
 * Checks the ITweenFX effects and the stack slide by running them frame by frame and comparing
 * positions, scales, colours and callback counts with expected values. Each test builds its own
 * LibraryScene, whose set-up callback creates the objects, so the captured variables are filled
 * only once the scene is constructed. Some effects return a routine that does nothing until
 * s.Host.StartCoroutine receives it; others, such as ScaleTo and PunchRotation, begin when called.
 * Frames then advance through s.Run or s.RunUntil, and the RunUntil predicate often doubles as a
 * sampler that records a value on each check. VectorNear supplies the tolerance where float
 * rounding rules out exact equality.
 */
using System.Collections;
using System.Numerics;

namespace Roomrise.Game.Tests.Library;

/// <summary>
/// The frame counts in these tests come from 60 frames a second: 0.1 s is 6 frames, 0.25 s is 15
/// and 0.5 s is 30. Changing a duration means changing the matching Run count or range as well.
/// </summary>
public sealed class TweenEffectTests
{
    /// <summary>
    /// Multiplies by pi/180 in float, so Sin(90) is 1 to float precision and the pop effect's
    /// expected scale becomes 2 + 1.2 = 3.2.
    /// </summary>
    private static float Sin(float degrees) => MathF.Sin(degrees * 0.017453292f);

    // ------------------------------------------------------------------ moves

    public static TheoryData<string> MoveKinds => new() { "Move", "MoveBy" };

    [Theory]
    [MemberData(nameof(MoveKinds))]
    public void Moves_end_at_the_target_with_z_zero_and_call_back_only_after_the_tween_ends(string kind)
    {
        // Starts at z = 7 so that a move which left z alone would miss the target, whose z is 0.
        GameObject obj = null!;
        var s = new LibraryScene(_ => obj = LibraryScene.Obj("Mover", new Vector3(3, 4, 7)));
        GameObject? called = null;
        int calls = 0;
        var routine = kind == "Move"
            ? ITweenFX.Move(obj, new Vector2(1, 1), new Vector2(5, -3), 0.5f, EaseType.linear, o => { called = o; calls++; })
            : ITweenFX.MoveBy(obj, new Vector2(2, -7), 0.5f, EaseType.linear, () => calls++);
        // Both kinds share one end point: Move is given (5, -3) outright, while MoveBy adds (2,
        // -7) to the start (3, 4) and arrives at the same place.
        var target = kind == "Move" ? new Vector3(5, -3, 0) : new Vector3(5, -3, 0);
        s.Run(3);
        Assert.Equal(new Vector3(3, 4, 7), obj.transform.localPosition); // not started: untouched
        s.Host.StartCoroutine(routine);
        if (kind == "Move") Assert.Equal(new Vector3(1, 1, 0), obj.transform.localPosition);
        // Fifteen frames are half of the 0.5 s tween, so the object has to be under way, short of
        // the target, and the callback must still be silent.
        s.Run(15);
        var mid = obj.transform.localPosition;
        Assert.NotEqual(target, mid);
        if (kind == "Move") Assert.Equal(0f, mid.Z); // Move puts z at 0 at once, MoveBy tweens it there
        Assert.Equal(0, calls);
        s.RunUntil(() => calls > 0, 40);
        Assert.Equal(target, obj.transform.localPosition);
        if (kind == "Move") Assert.Same(obj, called);
        // Another 30 frames, a whole tween's length, would expose a callback that fires a second
        // time.
        s.Run(30);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The mover stands at (9, 9, 9) and the guide at (-2, 6, 4), so any 9 left in the result shows
    /// a coordinate kept from the mover. Along x the path runs from (10, 6, 4) to (20, 6, 4); along
    /// y from (-2, 10, 4) to (-2, 20, 4).
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Axis_moves_take_the_other_coordinates_from_the_target_transform(bool alongX)
    {
        GameObject obj = null!, target = null!;
        var s = new LibraryScene(_ =>
        {
            obj = LibraryScene.Obj("Mover", new Vector3(9, 9, 9));
            target = LibraryScene.Obj("Guide", new Vector3(-2, 6, 4));
        });
        int done = 0;
        if (alongX) ITweenFX.MoveAlongXxis(obj, target.transform, 10, 20, 0.25f, EaseType.easeInQuad, () => done++);
        else ITweenFX.MoveAlongYxis(obj, target.transform, 10, 20, 0.25f, EaseType.easeInQuad, () => done++);
        var start = alongX ? new Vector3(10, 6, 4) : new Vector3(-2, 10, 4);
        var end = alongX ? new Vector3(20, 6, 4) : new Vector3(-2, 20, 4);
        Assert.Equal(start, obj.transform.localPosition); // set at once, before any frame
        // The 0.25 s tween needs 15 frames; the five extra leave room for its end to be noticed
        // and the callback to run.
        s.Run(20);
        Assert.Equal(end, obj.transform.localPosition);
        Assert.Equal(1, done);
    }

    // ------------------------------------------------------------------ scales

    [Fact]
    public void Pulse_grows_by_six_percent_then_returns_and_completes_after_both_halves()
    {
        GameObject obj = null!;
        var s = new LibraryScene(_ => obj = LibraryScene.Obj("Pulse"));
        int done = 0;
        float peak = 0;
        s.Host.StartCoroutine(ITweenFX.Pulse(obj, 2f, 0.25f, () => done++));
        Assert.Equal(new Vector3(2, 2, 1), obj.transform.localScale);
        // The predicate samples the scale on each check and keeps the largest, because the peak of
        // 2 * 1.06 = 2.12 exists only at the turn between the two halves and is gone when the
        // effect completes.
        int frames = s.RunUntil(() => { peak = MathF.Max(peak, obj.transform.localScale.X); return done > 0; });
        Assert.Equal(2 * 1.06f, peak, 4);
        Assert.Equal(new Vector3(2, 2, 1), obj.transform.localScale);
        Assert.InRange(frames, 30, 33); // two tweens of 15 frames and a frame each to notice their end
    }

    [Fact]
    public void ScaleTo_calls_the_action_first_then_sets_the_exact_end_scale()
    {
        GameObject obj = null!;
        var s = new LibraryScene(_ => obj = LibraryScene.Obj("Scaled"));
        Vector3 seenInAction = default;
        // The action has to see the finished scale of 3, and the 7 it writes must not survive.
        // That holds only if ScaleTo writes the end scale again after the action returns, so
        // swapping those two steps would fail the last assertion.
        ITweenFX.ScaleTo(obj, 0.5f, 3f, 0.2f, EaseType.easeOutBounce, () =>
        {
            seenInAction = obj.transform.localScale;
            obj.transform.localScale = new Vector3(7, 7, 7); // overwritten after the action
        });
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), obj.transform.localScale);
        s.Run(20);
        Assert.Equal(new Vector3(3, 3, 3), seenInAction);
        Assert.Equal(new Vector3(3, 3, 3), obj.transform.localScale);
    }

    [Fact]
    public void ScaleYTo_keeps_x_and_sets_z_to_one()
    {
        GameObject obj = null!;
        // Three different start values show what happens to each axis: x stays 4, y is replaced by
        // the 0 to 2 tween, and z drops from 6 to 1 at the call, before a frame has run.
        var s = new LibraryScene(_ => { obj = LibraryScene.Obj("Tall"); obj.transform.localScale = new Vector3(4, 5, 6); });
        int done = 0;
        ITweenFX.ScaleYTo(obj, 0, 2, 0.1f, EaseType.linear, () => done++);
        Assert.Equal(new Vector3(4, 0, 1), obj.transform.localScale);
        s.Run(10);
        Assert.Equal(new Vector3(4, 2, 1), obj.transform.localScale);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// A toScale of 0 means returning to the scale the object had at the start, as in the rows
    /// ending at 1.5 and 0.8. A non-zero toScale is itself the end scale, so the third row goes
    /// from 1 to 2.
    /// </summary>
    [Theory]
    // numFlips, toScale, start x scale, end scale
    [InlineData(1, 0f, 1.5f, 1.5f)]
    [InlineData(3, 0f, 0.8f, 0.8f)]
    [InlineData(2, 2f, 1f, 2f)]
    [InlineData(4, 1f, 0.3f, 1f)]
    public void FlipImage_closes_each_flip_to_zero_width_and_ends_at_the_promised_scale(int numFlips, float toScale, float start, float end)
    {
        GameObject obj = null!;
        var s = new LibraryScene(_ => { obj = LibraryScene.Obj("Card"); obj.transform.localScale = new Vector3(start, start, 1); });
        var mids = new List<(int flip, float x)>();
        int done = 0;
        // The mid-flip callback stores the flip index with the width at that moment. The indexes
        // must run 0, 1, 2 and so on without gaps, and each width must be exactly 0. The duration
        // grows with the flip count so that more flips do not mean shorter ones.
        s.Host.StartCoroutine(ITweenFX.FlipImage(obj, 0.4f * numFlips, i => mids.Add((i, obj.transform.localScale.X)), numFlips, toScale, () => done++));
        s.RunUntil(() => done > 0);
        Assert.Equal(Enumerable.Range(0, numFlips), mids.Select(m => m.flip));
        Assert.All(mids, m => Assert.Equal(0f, m.x));
        Assert.Equal(end, obj.transform.localScale.X, 4);
        Assert.Equal(end, obj.transform.localScale.Y, 4);
        Assert.Equal(1, done);
    }

    [Fact]
    public void FlipImage_with_no_flips_completes_at_its_first_step()
    {
        GameObject obj = null!;
        var s = new LibraryScene(_ => obj = LibraryScene.Obj("Card"));
        int done = 0, mids = 0;
        s.Host.StartCoroutine(ITweenFX.FlipImage(obj, 1f, _ => mids++, 0, 0, () => done++));
        // Checked before a frame runs: StartCoroutine carries a routine to its first yield, and
        // with zero flips the completion must already have happened by then. The scale stays at
        // one although toScale is 0.
        Assert.Equal((1, 0), (done, mids));
        Assert.Equal(Vector3.One, obj.transform.localScale);
    }

    public static TheoryData<bool, int, int, bool> Ripples => new()
    {
        // isIn, count, sId, scaleStartObj
        { true, 5, 2, false },
        { true, 4, 0, true },
        { false, 4, 3, false },
        { false, 6, 1, true },
        { true, 1, 0, false },
    };

    [Theory]
    [MemberData(nameof(Ripples))]
    public void Ripple_scales_ring_after_ring_from_the_start_object(bool isIn, int count, int sId, bool scaleStartObj)
    {
        var objs = new List<GameObject>();
        var s = new LibraryScene(_ => { for (int i = 0; i < count; i++) objs.Add(LibraryScene.Obj($"Dot {i}", new Vector3(i, 0, 0))); });
        var finished = new List<(int index, int frame)>();
        bool ended = false;
        // Yielding the effect from a wrapper makes its end visible: the line after the yield runs
        // only when the inner routine has finished.
        IEnumerator Wrapped()
        {
            yield return ITweenFX.RippleScaleAnimate(isIn, objs, sId, EaseType.linear, scaleStartObj, i => finished.Add((i, s.FrameCount)));
            ended = true;
        }
        s.Host.StartCoroutine(Wrapped());
        // When scaling in, the other objects must be hidden at zero scale as soon as the routine
        // starts, or they would show at full size until their ring's turn. The start object is
        // left out of this check.
        if (isIn) Assert.All(objs.Where((_, i) => i != sId), o => Assert.Equal(Vector3.Zero, o.transform.localScale));
        int endFrames = s.RunUntil(() => ended);
        // The number of rings is the distance from the start object to the farther end of the
        // list. With 6 objects and start 1 that is max(1, 4) = 4, so the routine should last 12 *
        // 5 = 60 frames, give or take one.
        int rings = Math.Max(sId, count - 1 - sId);
        // the start object's 0.2 s and then one 0.2 s wait per ring, 12 frames each
        Assert.InRange(endFrames, 12 * (rings + 1) - 1, 12 * (rings + 1) + 1);
        // The routine's end does not have to coincide with the last object's callback, so frames
        // go on until each object has reported.
        s.RunUntil(() => finished.Count == count);
        Assert.Equal(Enumerable.Range(0, count), finished.Select(f => f.index).OrderBy(i => i));
        // ordered by ring: each object ends no earlier than the ones nearer the start
        var byRing = finished.Where(f => f.index != sId).OrderBy(f => Math.Abs(f.index - sId)).Select(f => f.frame).ToList();
        // Comparing the list with its sorted copy demands frames that never decrease from ring to
        // ring. Equal frames pass, as two objects at the same distance on either side of the start
        // may end together.
        Assert.Equal(byRing.OrderBy(x => x), byRing);
        // The start object ends at 1.1 when it is scaled along with the rest and at 1 when it is
        // not; scaling out multiplies either by 0.
        float startEnd = (scaleStartObj ? 1.1f : 1f) * (isIn ? 1 : 0);
        for (int i = 0; i < count; i++)
            Assert.Equal(i == sId ? startEnd : isIn ? 1 : 0, objs[i].transform.localScale.X, 5);
    }

    // ------------------------------------------------------------------ self-driven effects

    /// <summary>Each self-driven effect with a zero duration, and the step at which it must call back.</summary>
    public static TheoryData<string, int> ZeroDurations => new()
    {
        { "FadeAlpha", 1 }, { "PopInPopOut", 1 },
        { "AxisPulse", 2 }, { "SimpleValueChange", 2 }, { "SinScaleY", 2 }, { "FadeAlphaInOut", 2 },
    };

    /// <summary>
    /// Step 1 means the callback has come by the time StartCoroutine returns, step 2 that it comes
    /// in the following frame. An effect that gains or loses a yield ahead of its completion
    /// changes step and fails here.
    /// </summary>
    [Theory]
    [MemberData(nameof(ZeroDurations))]
    public void A_zero_duration_ends_a_self_driven_effect_with_its_end_value_at_the_stated_step(string effect, int step)
    {
        Image image = null!;
        var s = new LibraryScene(sc =>
        {
            image = WidgetFactory.CreateImage("Img", sc.Canvas.transform, WidgetFactory.Center, Vector2.Zero, new Vector2(100, 100), new Color(1, 0.5f, 0.25f, 1));
            image.transform.localPosition = new Vector3(10, 20, 0);
            // Unequal x and y scales reveal which axis an effect reads. SinScaleY has to give back
            // (2, 3, 1), whereas PopInPopOut is expected to build both axes from the 2.
            image.transform.localScale = new Vector3(2, 3, 1);
        });
        var obj = image.gameObject;
        int done = 0;
        float last = float.NaN;
        var routine = effect switch
        {
            "FadeAlpha" => ITweenFX.FadeAlpha(obj, 0.2f, 0, () => done++),
            "PopInPopOut" => ITweenFX.PopInPopOut(obj.transform, 0, 0, 90, true, 1.2f, () => done++),
            "AxisPulse" => ITweenFX.AxisPulse(obj, new Vector3(0, 2, 0), 5, 0, () => done++),
            "SimpleValueChange" => ITweenFX.SimpleValueChange(4, 9, 0, v => last = v, () => done++),
            "SinScaleY" => ITweenFX.SinScaleY(obj, 0, () => done++),
            _ => ITweenFX.FadeAlphaInOut(image, 0, false, 0, null, () => done++),
        };
        s.Host.StartCoroutine(routine);
        Assert.Equal(step == 1 ? 1 : 0, done);
        s.Run(1);
        Assert.Equal(1, done);
        // Three idle frames confirm that a finished effect does not call back again.
        s.Run(3);
        Assert.Equal(1, done);
        switch (effect)
        {
            case "FadeAlpha": Assert.Equal(new Color(1, 0.5f, 0.25f, 0.2f), image.color); break;
            case "PopInPopOut": Assert.Equal(new Vector3(2 + 1.2f * Sin(90), 2 + 1.2f * Sin(90), 1), obj.transform.localScale); break;
            case "AxisPulse": Assert.Equal(new Vector3(10, 20, 0), obj.transform.localPosition, new VectorNear(1e-5f)); break;
            case "SimpleValueChange": Assert.Equal(9f, last); break;
            case "SinScaleY": Assert.Equal(new Vector3(2, 3, 1), obj.transform.localScale); break;
            default: Assert.Equal(0f, image.color.a); break;
        }
    }

    [Fact]
    public void FadeAlpha_goes_linearly_and_writes_the_exact_end_colour()
    {
        Image image = null!;
        var s = new LibraryScene(sc => image = WidgetFactory.CreateImage("Img", sc.Canvas.transform, WidgetFactory.Center, Vector2.Zero, new Vector2(10, 10), new Color(0.2f, 0.4f, 0.6f, 1)));
        int done = 0;
        s.Host.StartCoroutine(ITweenFX.FadeAlpha(image.gameObject, 0, 0.5f, () => done++));
        var seen = new List<float>();
        s.RunUntil(() => { seen.Add(image.color.a); return done > 0; });
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0), image.color);
        // The last two samples are left out because the exact end colour is checked separately
        // above. With 31 samples k runs from 0 to 28, and for k = 15 the alpha should be 1 - 15/30
        // = 0.5.
        for (int k = 0; k + 1 < seen.Count - 1; k++) Assert.Equal(1 - k / 30f, seen[k], 3); // t before the step: 0, 1/30, ...
        Assert.InRange(seen.Count, 30, 33);
    }

    [Fact]
    public void SinScaleY_swings_within_the_amplitude_and_settles_on_the_start_scale()
    {
        GameObject obj = null!;
        var s = new LibraryScene(_ => { obj = LibraryScene.Obj("Jelly"); obj.transform.localScale = new Vector3(1.5f, 2, 1); });
        int done = 0;
        float lo = float.MaxValue, hi = float.MinValue;
        int signChanges = 0;
        float prev = 0;
        s.Host.StartCoroutine(ITweenFX.SinScaleY(obj, 1f, () => done++));
        s.RunUntil(() =>
        {
            float d = obj.transform.localScale.Y - 2;
            lo = MathF.Min(lo, d);
            hi = MathF.Max(hi, d);
            // Offsets of 0.001 or less are ignored, so jitter around the rest scale adds no
            // crossings, and prev = 0 means no swing has been seen yet. For offsets 0.1, 0.0005,
            // -0.1 the middle one is skipped and one change is counted. The comparison must come
            // before prev is overwritten on the next line.
            if (MathF.Abs(d) > 1e-3f && MathF.Sign(d) != MathF.Sign(prev) && prev != 0) signChanges++;
            if (MathF.Abs(d) > 1e-3f) prev = d;
            Assert.Equal(1.5f, obj.transform.localScale.X);
            return done > 0;
        });
        Assert.InRange(hi, 0.05f, 0.3f);
        Assert.InRange(lo, -0.3f, -0.05f);
        Assert.InRange(signChanges, 7, 9); // 4.5 periods: about nine crossings
        Assert.Equal(new Vector3(1.5f, 2, 1), obj.transform.localScale);
    }

    [Fact]
    public void AxisPulse_moves_out_along_the_normalised_axis_by_up_to_max_and_back()
    {
        GameObject obj = null!;
        var s = new LibraryScene(_ => obj = LibraryScene.Obj("Kick", new Vector3(1, 1, 0)));
        int done = 0;
        float far = 0;
        // The axis (3, 4, 0) has length 5, so its unit vector is (0.6, 0.8, 0) and a maximum of 10
        // puts the farthest point at an offset of (6, 8, 0). Without normalising, the object would
        // travel five times as far.
        s.Host.StartCoroutine(ITweenFX.AxisPulse(obj, new Vector3(3, 4, 0), 10, 0.5f, () => done++));
        s.RunUntil(() =>
        {
            var off = obj.transform.localPosition - new Vector3(1, 1, 0);
            // This is the cross product of the offset with (3, 4), which is zero only on the axis
            // line: at (6, 8) it gives 6 * 4 - 8 * 3 = 0.
            Assert.Equal(0f, off.X * 4 - off.Y * 3, 3); // stays on the axis
            far = MathF.Max(far, off.Length());
            return done > 0;
        });
        // Sampling once a frame can miss the exact peak, so slightly less than 10 is accepted; the
        // upper bound allows only for rounding.
        Assert.InRange(far, 9.9f, 10.0001f);
        Assert.Equal(new Vector3(1, 1, 0), obj.transform.localPosition, new VectorNear(1e-4f));
    }

    [Fact]
    public void FadeAlphaInOut_from_the_half_starts_full_and_fires_halfway_after_t_passes_a_half()
    {
        Image image = null!;
        var s = new LibraryScene(sc => image = WidgetFactory.CreateImage("Img", sc.Canvas.transform, WidgetFactory.Center, Vector2.Zero, new Vector2(10, 10), new Color(1, 1, 1, 0.3f)));
        // The halfway callback copies the current step into half, and -1 would remain if it never
        // fired.
        int half = -1, done = 0;
        int step = 0;
        var alphas = new List<float>();
        s.Host.StartCoroutine(ITweenFX.FadeAlphaInOut(image, 1f, false, 0.5f, () => half = step, () => done++));
        alphas.Add(image.color.a);
        s.RunUntil(() => { step++; alphas.Add(image.color.a); return done > 0; });
        Assert.True(alphas[0] > 0.99f, $"starts at full alpha, not {alphas[0]}");
        for (int i = 1; i < alphas.Count; i++) Assert.True(alphas[i] <= alphas[i - 1] + 1e-6f, "fades out only");
        // t is summed in floats, one frame time a step (the first step runs at the start, before frame 1)
        int expected = 0;
        // Repeats the float additions instead of hard-coding a count. In exact arithmetic the loop
        // counts 30, since 30/60 still satisfies t <= 0.5, but rounding in the running sum can
        // decide that last comparison either way.
        for (float t = 1 / 60f; t <= 0.5f; t += 1 / 60f) expected++;
        Assert.Equal(expected, half);
        Assert.Equal(0f, image.color.a);
        Assert.Equal(1, done);
    }

    [Fact]
    public void FadeAlphaInOut_looping_swings_between_zero_and_one_every_1_8_s_and_never_ends()
    {
        Image image = null!;
        var s = new LibraryScene(sc => image = WidgetFactory.CreateImage("Img", sc.Canvas.transform, WidgetFactory.Center, Vector2.Zero, new Vector2(10, 10), Color.white));
        int calls = 0;
        // Looping overrides the other settings: the period is 1.8 s despite the duration of 0.1,
        // and the alpha begins near 0 despite the start value of 0.7. Both callbacks raise the
        // same counter, so a final 0 shows that neither ran.
        s.Host.StartCoroutine(ITweenFX.FadeAlphaInOut(image, 0.1f, true, 0.7f, () => calls++, () => calls++));
        Assert.True(image.color.a < 0.01f);
        var alphas = new List<float>();
        // 300 frames span more than two periods of 108, leaving 192 pairs of samples one period
        // apart, of which the loop below compares every seventeenth.
        for (int i = 0; i < 300; i++) { s.Run(1); alphas.Add(image.color.a); }
        Assert.All(alphas, a => Assert.InRange(a, 0f, 1f));
        Assert.True(alphas.Max() > 0.99f);
        // one period is 108 frames: the alpha one period later is the same
        for (int i = 0; i + 108 < alphas.Count; i += 17) Assert.Equal(alphas[i], alphas[i + 108], 2);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void SimpleValueChange_reports_a_linear_value_each_frame_and_ends_on_the_end_value()
    {
        var s = new LibraryScene();
        var values = new List<float>();
        int done = 0;
        s.Host.StartCoroutine(ITweenFX.SimpleValueChange(10, -20, 0.25f, values.Add, () => done++));
        s.RunUntil(() => done > 0);
        Assert.Equal(-20f, values[^1]);
        // The first reported value is already one step along, not the start value. Over 15 frames
        // each step is -2, so the values run 8, 6, 4 and so on; the last is left out here because
        // it must equal -20 exactly.
        for (int k = 0; k < values.Count - 1; k++) Assert.Equal(10 - 30 * (k + 1) / 15f, values[k], 3);
        Assert.Equal(1, done);
    }

    private sealed class Dial : Behaviour
    {
        public readonly List<float> Seen = new();
        /// <summary>
        /// Found by its name through the string "SetDial", so renaming it or changing its single
        /// float parameter breaks the GetValue test at run time, not at compile time.
        /// </summary>
        public void SetDial(float v) => Seen.Add(v);
    }

    [Fact]
    public void GetValue_calls_the_named_method_with_the_value_and_completes()
    {
        Dial dial = null!;
        var s = new LibraryScene(_ => dial = LibraryScene.Obj("Dial").AddComponent<Dial>());
        int done = 0;
        ITweenFX.GetValue(dial.gameObject, 2, 8, EaseType.linear, 0.5f, "SetDial", () => done++);
        s.Run(40);
        Assert.Equal(8f, dial.Seen[^1]);
        // Index 14 is the fifteenth of 30 steps, halfway from 2 to 8: 2 + 6 * 15/30 = 5.
        Assert.Equal(5f, dial.Seen[14], 3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void PunchRotation_turns_the_object_and_returns_it_to_rest()
    {
        GameObject obj = null!;
        // A resting angle of 10 instead of 0 tells a return to the object's own rotation apart
        // from a reset to zero.
        var s = new LibraryScene(_ => { obj = LibraryScene.Obj("Bell"); obj.transform.localRotation = 10; });
        ITweenFX.PunchRotation(obj, new Vector3(0, 0, 30), 0.5f);
        float most = 0;
        for (int i = 0; i < 40; i++) { s.Run(1); most = MathF.Max(most, MathF.Abs(obj.transform.localRotation - 10)); }
        Assert.True(most > 5, $"turned by {most}");
        Assert.Equal(10f, obj.transform.localRotation, 3);
    }

    // ------------------------------------------------------------------ the stack slide

    public static TheoryData<bool, bool, int> Stacks => new()
    {
        // isPopIn, isFromLeft, count
        { true, true, 4 }, { true, false, 4 }, { false, true, 3 }, { false, false, 3 }, { true, false, 1 }, { false, true, 1 },
    };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void The_stack_slide_moves_in_the_order_of_its_table_and_ends_when_the_last_has_arrived(bool isPopIn, bool isFromLeft, int count)
    {
        var objs = new List<GameObject>();
        var rest = new List<Vector3>();
        var s = new LibraryScene(_ =>
        {
            for (int i = 0; i < count; i++)
            {
                // Objects are created at z = 3 while their rest positions have z = 0, so the
                // comparisons below also show that the slide takes z from the rest list.
                objs.Add(LibraryScene.Obj($"Row {i}", new Vector3(i * 100, 50, 3)));
                rest.Add(new Vector3(i * 100, 50, 0));
            }
        });
        const float off = 400;
        bool ended = false;
        IEnumerator Wrapped()
        {
            yield return s.Host.XInOutStackAnimation(objs, rest, off, isPopIn, isFromLeft);
            ended = true;
        }
        s.Host.StartCoroutine(Wrapped());
        // Popping in starts 400 units off to the chosen side and ends at rest; popping out starts
        // at rest and ends 400 off, which is why endOffset below mirrors this expression.
        var startOffset = !isPopIn ? 0 : isFromLeft ? -off : off;
        // the first object has started its move; the others still stand where they were put
        bool fromEnd = isPopIn == isFromLeft;
        // Popping in from the left and popping out to the right run from the last index down, so
        // four rows go 3, 2, 1, 0. The other two combinations run upwards from 0.
        var order = Enumerable.Range(0, count).Select(i => fromEnd ? count - 1 - i : i).ToList();
        for (int k = 1; k < count; k++)
            Assert.Equal(rest[order[k]] + new Vector3(startOffset, 0, 0), objs[order[k]].transform.localPosition);

        var endOffset = isPopIn ? 0 : isFromLeft ? -off : off;
        var arrived = new Dictionary<int, int>();
        // Stores only the first frame in which an object comes within 0.001 of its end position.
        // Objects popping in recoil after arriving, and the ContainsKey test keeps that second
        // approach from overwriting the arrival frame.
        s.RunUntil(() =>
        {
            for (int i = 0; i < count; i++)
                if (!arrived.ContainsKey(i) && Vector3.Distance(objs[i].transform.localPosition, rest[i] + new Vector3(endOffset, 0, 0)) < 1e-3f)
                    arrived[i] = s.FrameCount;
            return ended;
        });
        Assert.Equal(count, arrived.Count);
        var arrivalOrder = arrived.OrderBy(a => a.Value).Select(a => a.Key).ToList();
        Assert.Equal(order, arrivalOrder);
        int lastArrival = arrived[order[^1]];
        // popping in, the last one recoils for 0.1 s after its arrival before the routine ends
        Assert.InRange(s.FrameCount - lastArrival, isPopIn ? 6 : 0, isPopIn ? 9 : 2);
        s.Run(30);
        for (int i = 0; i < count; i++) Assert.Equal(rest[i] + new Vector3(endOffset, 0, 0), objs[i].transform.localPosition, new VectorNear(1e-3f));
    }
}

/// <summary>Vectors equal within a tolerance per component.</summary>
internal sealed class VectorNear(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// A difference equal to the tolerance still counts as equal. A NaN component makes its
    /// comparison false, so such a vector matches nothing, itself included.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;
    /// <summary>
    /// Equality within a tolerance does not carry over: with 0.001, 0 matches 0.0008 and 0.0008
    /// matches 0.0016, yet 0 does not match 0.0016. A constant is therefore the simple way to give
    /// equal vectors equal hashes, at the price of one shared bucket.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
