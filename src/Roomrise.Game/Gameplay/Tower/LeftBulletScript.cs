
namespace Roomrise.Game.Gameplay.Tower;

/// <summary>A bullet flying against its own right axis; like <see cref="BulletScript"/> otherwise.</summary>
public sealed class LeftBulletScript : Behaviour
{
    public int BulletSpeed;

    private bool leftAtBirth;

    protected override void Awake() => leftAtBirth = BulletScript.LeaveIfFar(this);

    protected override void Start()
    {
        Destroy(gameObject, BulletScript.Life);
        BulletScript.DecideAtStart(this, leftAtBirth);
    }

    protected override void Update() => BulletScript.Fly(transform, -1f, BulletSpeed);
}
