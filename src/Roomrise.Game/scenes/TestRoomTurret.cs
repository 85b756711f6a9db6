using Roomrise.Engine;

namespace Roomrise.Game;

/// <summary>The test room's turret: a bullet out of its muzzle every <see cref="Interval"/> seconds.</summary>
public sealed class TestRoomTurret : Behaviour
{
    public float Interval = 1.5f;
    public Transform? Muzzle;
    public Template? Bullet;
    private float countdown;

    protected override void Start() => countdown = Interval;

    protected override void Update()
    {
        countdown -= Time.deltaTime;
        if (countdown > 0f || Bullet is null || Muzzle is null) return;
        countdown = Interval;
        Instantiate(Bullet, Muzzle.position, Muzzle.rotation);
    }
}
