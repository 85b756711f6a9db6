
namespace Roomrise.Game.Gameplay.Tower;

/// <summary>
/// A turret with two muzzles: a bullet out of each, left first, every <see cref="ShootSpeed"/> seconds. Like
/// <see cref="TurretScript"/> it sleeps with its room and keeps the beat.
/// </summary>
public sealed class MidTurretScript : Behaviour, IRoomSleeper
{
    public int ShootSpeed;
    public Transform? LeftMuzzle, RightMuzzle;
    public Template? LeftBullet, RightBullet;
    public float shootTime;

    protected override void Start()
    {
        shootTime = ShootSpeed;
        TowerRoom.Of(transform)?.Add(this);
    }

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

    Behaviour IRoomSleeper.Sleeper => this;

    void IRoomSleeper.CatchUp(List<(float seconds, long frames)> missed)
    {
        foreach (var (dt, frames) in missed) shootTime = TurretScript.Beat(shootTime, ShootSpeed, dt, frames);
    }
}
