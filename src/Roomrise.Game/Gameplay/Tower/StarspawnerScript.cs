
namespace Roomrise.Game.Gameplay.Tower;

/// <summary>A place in a room where a star may appear: 3 chances in 11, decided once when the room is made.</summary>
public sealed class StarspawnerScript : Behaviour
{
    public Template? StarPrefab;

    protected override void Start()
    {
        int draw = GameRandom.Range(0, 11);
        if (draw >= 8 && StarPrefab is not null)
        {
            var star = Instantiate(StarPrefab, transform.position, transform.rotation, null);
            // no child of the room, but in it: its collider sleeps with the room's
            TowerRoom.Of(transform)?.Adopt(star);
        }
    }
}
