/*
 * Checks tweens that are described by a table of keys and values, as a caller without typed
 * arguments would pass them. A scene holds one item under a shifted parent, with a component that
 * records the calls made to it by method name; tests start a request, run a counted number of 1/60
 * second frames and look at the recorded calls, the transform or the log. Bad requests are
 * expected to be logged and return null, while an unknown ease or key is only reported and the
 * tween still runs.
 */
using System.Collections;
using System.Numerics;
using static Roomrise.Engine.Tweening.TableTween;

namespace Roomrise.Engine.Tests.Tweening;

public class TableTweenTests
{
    /// <summary>A component whose methods a value request calls by name.</summary>
    private sealed class Gauge : Behaviour
    {
        public readonly List<float> Seen = new();
        /// <summary>
        /// NaN stands for never called, so the later comparison with 2.0 cannot pass by accident.
        /// </summary>
        public double LastDouble = double.NaN;
        public int Done;
        public void SetLevel(float v) => Seen.Add(v);
        /// <summary>
        /// Private and taking a double, so a request has to find non-public methods and convert its
        /// number to the parameter's type.
        /// </summary>
        private void SetPrecise(double v) => LastDouble = v;
        /// <summary>
        /// Takes no argument, which makes it valid for "oncomplete" but not for "onupdate"; the bad
        /// tables rely on that.
        /// </summary>
        public void Finished() => Done++;
    }

    private static (GameEngine engine, GameObject obj, Gauge gauge) Scene()
    {
        GameObject obj = null!;
        Gauge gauge = null!;
        var engine = EngineFixture.Start(() =>
        {
            var parent = new GameObject("Row");
            // The shifted parent makes local and world positions differ: the item at local x 1
            // stands at world x 101.
            parent.transform.position = new Vector3(100, 0, 0);
            obj = new GameObject("Item", parent.transform);
            obj.transform.localPosition = new Vector3(1, 2, 3);
            obj.transform.localScale = new Vector3(1, 1, 1);
            gauge = obj.AddComponent<Gauge>();
        });
        return (engine, obj, gauge);
    }

    [Fact]
    public void A_value_request_calls_the_named_method_every_frame_and_completes_once()
    {
        var (engine, obj, gauge) = Scene();
        using var _ = engine;
        int done = 0;
        // Half a second is 30 frames, hence 30 calls, the first with a thirtieth of the way and
        // the fifteenth with 5.
        ValueTo(obj, Hash("from", 0.0, "to", 10.0, "time", 0.5, "easetype", EaseType.linear, "onupdate", "SetLevel",
            "oncomplete", (Action)(() => done++)));
        ValueTo(obj, Hash("from", 1f, "to", 2f, "time", 0.25f, "onupdate", "SetPrecise", "oncomplete", "Finished"));
        engine.Run(30);
        Assert.Equal(30, gauge.Seen.Count);
        Assert.Equal(10f / 30f, gauge.Seen[0], 3);
        Assert.Equal(5f, gauge.Seen[14], 3);
        Assert.Equal(10f, gauge.Seen[^1]);
        Assert.Equal(2.0, gauge.LastDouble);
        // Runs well past the end to show that neither the updates nor the completion calls repeat.
        engine.Run(30);
        Assert.Equal(30, gauge.Seen.Count);
        Assert.Equal((1, 1), (done, gauge.Done));
    }

