namespace Roomrise.Game.Gameplay;

/// <summary>
/// Gives a hazard's picture the palette's hazard colour the moment it is shown (made, or shown again), so
/// it is never drawn in its artwork's white first. In crazy mode a hazard keeps its artwork's colours
/// until the level's next colour change. Later palette changes are the game manager's, which finds the
/// hazards it keeps in colour through the <see cref="TowerBand"/> they are filed with here: by their room, or
/// among those of no room.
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
        if (Now() is { } colour) Tint(colour);
        room = TowerRoom.Of(transform);
        if (room is not null) room.Hazards.Add(this);
        else if (TowerBand.Instance.IsAlive())
        {
            band = TowerBand.Instance;
            band.AddLoose(this);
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

    /// <summary>The colour new hazards take now: the palette in use, or none in crazy mode.</summary>
    public static Color? Now()
    {
        if (GameModeManager.CrazyModeActive) return null;
        return PaletteTable.InUse().ObstacleColor;
    }
}
