/*
 * Holds the maths behind the tweens: a pure function from progress to eased progress, and a reader
 * that turns a loosely typed table value into a curve. Tables are read once, when a tween is
 * built, and an unreadable ease comes back as null so that the caller can log it and fall back to
 * its default. The curve is then evaluated on each update with the tween's progress, and the
 * caller scales the result between its start and target values. Nothing is kept between calls.
 */
namespace Roomrise.Engine.Tweening;

/// <summary>The ease curves: progress 0..1 in, eased progress out (may leave 0..1 for back, elastic, spring).</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the back curves leave the range: with this value easeInBack dips to about -0.1,
    /// near t = 0.42.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// Read by the punch curve alone; the elastic curves carry their periods inside their own
    /// formulas, so a change here leaves them as they are.
    /// </summary>
    private const float ElasticPeriod = 0.3f;

    public static float Evaluate(EaseType ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // the ends are exact for every curve, so a finished tween lands on its target
        if (t <= 0f) return 0f;
        // Punch must end on 0 here, so that a punched object finishes exactly at its rest angle.
        if (t >= 1f) return ease == EaseType.punch ? 0f : 1f;
        switch (ease)
        {
            case EaseType.easeInQuad: return t * t;
            case EaseType.easeOutQuad: return 1f - (1f - t) * (1f - t);
            case EaseType.easeInOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case EaseType.easeInCubic: return t * t * t;
            case EaseType.easeOutCubic: return 1f - Pow(1f - t, 3);
            // The in-out curves switch formula at t = 0.5, where both halves must give 0.5 or the
            // motion would jump: here 4 * 0.125 and 1 - 1 / 2.
            case EaseType.easeInOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(2f - 2f * t, 3) / 2f;
            case EaseType.easeInQuart: return Pow(t, 4);
            case EaseType.easeOutQuart: return 1f - Pow(1f - t, 4);
            case EaseType.easeInOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(2f - 2f * t, 4) / 2f;
            case EaseType.easeInQuint: return Pow(t, 5);
            case EaseType.easeOutQuint: return 1f - Pow(1f - t, 5);
            case EaseType.easeInOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(2f - 2f * t, 5) / 2f;
            case EaseType.easeInSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case EaseType.easeOutSine: return MathF.Sin(t * MathF.PI / 2f);
            case EaseType.easeInOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            // The raw formula gives 2^-10, about 0.001, at t = 0; only the early return above
            // makes the start exact.
            case EaseType.easeInExpo: return MathF.Pow(2f, 10f * t - 10f);
            case EaseType.easeOutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case EaseType.easeInOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case EaseType.easeInCirc: return 1f - MathF.Sqrt(1f - t * t);
            case EaseType.easeOutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case EaseType.easeInOutCirc:
                // The split also keeps the root real: 1 - 4t² is negative once t passes 0.5.
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - (2f - 2f * t) * (2f - 2f * t)) + 1f) / 2f;
            case EaseType.linear: return t;
            case EaseType.spring:
                // overshoots and settles on 1
                return (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
            case EaseType.easeInBounce: return 1f - BounceOut(1f - t);
            case EaseType.easeOutBounce: return BounceOut(t);
            case EaseType.easeInOutBounce:
                return t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f;
            case EaseType.easeInBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case EaseType.easeOutBack:
                {
                    float u = t - 1f;
                    return 1f + u * u * ((BackOvershoot + 1f) * u + BackOvershoot);
                }
            case EaseType.easeInOutBack:
                {
                    const float s = BackOvershoot * 1.525f;
                    return t < 0.5f
                        ? (2f * t) * (2f * t) * ((s + 1f) * 2f * t - s) / 2f
                        : ((2f * t - 2f) * (2f * t - 2f) * ((s + 1f) * (2f * t - 2f) + s) + 2f) / 2f;
                }
            case EaseType.easeInElastic:
                // The 10.75 shifts the sine to -1 at t = 1, so the growing swing arrives at 1.
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * MathF.PI / 3f));
            case EaseType.easeOutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case EaseType.easeInOutElastic:
                {
                    const float c = 2f * MathF.PI / 4.5f;
                    return t < 0.5f
                        ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c)) / 2f
                        : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c) / 2f + 1f;
                }
            // At t = 0.075, a quarter period, the sine is 1 and the other factors give 0.595 /
            // 0.55 * 0.925, about 1. The last factor, 1 - t, brings the swing down to 0 at the
            // end.
            case EaseType.punch:
                // a swing out to +1 that rings down to rest
                return MathF.Pow(2f, -10f * t) * MathF.Sin(t * 2f * MathF.PI / ElasticPeriod) / 0.55f * (1f - t);
            default: return t;
        }
    }

    private static float Pow(float v, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++) r *= v;
        return r;
    }

    /// <summary>
    /// Four arcs of one parabola, each shifted to its own low point. As n is d squared,
    /// neighbouring arcs meet at exactly 1: at t = 2 / d the second gives 0.25 + 0.75.
    /// </summary>
    private static float BounceOut(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>
    /// Reads an ease as a request gives it: the value itself, its number (any integer or floating type)
    /// or its name as text ("linear", case ignored). Null when it cannot be read.
    /// </summary>
    public static EaseType? Parse(object? value)
    {
        switch (value)
        {
            case null: return null;
            case EaseType e: return Enum.IsDefined(e) ? e : null;
            case string s:
                // Enum.TryParse accepts digits too, so numeric text is sent to FromNumber and its
                // range check: "21" gives linear.
                return Enum.TryParse<EaseType>(s.Trim(), ignoreCase: true, out var named) && Enum.IsDefined(named)
                       && !int.TryParse(s, out _) ? named : FromNumber(s);
            case int i: return FromInt(i);
            // The range is tested before narrowing; otherwise 4294967296 would wrap to 0 and read
            // as easeInQuad.
            case long l: return l is >= 0 and <= int.MaxValue ? FromInt((int)l) : null;
            case short sh: return FromInt(sh);
            case byte b: return FromInt(b);
            case float f: return f == MathF.Floor(f) ? FromInt((int)f) : null;
            case double d: return d == Math.Floor(d) && d is >= 0 and <= int.MaxValue ? FromInt((int)d) : null;
            default: return null;
        }

        static EaseType? FromNumber(string s) => int.TryParse(s.Trim(), out var n) ? FromInt(n) : null;
        // Relies on punch being the last member and the numbers having no gaps; a curve added
        // after it would be refused by number.
        static EaseType? FromInt(int n) => n >= 0 && n <= (int)EaseType.punch ? (EaseType)n : null;
    }
}
