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
    /// <summary>Fired by a mid turret (its right-hand muzzle) rather than a turret: the run history tells the two apart.</summary>
    public bool FromMidTurret;

    private bool leftAtBirth;

    // decided as it is made (before its collider is shown to the physics world) and again as it starts
    protected override void Awake() => leftAtBirth = LeaveIfFar(this);

    protected override void Start()
    {
        Destroy(gameObject, Life);
        DecideAtStart(this, leftAtBirth);
    }

    /// <summary>
    /// A bullet fired far from the character never joins the physics world (see <see cref="HazardRange"/>):
    /// true when it was kept out.
    /// </summary>
    internal static bool LeaveIfFar(Behaviour bullet)
    {
        if (HazardRange.Near(bullet.transform.position.Y)) return false;
        var c = bullet.GetComponent<Collider2D>();
        if (c is not null) c.enabled = false;
        return true;
    }

    /// <summary>
    /// At its start a bullet is far or near where the character is then: one kept out as it was made joins
    /// the world if the character came near meanwhile; one near then leaves if the character went away.
    /// </summary>
    internal static void DecideAtStart(Behaviour bullet, bool leftAtBirth)
    {
        if (LeaveIfFar(bullet) || !leftAtBirth) return;
        var c = bullet.GetComponent<Collider2D>();
        if (c is not null) c.enabled = true;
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
