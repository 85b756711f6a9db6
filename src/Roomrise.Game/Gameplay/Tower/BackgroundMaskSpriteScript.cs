
namespace Roomrise.Game.Gameplay.Tower;

/// <summary>
/// Gives a room sprite the level's background colour, once, when the room is made; later recolours of the
/// background (crazy mode) are not followed.
/// </summary>
public sealed class BackgroundMaskSpriteScript : Behaviour
{
    protected override void Start()
    {
        var own = GetComponent<SpriteRenderer>();
        var gm = GameManager.Instance;
        if (own is null || !gm.IsAlive() || !gm!.Background.IsAlive()) return;
        var back = gm.Background!.GetComponent<SpriteRenderer>();
        if (back is not null) own.color = back.color;
    }
}
