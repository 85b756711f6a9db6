namespace Roomrise.Game.Gameplay.Tower;

/// <summary>
/// A door's leaf, hidden until the door swings shut, takes the tower's colour of that moment: in crazy mode
/// the level may have changed colour several times since its room was made.
/// </summary>
public sealed class DoorLeafColour : Behaviour
{
    protected override void OnEnable()
    {
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite is not null) sprite.color = RoomBuilder.StructureColor();
    }
}
