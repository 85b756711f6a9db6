using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Roomrise.Engine.Physics;

/// <summary>A rectangle of <see cref="size"/> around <see cref="offset"/>, in the object's local space.</summary>
public sealed class BoxCollider2D : Collider2D
{
    // the physics engine cannot hold a polygon thinner than its welding distance
    private const float MinExtent = 0.005f;
    private Vector2 sizeValue = Vector2.One;

    public Vector2 size
    {
        get => sizeValue;
        set { sizeValue = value; Changed(); }
    }

    internal override Shape CreateShape(in Matrix3x2 relativeToBody) => new PolygonShape(Corners(relativeToBody), 1f);

    internal override void UpdateShape(Shape shape, in Matrix3x2 relativeToBody) =>
        ((PolygonShape)shape).Vertices = Corners(relativeToBody);

    private Vertices Corners(in Matrix3x2 m)
    {
        float hx = MathF.Max(MathF.Abs(sizeValue.X) * 0.5f, MinExtent / MathF.Max(ScaleX(m), 1e-6f));
        float hy = MathF.Max(MathF.Abs(sizeValue.Y) * 0.5f, MinExtent / MathF.Max(ScaleY(m), 1e-6f));
        var o = offset;
        var v = new Vertices(4)
        {
            Map(new Vector2(o.X - hx, o.Y - hy), m),
            Map(new Vector2(o.X + hx, o.Y - hy), m),
            Map(new Vector2(o.X + hx, o.Y + hy), m),
            Map(new Vector2(o.X - hx, o.Y + hy), m),
        };
        // a mirrored object turns the winding round
        if (!v.IsCounterClockWise()) v.Reverse();
        return v;
    }

    private static AVec Map(Vector2 p, in Matrix3x2 m)
    {
        var w = Vector2.Transform(p, m);
        return new AVec(w.X, w.Y);
    }
}
