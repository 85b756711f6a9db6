using System.Numerics;

namespace Roomrise.Game.Gameplay.Tower;

/// <summary>
/// A bullet flying along its own right axis (the way its muzzle faced). It is moved directly, so nothing
/// stops it; it removes itself 2 s after it starts.
/// </summary>
public sealed class BulletScript : Behaviour
{
    public const float Life = 2f;
    public int BulletSpeed;

    protected override void Start()
    {
        Destroy(gameObject, Life);
        LeaveIfFar(this);
    }

    /// <summary>A bullet fired far from the character never joins the physics world (see <see cref="HazardRange"/>).</summary>
    internal static void LeaveIfFar(Behaviour bullet)
    {
        if (HazardRange.Near(bullet.transform.position.Y)) return;
        var c = bullet.GetComponent<Collider2D>();
        if (c is not null) c.enabled = false;
    }

    protected override void Update() => Fly(transform, 1f, BulletSpeed);

    /// <summary>Moves <paramref name="t"/> along its own x axis (rotation only, not scale): sign x speed x frame time.</summary>
    internal static void Fly(Transform t, float sign, int speed)
    {
        float step = sign * Time.deltaTime * speed;
        if (step == 0f) return;
        float rad = t.rotation * Mathf.Deg2Rad;
        t.position += new Vector3(MathF.Cos(rad) * step, MathF.Sin(rad) * step, 0f);
    }
}
