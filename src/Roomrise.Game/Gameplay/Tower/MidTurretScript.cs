
namespace Roomrise.Game.Gameplay.Tower;

/// <summary>A turret with two muzzles: a bullet out of each, left first, every <see cref="ShootSpeed"/> seconds.</summary>
public sealed class MidTurretScript : Behaviour
{
    public int ShootSpeed;
    public Transform? LeftMuzzle, RightMuzzle;
    public Template? LeftBullet, RightBullet;
    public float shootTime;

    protected override void Start() => shootTime = ShootSpeed;

    protected override void Update()
    {
        if (shootTime <= 0f)
        {
            if (LeftBullet is not null && LeftMuzzle is not null && !HazardRange.OutOfSight(LeftMuzzle.position.Y))
                Instantiate(LeftBullet, LeftMuzzle.position, LeftMuzzle.rotation, null);
            if (RightBullet is not null && RightMuzzle is not null && !HazardRange.OutOfSight(RightMuzzle.position.Y))
                Instantiate(RightBullet, RightMuzzle.position, RightMuzzle.rotation, null);
            shootTime = ShootSpeed;
        }
        else shootTime -= Time.deltaTime;
    }
}
