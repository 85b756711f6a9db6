using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Roomrise.Engine.Physics;

/// <summary>
/// Base of the 2D colliders; a disabled collider takes no part in the world and reports nothing. A sleeping
/// one stays in the world as it was (same contacts, same queries): only a static body all of whose colliders
/// sleep is left out of the walk over bodies that every step makes (see <see cref="PhysicsWorld2D"/>).
/// A collider belongs to the nearest <see cref="Rigidbody2D"/> on its object or a parent; without one it is
/// static and may still be moved by code (through its transform): the world follows before every step.
/// It follows its object's world transform: the offset is rotated and scaled with it, and scale applies
/// to the size or radius. Contact reports need at least one dynamic body in the pair.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private Vector2 offsetValue;
    private bool trigger;
    private PhysicsMaterial2D? material;

    // kept by the world: which body this collider is a fixture of, and the pose it was built for
    internal PhysicsWorld2D? world;
    internal PhysicsBody? body;
    internal Fixture? fixture;
    internal int attachedSlot = -1;
    internal int syncedVersion;
    internal Matrix3x2 relative;
    internal bool ownsBody;
    internal bool dirtyQueued;
    internal Transform? cachedTransform;
    /// <summary>Destroyed for good, its fixture stays in the library's world as it was (<see cref="PhysicsWorld2D.LeaveInPlace"/>).</summary>
    internal bool leavesFixture;

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector2 offset
    {
        get => offsetValue;
        set { offsetValue = value; Changed(); }
    }

    /// <summary>A trigger reports what enters it but pushes nothing.</summary>
    public bool isTrigger
    {
        get => trigger;
        set { trigger = value; Changed(); }
    }

    /// <summary>Friction and bounciness; null means friction 0.4, no bounce.</summary>
    public PhysicsMaterial2D? sharedMaterial
    {
        get => material;
        set { material = value; Changed(); }
    }

    /// <summary>The rigid body this collider moves with (on its object or the nearest parent), or null when static.</summary>
    public Rigidbody2D? attachedRigidbody => PhysicsWorld2D.FindRigidbody(transform);

    /// <summary>Takes part in the world now: enabled, on a shown object, not destroyed.</summary>
    internal bool Participates => isLive && !destroyed;

    internal override void SleepChanged()
    {
        if (body is not null) World.CheckParking(body);
    }

    protected sealed override void OnEnable() => World.MarkDirty(this);
    protected sealed override void OnDisable() => World.MarkDirty(this);
    protected sealed override void OnDestroy() => World.MarkDirty(this);

    /// <summary>Shape or surface changed: the fixture is brought up to date before the next step or query.</summary>
    protected void Changed()
    {
        if (world is not null || awoken) World.MarkDirty(this);
    }

    internal PhysicsWorld2D World => world ??= Engine.GetSystem<PhysicsWorld2D>();

    /// <summary>The shape in body space, given this object's placement relative to the body.</summary>
    internal abstract Shape CreateShape(in Matrix3x2 relativeToBody);

    /// <summary>Brings an existing shape of this collider's kind up to date, keeping its contacts.</summary>
    internal abstract void UpdateShape(Shape shape, in Matrix3x2 relativeToBody);

    internal static float ScaleX(in Matrix3x2 m) => MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
    internal static float ScaleY(in Matrix3x2 m) => MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
}
