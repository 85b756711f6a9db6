
namespace Roomrise.Game.Gameplay.Tower;

/// <summary>
/// Fires a bullet out of its muzzle every <see cref="ShootSpeed"/> seconds, for as long as its room lives; a
/// shot out of sight of the character (see <see cref="HazardRange.OutOfSight"/>) is not made, the beat goes on.
/// It sleeps while its room does (far enough that every shot would be out of sight) and keeps the beat on waking.
/// </summary>
public sealed class TurretScript : Behaviour, IRoomSleeper
{
    /// <summary>Seconds between shots; 0 fires on every frame.</summary>
    public int ShootSpeed;
    public Transform? Muzzle;
    public Template? Bullet;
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
            if (Bullet is not null && Muzzle is not null && !HazardRange.OutOfSight(Muzzle.position.Y))
                Instantiate(Bullet, Muzzle.position, Muzzle.rotation, null);
            shootTime = ShootSpeed;
        }
        else shootTime -= Time.deltaTime;
    }

    Behaviour IRoomSleeper.Sleeper => this;

    void IRoomSleeper.CatchUp(List<(float seconds, long frames)> missed)
    {
        foreach (var (dt, frames) in missed) shootTime = Beat(shootTime, ShootSpeed, dt, frames);
    }

    /// <summary>
    /// The countdown after <paramref name="frames"/> frames of <paramref name="dt"/> seconds, each as
    /// <see cref="Update"/> runs it without a shot (the shots of a sleeping turret are all out of sight). From one
    /// restart to the next the frames are always the same, so whole rounds are skipped and the rest is run.
    /// </summary>
    internal static float Beat(float time, int interval, float dt, long frames)
    {
        // frozen (no time passes): a due shot restarts the beat, which then stays
        if (dt == 0f) return frames > 0 && time <= 0f ? interval : time;
        long firstRestart = -1;
        bool skipped = false;
        for (long i = 0; i < frames; i++)
        {
            if (time > 0f)
            {
                time -= dt;
                continue;
            }
            time = interval;
            if (skipped) continue;
            if (firstRestart < 0) firstRestart = i;
            else
            {
                long round = i - firstRestart;
                i += (frames - 1 - i) / round * round;
                skipped = true;
            }
        }
        return time;
    }
}
