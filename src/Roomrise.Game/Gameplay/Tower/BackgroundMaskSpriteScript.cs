
namespace Roomrise.Game.Gameplay.Tower;

/// <summary>
/// Gives a room sprite (a door gap) the level's background colour the moment it is shown, so it is never
/// drawn in another colour first: the background's colour when the game manager is there, else the
/// palette's (rooms laid out with the scene come before the manager).
/// </summary>
public sealed class BackgroundMaskSpriteScript : Behaviour
{
    protected override void OnEnable()
    {
        var own = GetComponent<SpriteRenderer>();
        if (own is null) return;
        var gm = GameManager.Instance;
        var back = gm.IsAlive() && gm.Background.IsAlive() ? gm.Background.GetComponent<SpriteRenderer>() : null;
        own.color = back?.color ?? PaletteTable.InUse().BackgroundColor;
    }
}
