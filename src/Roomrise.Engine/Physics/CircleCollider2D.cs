/*
 * Turns a local radius and offset into a circle in body space; setting the radius only queues the
 * collider, and the world's next sync reshapes its fixture.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Roomrise.Engine.Physics;

/// <summary>A circle of <see cref="radius"/> around <see cref="offset"/>; the larger of the object's x and y scale applies.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private const float MinRadius = 0.001f;
    private float radiusValue = 0.5f;

    public float radius
    {
        get => radiusValue;
        set { radiusValue = value; Changed(); }
    }

    internal override Shape CreateShape(in Matrix3x2 relativeToBody)
    {
        var s = new CircleShape(WorldRadius(relativeToBody), 1f);
        s.Position = Centre(relativeToBody);
        return s;
    }

    internal override void UpdateShape(Shape shape, in Matrix3x2 relativeToBody)
    {
        // The cast holds because this collider's fixture was built from CreateShape's circle.
        var c = (CircleShape)shape;
        c.Radius = WorldRadius(relativeToBody);
        c.Position = Centre(relativeToBody);
    }

    /// <summary>
    /// Scales are row lengths, so mirroring drops out: radius 0.5 at scale (2, -3) gives 1.5. Zero
    /// becomes MinRadius.
    /// </summary>
    private float WorldRadius(in Matrix3x2 m) =>
        MathF.Max(MathF.Abs(radiusValue) * MathF.Max(ScaleX(m), ScaleY(m)), MinRadius);

    /// <summary>
    /// Unlike the radius, the offset is scaled per axis.
    /// </summary>
    private AVec Centre(in Matrix3x2 m)
    {
        var p = Vector2.Transform(offset, m);
        return new AVec(p.X, p.Y);
    }
}