    [Theory]
    [InlineData(true, 5f, 2f, 3f)]    // local: the parent's space
    [InlineData(false, -95f, 2f, 3f)] // world: the parent stands at x = 100
    public void A_move_goes_to_the_position_in_local_or_world_space(bool islocal, float localX, float localY, float localZ)
    {
        var (engine, obj, _) = Scene();
        using var __ = engine;
        int done = 0;
        MoveTo(obj, Hash("position", new Vector3(5, 2, 3), "islocal", islocal, "time", 0.4, "easetype", "easeInOutQuad",
            "oncomplete", (Action)(() => done++)));
        // 12 of the 24 frames that 0.4 seconds take, so the item must still be on its way.
        engine.Run(12);
        Assert.NotEqual(new Vector3(localX, localY, localZ), obj.transform.localPosition);
        engine.Run(12);
        Assert.Equal(new Vector3(localX, localY, localZ), obj.transform.localPosition);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_scale_changes_the_named_components_only()
    {
        var (engine, obj, _) = Scene();
        using var __ = engine;
        obj.transform.localScale = new Vector3(2, 3, 4);
        // Ease 21 is linear, so halfway through the 12 frames y is near 3.09, between 3 and 3.18.
        // x and z are not in the table and must keep their own values, which differ from each
        // other so that a mix-up shows.
        ScaleTo(obj, Hash("y", 1.06 * 3, "time", 0.2f, "easetype", 21));
        engine.Run(6);
        var mid = obj.transform.localScale;
        Assert.Equal((2f, 4f), (mid.X, mid.Z));
        Assert.InRange(mid.Y, 3.01f, 3.17f);
        engine.Run(6);
        Assert.Equal(new Vector3(2, 3.18f, 4), obj.transform.localScale);
    }

    [Theory]
    [InlineData(EaseType.easeInQuad)]
    [InlineData(0)]
    [InlineData(0.0)]
    [InlineData("easeInQuad")]
    public void The_ease_may_come_as_value_number_or_name(object ease)
    {
        var (engine, obj, gauge) = Scene();
        using var _ = engine;
        ValueTo(obj, Hash("from", 0, "to", 1, "time", 1, "easetype", ease, "onupdate", "SetLevel"));
        engine.Run(30);
        // The quadratic ease is at 0.25 halfway, where a linear one would be at 0.5, so this tells
        // whether the given ease was used.
        Assert.Equal(0.25f, gauge.Seen[^1], 3);
    }

    /// <summary>
    /// Each row pairs a part of the expected log message with a table that has one thing wrong.
    /// </summary>
    public static TheoryData<string, Hashtable> BadTables => new()
    {
        { "names no method taking one number", new Hashtable { ["from"] = 0f, ["to"] = 1f, ["onupdate"] = "NoSuchMethod" } },
        { "names no method taking one number", new Hashtable { ["from"] = 0f, ["to"] = 1f, ["onupdate"] = "Finished" } },
        { "\"from\" and \"to\" must be numbers", new Hashtable { ["from"] = "zero", ["to"] = 1f } },
        { "needs \"position\" as a vector", new Hashtable { ["time"] = 1f } },
        { "\"time\" must be a number", new Hashtable { ["from"] = 0f, ["to"] = 1f, ["time"] = "long" } },
        { "neither an action nor a method", new Hashtable { ["from"] = 0f, ["to"] = 1f, ["oncomplete"] = "Nope" } },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_bad_table_is_logged_and_starts_nothing(string why, Hashtable table)
    {
        var (engine, obj, gauge) = Scene();
        using var _ = engine;
        var before = obj.transform.localPosition;
        // The table itself picks the request: the one without "from" goes to the move, which then
        // misses its position.
        var tween = table.ContainsKey("from") ? ValueTo(obj, table) : MoveTo(obj, table);
        // Long enough for a wrongly started tween to show itself in the recorded calls or the
        // position.
        engine.Run(90);
        Assert.Null(tween);
        Assert.Empty(gauge.Seen);
        Assert.Equal(before, obj.transform.localPosition);
        Assert.Contains(engine.DevLog.Lines, l => l.Contains("[error]") && l.Contains(why));
    }

    [Fact]
    public void An_unreadable_ease_falls_back_to_the_default_and_says_so()
    {
        var (engine, obj, gauge) = Scene();
        using var _ = engine;
        ValueTo(obj, Hash("from", 0, "to", 1, "time", 1, "easetype", "wobbly", "onupdate", "SetLevel", "colour", 3));
        engine.Run(30);
        // Compared with the default ease at the midpoint, so the test holds if the default is
        // changed.
        Assert.Equal(Easing.Evaluate(DefaultEase, 0.5f), gauge.Seen[^1], 3);
        Assert.Contains(engine.DevLog.Lines, l => l.Contains("unknown ease \"wobbly\""));
        Assert.Contains(engine.DevLog.Lines, l => l.Contains("unknown key \"colour\""));
    }

    [Fact]
    public void A_punch_rotation_swings_and_comes_back_to_rest()
    {
        var (engine, obj, _) = Scene();
        using var __ = engine;
        obj.transform.localRotation = 10;
        PunchRotation(obj, new Vector3(0, 0, 30), 0.5f);
        float most = 0;
        // Stops one frame short of the 30 that half a second takes, while the swing is still going
        // on.
        for (int i = 0; i < 29; i++)
        {
            engine.Run(1);
            most = MathF.Max(most, obj.transform.localRotation);
        }
        // From a start of 10, passing 30 means swinging more than 20 of the 30 degrees asked for.
        Assert.True(most > 30, $"the swing reached only {most}");
        engine.Run(2);
        // An exact comparison, because a leftover would add up over repeated punches.
        Assert.Equal(10f, obj.transform.localRotation);
    }

    [Fact]
    public void A_delay_holds_the_start_and_counts_towards_the_end()
    {
        var (engine, obj, gauge) = Scene();
        using var _ = engine;
        ValueTo(obj, Hash("from", 3, "to", 4, "time", 0.5, "delay", 0.5, "easetype", "linear", "onupdate", "SetLevel"));
        // The delay ends at frame 30, and until then not even the start value may be passed on.
        engine.Run(29);
        Assert.Empty(gauge.Seen);
        // Brings the total to 60 frames, delay and run time together, so the end value must have
        // arrived.
        engine.Run(31);
        Assert.Equal(4f, gauge.Seen[^1]);
    }
}
