using System.Numerics;

namespace Roomrise.Engine.Tests.Physics;

/// <summary>Sets its body's velocity every physics step; turns back at <see cref="turnAtX"/> when set.</summary>
internal sealed class VelocityDriver : Behaviour
{
    public Vector2 velocity;
    public float? turnAtX;
    private Rigidbody2D? rb;

    protected override void FixedUpdate()
    {
        rb ??= GetComponent<Rigidbody2D>()!;
        if (turnAtX is float limit && MathF.Abs(transform.position.X) >= limit && MathF.Sign(transform.position.X) == MathF.Sign(velocity.X))
            velocity = new Vector2(-velocity.X, velocity.Y);
        rb.velocity = velocity;
    }
}
