using System.Numerics;

namespace Roomrise.Engine.Tests.Physics;

/// <summary>Runs sideways at a constant speed, turns back at each wall it hits and checks the ground under its
/// foot every physics step, the way the game's character does.</summary>
internal sealed class WallRunner : Behaviour
{
    public float speed = 4;
    public int hitIndex;
    public int groundedSteps, airSteps;
    public float footDrop = 0.3f;
    private Rigidbody2D? rb;
    private static readonly int Ground = LayerMask.GetMask("Ground");

    protected override void FixedUpdate()
    {
        rb ??= GetComponent<Rigidbody2D>()!;
        rb.velocity = new Vector2(hitIndex % 2 == 0 ? speed : -speed, rb.velocity.Y);
        var p = transform.position;
        if (Physics2D.OverlapCircle(new Vector2(p.X, p.Y - footDrop), 0.1f, Ground) is not null) groundedSteps++;
        else airSteps++;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.gameObject.CompareTag("Wall")) hitIndex++;
    }
}
