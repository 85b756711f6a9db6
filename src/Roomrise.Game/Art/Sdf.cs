using System.Numerics;

namespace Roomrise.Game.Art;

/// <summary>A shape as a signed distance: negative inside, positive outside, in sprite units.</summary>
internal delegate float Sdf(Vector2 p);

/// <summary>
/// Signed-distance shapes for the artwork. Painting from distances gives every edge exactly one pixel
/// of anti-aliasing at any texture size, which keeps the flat look crisp.
/// </summary>
internal static class Shapes
{
    public static Sdf Circle(float x, float y, float r) => p => Vector2.Distance(p, new Vector2(x, y)) - r;

    /// <summary>A box of half size (hx, hy) with corners rounded by r, turned by angle degrees.</summary>
    public static Sdf Box(float x, float y, float hx, float hy, float r = 0f, float angle = 0f)
    {
        var c = new Vector2(x, y);
        float a = -angle * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        r = MathF.Min(r, MathF.Min(hx, hy));
        return p =>
        {
            var d = p - c;
            var q = new Vector2(MathF.Abs(d.X * cos - d.Y * sin), MathF.Abs(d.X * sin + d.Y * cos)) - new Vector2(hx - r, hy - r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        };
    }

    /// <summary>A line from a to b with round ends, r its half width.</summary>
    public static Sdf Segment(float ax, float ay, float bx, float by, float r)
    {
        var a = new Vector2(ax, ay); var ba = new Vector2(bx, by) - a;
        float len2 = MathF.Max(ba.LengthSquared(), 1e-12f);
        return p =>
        {
            var pa = p - a;
            float h = Math.Clamp(Vector2.Dot(pa, ba) / len2, 0f, 1f);
            return (pa - ba * h).Length() - r;
        };
    }

    /// <summary>An ellipse (distance approximated; exact on circles, close enough for small features).</summary>
    public static Sdf Ellipse(float x, float y, float rx, float ry) => p =>
    {
        var q = new Vector2((p.X - x) / rx, (p.Y - y) / ry);
        return (q.Length() - 1f) * MathF.Min(rx, ry);
    };

    /// <summary>Any simple polygon, corners in order.</summary>
    public static Sdf Polygon(params Vector2[] v)
    {
        var pts = (Vector2[])v.Clone();
        return p =>
        {
            float d = Vector2.DistanceSquared(p, pts[0]); float s = 1f;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i, i++)
            {
                var e = pts[j] - pts[i]; var w = p - pts[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
                d = MathF.Min(d, b.LengthSquared());
                bool c1 = p.Y >= pts[i].Y, c2 = p.Y < pts[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d);
        };
    }

    /// <summary>A regular polygon of n corners around (x, y), radius r to the corners, first corner at angle degrees.</summary>
    public static Sdf Regular(float x, float y, int n, float r, float angle = 90f, float round = 0f) =>
        Round(Polygon(RegularPoints(x, y, n, r - round, angle)), round);

    public static Vector2[] RegularPoints(float x, float y, int n, float r, float angle = 90f)
    {
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = (angle + 360f * i / n) * MathF.PI / 180f;
            pts[i] = new Vector2(x + r * MathF.Cos(a), y + r * MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>A star of n points: outer radius r1, inner r2.</summary>
    public static Sdf Star(float x, float y, int n, float r1, float r2, float angle = 90f, float round = 0f)
    {
        var pts = new Vector2[n * 2];
        for (int i = 0; i < n * 2; i++)
        {
            float a = (angle + 180f * i / n) * MathF.PI / 180f;
            float r = (i % 2 == 0 ? r1 : r2) - round;
            pts[i] = new Vector2(x + r * MathF.Cos(a), y + r * MathF.Sin(a));
        }
        return Round(Polygon(pts), round);
    }

    public static Sdf Round(Sdf s, float r) => r <= 0f ? s : p => s(p) - r;
    public static Sdf Grow(Sdf s, float by) => p => s(p) - by;
    public static Sdf Ring(Sdf s, float halfWidth) => p => MathF.Abs(s(p)) - halfWidth;
    public static Sdf Union(params Sdf[] parts) => p =>
    {
        float d = float.MaxValue;
        foreach (var s in parts) d = MathF.Min(d, s(p));
        return d;
    };
    public static Sdf Intersect(Sdf a, Sdf b) => p => MathF.Max(a(p), b(p));
    public static Sdf Subtract(Sdf a, Sdf cut) => p => MathF.Max(a(p), -cut(p));
    public static Sdf Move(Sdf s, float dx, float dy) => p => s(new Vector2(p.X - dx, p.Y - dy));
    public static Sdf MirrorX(Sdf s) => p => s(new Vector2(-p.X, p.Y));
    /// <summary>The shape and its mirror image across x = 0.</summary>
    public static Sdf Both(Sdf s) => p => MathF.Min(s(p), s(new Vector2(-p.X, p.Y)));
    public static Sdf Rotate(Sdf s, float degrees)
    {
        float a = -degrees * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        return p => s(new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos));
    }
    /// <summary>The half plane below y (or above, when <paramref name="below"/> is false).</summary>
    public static Sdf HalfPlaneY(float y, bool below = true) => below ? p => p.Y - y : p => y - p.Y;
}
