using System.Numerics;
using Roomrise.Engine;

namespace Roomrise.Game;

/// <summary>Flies along its own right axis, through everything, and is gone after two seconds.</summary>
public sealed class TestRoomBullet : Behaviour
{
    public float Speed = 5f;

    protected override void Start() => Destroy(gameObject, 2f);

    protected override void Update()
    {
        var dir = transform.right;
        transform.position += new Vector3(dir.X, dir.Y, 0f) * (Speed * Time.deltaTime);
    }
}
