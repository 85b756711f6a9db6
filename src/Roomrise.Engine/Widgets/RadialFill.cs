using System.Numerics;

namespace Roomrise.Engine.Widgets;

/// <summary>
/// The outline of a radially filled rectangle: the points where the sweep starts, every corner it passes
/// and where it ends, all on the rectangle's edge. With the centre they make a fan of triangles whose
/// outer sides lie along the edges, so the filled part is exact.
/// </summary>
public static class RadialFill
{
    /// <summary>At most this many points: start, four corners (five when a full sweep passes one twice), end.</summary>
    public const int MaxPoints = 8;

    /// <summary>Writes the outline into <paramref name="points"/> (room for <see cref="MaxPoints"/>) and returns how many.</summary>
    public static int Outline(Rect r, int origin, bool clockwise, float fill, Span<Vector2> points)
    {
        fill = Math.Clamp(fill, 0f, 1f);
        float start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float end = start + fill * 360f * (clockwise ? -1f : 1f);
        float hw = r.width / 2, hh = r.height / 2;
        if (hw <= 0 || hh <= 0 || fill <= 0) return 0;

        Span<float> angles = stackalloc float[MaxPoints];
        int n = 0;
        angles[n++] = start;
        float corner = MathF.Atan2(hh, hw) * Mathf.Rad2Deg;
        float lo = MathF.Min(start, end), hi = MathF.Max(start, end);
        Span<float> passed = stackalloc float[MaxPoints];
        int m = 0;
        Span<float> corners = stackalloc float[] { corner, 180 - corner, 180 + corner, 360 - corner };
        for (int turn = -1; turn <= 1; turn++)
        {
            foreach (var a in corners)
            {
                float ang = a + turn * 360f;
                if (ang > lo && ang < hi && m < MaxPoints - 2) passed[m++] = ang;
            }
        }
        passed[..m].Sort();
        if (clockwise) passed[..m].Reverse();
        foreach (var a in passed[..m]) angles[n++] = a;
        angles[n++] = end;

        var c = r.center;
        for (int i = 0; i < n; i++)
        {
            float rad = angles[i] * Mathf.Deg2Rad;
            float cx = MathF.Cos(rad), sy = MathF.Sin(rad);
            // how far along the ray the edge lies
            float k = MathF.Min(MathF.Abs(cx) > 1e-6f ? hw / MathF.Abs(cx) : float.MaxValue,
                                MathF.Abs(sy) > 1e-6f ? hh / MathF.Abs(sy) : float.MaxValue);
            points[i] = new Vector2(c.X + cx * k, c.Y + sy * k);
        }
        return n;
    }
}
