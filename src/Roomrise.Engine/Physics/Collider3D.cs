using System.Numerics;

namespace Roomrise.Engine.Physics;

/// <summary>
/// A 3D shape that rays can find (<see cref="Physics3D.Raycast(Ray, out RaycastHit, float)"/>). It takes
/// part in queries only: nothing moves or collides through it, and the 2D simulation never sees it.
/// It counts while its object is shown and it is enabled; its place follows the object's transform.
/// </summary>
public abstract class Collider3D : Behaviour
{
    /// <summary>The shape's centre in the object's own space.</summary>
    public Vector3 center;

    protected override void OnEnable() => Engine.GetSystem<PhysicsWorld3D>().Add(this);
    protected override void OnDisable() => Engine.GetSystem<PhysicsWorld3D>().Remove(this);

    /// <summary>The distance along the ray to where it enters the shape (0 when it starts inside), or null.</summary>
    internal abstract float? Intersect(in Ray ray);

    /// <summary>The ray in the object's own space, unscaled: its z rotation taken off, its position made the origin.</summary>
    private protected (Vector3 origin, Vector3 direction) ToLocal(in Ray ray)
    {
        var t = transform;
        float a = -t.rotation * Mathf.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
        var o = ray.origin - t.position;
        var d = ray.direction;
        return (new Vector3(o.X * c - o.Y * s, o.X * s + o.Y * c, o.Z), new Vector3(d.X * c - d.Y * s, d.X * s + d.Y * c, d.Z));
    }
}

/// <summary>A box of <see cref="size"/> about <see cref="center"/>, scaled and turned with its object.</summary>
public sealed class BoxCollider3D : Collider3D
{
    public Vector3 size = Vector3.One;

    internal override float? Intersect(in Ray ray)
    {
        var (o, d) = ToLocal(ray);
        var scale = transform.lossyScale;
        var c = center * scale;
        var half = Vector3.Abs(size * scale) * 0.5f;
        var min = c - half;
        var max = c + half;
        float tNear = 0, tFar = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) return null;
                continue;
            }
            float t1 = (lo - oa) / da, t2 = (hi - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tNear = MathF.Max(tNear, t1);
            tFar = MathF.Min(tFar, t2);
            if (tNear > tFar) return null;
        }
        return tNear;
    }
}

/// <summary>A ball of <see cref="radius"/> about <see cref="center"/>; the object's largest scale scales the radius.</summary>
public sealed class SphereCollider3D : Collider3D
{
    public float radius = 0.5f;

    internal override float? Intersect(in Ray ray)
    {
        var (o, d) = ToLocal(ray);
        var scale = transform.lossyScale;
        var c = center * scale;
        float r = radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        var oc = o - c;
        float b = Vector3.Dot(oc, d);
        float cc = Vector3.Dot(oc, oc) - r * r;
        if (cc <= 0) return 0; // starts inside
        float disc = b * b - cc;
        if (b > 0 || disc < 0) return null;
        return -b - MathF.Sqrt(disc);
    }
}
