using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Roomrise.Engine.Physics;

/// <summary>
/// A body of the 2D world. Colliders on its object and on children without a body of their own are its
/// shapes. A dynamic body's position and rotation are written back into its transform after every step;
/// moving the transform by code moves the body (a teleport). Velocity may be read and written at any time.
/// Hiding the object takes the body out of the world; it keeps its velocity for when it is shown again.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    private RigidbodyType2D type = RigidbodyType2D.Dynamic;
    private Vector2 velocityValue;
    private float angularVelocityValue; // degrees per second
    private float gravity = 1f;
    private float massValue = 1f;
    private bool freeze;

    internal PhysicsWorld2D? world;
    internal PhysicsBody? body;
    internal bool dirtyQueued;

    public RigidbodyType2D bodyType
    {
        get => type;
        set
        {
            if (type == value) return;
            type = value;
            if (body is not null)
            {
                body.body.BodyType = ToAether(value);
                ApplyMass();
            }
        }
    }

    public bool isKinematic
    {
        get => type == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>World units per second.</summary>
    public Vector2 velocity
    {
        get
        {
            if (body is null) return velocityValue;
            var v = body.body.LinearVelocity;
            return new Vector2(v.X, v.Y);
        }
        set
        {
            velocityValue = value;
            if (body is not null) body.body.LinearVelocity = new AVec(value.X, value.Y);
        }
    }

    /// <summary>Degrees per second, anticlockwise.</summary>
    public float angularVelocity
    {
        get => body is null ? angularVelocityValue : body.body.AngularVelocity * Mathf.Rad2Deg;
        set
        {
            angularVelocityValue = value;
            if (body is not null) body.body.AngularVelocity = value * Mathf.Deg2Rad;
        }
    }

    /// <summary>How much of <see cref="Physics2D.gravity"/> pulls this body (dynamic bodies only).</summary>
    public float gravityScale
    {
        get => gravity;
        set => gravity = value;
    }

    /// <summary>Mass of the body, whatever the size of its colliders; kept above zero.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            massValue = float.IsFinite(value) ? MathF.Max(value, 0.0001f) : 1f;
            ApplyMass();
        }
    }

    public bool freezeRotation
    {
        get => freeze;
        set
        {
            freeze = value;
            if (body is not null) body.body.FixedRotation = value;
        }
    }

    /// <summary>The body's position: its transform's x and y (moving it teleports the body).</summary>
    public Vector2 position
    {
        get { var p = transform.position; return new Vector2(p.X, p.Y); }
        set { var p = transform.position; transform.position = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>The body's rotation in degrees: its transform's z rotation.</summary>
    public float rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    internal bool Participates => isLive && !destroyed;
    internal PhysicsWorld2D World => world ??= Engine.GetSystem<PhysicsWorld2D>();

    protected sealed override void OnEnable() => World.MarkDirty(this);
    protected sealed override void OnDisable() => World.MarkDirty(this);
    protected sealed override void OnDestroy() => World.MarkDirty(this);

    /// <summary>Puts the values set while out of the world into a new body.</summary>
    internal void ConfigureNew(Body b)
    {
        b.BodyType = ToAether(type);
        b.SleepingAllowed = false; // moved colliders must keep meeting it; the game has few bodies
        b.FixedRotation = freeze;
        b.IgnoreGravity = true;    // gravity is applied per body, scaled
        b.LinearVelocity = new AVec(velocityValue.X, velocityValue.Y);
        b.AngularVelocity = angularVelocityValue * Mathf.Deg2Rad;
    }

    /// <summary>Keeps the velocity when the body leaves the world.</summary>
    internal void CaptureState(Body b)
    {
        velocityValue = new Vector2(b.LinearVelocity.X, b.LinearVelocity.Y);
        angularVelocityValue = b.AngularVelocity * Mathf.Rad2Deg;
    }

    /// <summary>The shapes set the mass from their area; the body's own mass wins, inertia scaled to match.</summary>
    internal void ApplyMass()
    {
        if (body is null) return;
        var b = body.body;
        if (b.BodyType != BodyType.Dynamic) return;
        b.ResetMassData();
        float auto = b.Mass, inertia = b.Inertia;
        b.Mass = massValue;
        if (auto > 0 && inertia > 0 && !freeze) b.Inertia = inertia * massValue / auto;
    }

    private static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };
}
