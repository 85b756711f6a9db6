namespace Roomrise.Game.Gameplay;

/// <summary>
/// Gives a hazard's picture the hazard colour of the moment it is shown (made, or shown again), so it is never
/// drawn in its artwork's white first: the palette's, or in crazy mode the one of the level's last random
/// palette (the starting palette's before the first change), so it stands out from the background it
/// appears against. Later palette changes are the game manager's, which finds the hazards it keeps in colour
/// through the <see cref="TowerBand"/> they are filed with here: by their room, or among those of no room.
/// </summary>
public sealed class HazardColour : Behaviour
{
    internal int looseSlot = -1;
    private TowerRoom? room;
    private TowerBand? band;
    private SpriteRenderer? sprite;

    protected override void OnEnable()
    {
        sprite ??= GetComponent<SpriteRenderer>();
        Tint(Now());
        room = TowerRoom.Of(transform);
        if (room is not null) room.Hazards.Add(this);
        else if (TowerBand.Instance.IsAlive())
        {
            band = TowerBand.Instance;
            band!.AddLoose(this);
        }
    }

    protected override void OnDisable()
    {
        room?.Hazards.Remove(this);
        band?.RemoveLoose(this);
        room = null;
        band = null;
    }

    internal void Tint(Color colour)
    {
        if (sprite is not null) sprite.color = colour;
    }

    /// <summary>The colour new hazards take now: that of the tower's pieces, the palette's or crazy mode's latest.</summary>
    public static Color Now() => RoomBuilder.StructureColor();
}
