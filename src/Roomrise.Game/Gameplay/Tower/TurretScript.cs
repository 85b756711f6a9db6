
namespace Roomrise.Game.Gameplay.Tower;

/// <summary>
/// Fires a bullet out of its muzzle every <see cref="ShootSpeed"/> seconds, for as long as its room lives; a
/// shot out of sight of the character (see <see cref="HazardRange.OutOfSight"/>) is not made, the beat goes on.
/// </summary>
public sealed class TurretScript : Behaviour
{
    /// <summary>Seconds between shots; 0 fires on every frame.</summary>
    public int ShootSpeed;
    public Transform? Muzzle;
    public Template? Bullet;
    public float shootTime;

    protected override void Start() => shootTime = ShootSpeed;

    protected override void Update()
    {
        if (shootTime <= 0f)
        {
            if (Bullet is not null && Muzzle is not null && !HazardRange.OutOfSight(Muzzle.position.Y))
                Instantiate(Bullet, Muzzle.position, Muzzle.rotation, null);
            shootTime = ShootSpeed;
        }
        else shootTime -= Time.deltaTime;
    }
}
