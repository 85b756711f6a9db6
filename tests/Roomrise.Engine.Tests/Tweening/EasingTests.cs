/*
 * Checks the easing curves by value and by shape, and how an ease is read from loosely typed
 * input. One table lists the eases with their value at the midpoint and a shape; a first test
 * holds that table against the enum, and a theory runs every row through the same end checks and
 * then the check its shape selects.
 */
namespace Roomrise.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Selects the branch of the switch in the shape test, so a row's shape decides which
    /// properties are checked.
    /// </summary>
    public enum Shape
    {
        In,          // rises slowly, then fast: below the straight line, never leaves 0..1
        Out,         // rises fast, then slowly: above the straight line, never leaves 0..1
        InOut,       // symmetric about the middle
        Linear,
        Undershoot,  // dips below 0 first (back, elastic in)
        Overshoot,   // passes 1 before it settles (back, elastic out, spring)
        Bounces,     // stays in 0..1 but turns back on itself
        Rests,       // starts and ends at 0 (punch)
    }

    /// <summary>
    /// Each row gives the ease, its value at progress 0.5 and its shape. NaN means the midpoint is
    /// not checked. The powers can be worked out by hand: easeInQuint is 0.5 to the fifth, 0.03125,
    /// and easeOutQuint is 1 minus that. Rows must stay in the enum's numeric order. easeInOutBack
    /// and easeInOutElastic count as InOut because that shape asks only for symmetry, not for
    /// staying in 0..1.
    /// </summary>
    public static TheoryData<EaseType, float, Shape> Eases => new()
    {
        { EaseType.easeInQuad, 0.25f, Shape.In },
        { EaseType.easeOutQuad, 0.75f, Shape.Out },
        { EaseType.easeInOutQuad, 0.5f, Shape.InOut },
        { EaseType.easeInCubic, 0.125f, Shape.In },
        { EaseType.easeOutCubic, 0.875f, Shape.Out },
        { EaseType.easeInOutCubic, 0.5f, Shape.InOut },
        { EaseType.easeInQuart, 0.0625f, Shape.In },
        { EaseType.easeOutQuart, 0.9375f, Shape.Out },
        { EaseType.easeInOutQuart, 0.5f, Shape.InOut },
        { EaseType.easeInQuint, 0.03125f, Shape.In },
        { EaseType.easeOutQuint, 0.96875f, Shape.Out },
        { EaseType.easeInOutQuint, 0.5f, Shape.InOut },
        { EaseType.easeInSine, 1f - MathF.Sqrt(0.5f), Shape.In },
        { EaseType.easeOutSine, MathF.Sqrt(0.5f), Shape.Out },
        { EaseType.easeInOutSine, 0.5f, Shape.InOut },
        { EaseType.easeInExpo, 0.03125f, Shape.In },
        { EaseType.easeOutExpo, 0.96875f, Shape.Out },
        { EaseType.easeInOutExpo, 0.5f, Shape.InOut },
        { EaseType.easeInCirc, 1f - MathF.Sqrt(0.75f), Shape.In },
        { EaseType.easeOutCirc, MathF.Sqrt(0.75f), Shape.Out },
        { EaseType.easeInOutCirc, 0.5f, Shape.InOut },
        { EaseType.linear, 0.5f, Shape.Linear },
        { EaseType.spring, float.NaN, Shape.Overshoot },
        { EaseType.easeInBounce, 0.234375f, Shape.Bounces },
        { EaseType.easeOutBounce, 0.765625f, Shape.Bounces },
        { EaseType.easeInOutBounce, 0.5f, Shape.Bounces },
        { EaseType.easeInBack, -0.0876975f, Shape.Undershoot },
        { EaseType.easeOutBack, 1.0876975f, Shape.Overshoot },
        { EaseType.easeInOutBack, 0.5f, Shape.InOut },
        { EaseType.easeInElastic, float.NaN, Shape.Undershoot },
        { EaseType.easeOutElastic, float.NaN, Shape.Overshoot },
        { EaseType.easeInOutElastic, 0.5f, Shape.InOut },
        { EaseType.punch, float.NaN, Shape.Rests },
    };

    [Fact]
    public void The_table_covers_every_ease_in_its_numbered_order()
    {
        var listed = Eases.Select(row => (EaseType)row[0]).ToArray();
        // Enum.GetValues returns the values sorted by number, so a missing, extra or misplaced row
        // fails here.
        Assert.Equal(Enum.GetValues<EaseType>(), listed);
        // The numbers are pinned because an ease may be given as a plain number; inserting a value
        // in the middle of the enum would silently change what existing numbers mean.
        Assert.Equal(21, (int)EaseType.linear);
        Assert.Equal(27, (int)EaseType.easeOutBack);
        Assert.Equal(32, (int)EaseType.punch);
    }

    [Theory]
    [MemberData(nameof(Eases))]
    public void Every_ease_at_0_half_and_1_and_its_shape(EaseType ease, float atHalf, Shape shape)
    {
        float F(float t) => Easing.Evaluate(ease, t);
        // The ends are compared without a tolerance, so that an animation lands exactly on its
        // start and end values.
        Assert.Equal(0f, F(0f));
        Assert.Equal(shape == Shape.Rests ? 0f : 1f, F(1f));
        if (!float.IsNaN(atHalf)) Assert.Equal(atHalf, F(0.5f), 4);
        // out of range progress is held at the ends
        Assert.Equal(F(0f), F(-0.5f));
        Assert.Equal(F(1f), F(1.5f));

        // Progress from 0.005 to 0.995; the ends are left out because they are checked exactly
        // above.
        var samples = Enumerable.Range(1, 199).Select(i => i / 200f).ToArray();
        var values = samples.Select(F).ToArray();
        // Compares each sample with the next one, allowing a millionth of fall for float rounding.
        bool monotonic = values.Zip(values.Skip(1), (a, b) => b >= a - 1e-6f).All(x => x);
        switch (shape)
        {
            case Shape.In:
                Assert.True(monotonic);
                Assert.All(samples, t => Assert.InRange(F(t), 0f, t + 1e-6f));
                break;
            case Shape.Out:
                Assert.True(monotonic);
                Assert.All(samples, t => Assert.InRange(F(t), t - 1e-6f, 1f));
                break;
            case Shape.InOut:
                // The curve must be its own mirror image about the middle: easeInOutQuad gives
                // 0.125 at 0.25 and 0.875 at 0.75, which add up to 1.
                Assert.All(samples, t => Assert.Equal(1f, F(t) + F(1f - t), 4));
                break;
            case Shape.Linear:
                Assert.All(samples, t => Assert.Equal(t, F(t), 6));
                break;
            case Shape.Undershoot:
                Assert.True(values.Min() < -0.01f);
                Assert.True(values.Max() <= 1f);
                break;
            case Shape.Overshoot:
                Assert.True(values.Max() > 1.01f);
                Assert.True(values.Min() >= 0f);
                break;
            case Shape.Bounces:
                // It has to fall somewhere, which tells a bounce from a plain ease, yet never
                // leave the range.
                Assert.False(monotonic);
                Assert.All(values, v => Assert.InRange(v, 0f, 1f));
                break;
            case Shape.Rests:
                Assert.True(values.Max() > 0.5f);
                Assert.True(Math.Abs(values[^1]) < 0.05f); // rung down to rest by the end
                break;
        }
    }

    /// <summary>
    /// Whole numbers of several types, names in any letter case with spaces around them, and digits
    /// in a string are accepted. Anything else gives null instead of a guess: 33 is one past the
    /// last value, 32, and 2.5 is not rounded.
    /// </summary>
    [Theory]
    [InlineData(EaseType.easeOutBack, EaseType.easeOutBack)]
    [InlineData(27, EaseType.easeOutBack)]
    [InlineData(27L, EaseType.easeOutBack)]
    [InlineData(21.0, EaseType.linear)]
    [InlineData(21f, EaseType.linear)]
    [InlineData("linear", EaseType.linear)]
    [InlineData("EaseInOutSine", EaseType.easeInOutSine)]
    [InlineData(" punch ", EaseType.punch)]
    [InlineData("0", EaseType.easeInQuad)]
    [InlineData("slowly", null)]
    [InlineData(33, null)]
    [InlineData(-1, null)]
    [InlineData(2.5, null)]
    [InlineData("99", null)]
    [InlineData(null, null)]
    public void An_ease_is_read_from_its_value_number_or_name(object? given, EaseType? expected)
    {
        Assert.Equal(expected, Easing.Parse(given));
    }
}
