namespace Roomrise.Game.Gameplay;

/// <summary>
/// Gives a hazard's picture the palette's hazard colour the moment it is shown (made, or shown again), so
/// it is never drawn in its artwork's white first. In crazy mode a hazard keeps its artwork's colours
/// until the level's next colour change. Later palette changes are the game manager's.
/// </summary>
public sealed class HazardColour : Behaviour
{
    protected override void OnEnable()
    {
        var colour = Now();
        var sprite = GetComponent<SpriteRenderer>();
        if (colour is not null && sprite is not null) sprite.color = colour.Value;
    }

    /// <summary>The colour new hazards take now: the palette in use, or none in crazy mode.</summary>
    public static Color? Now()
    {
        if (GameModeManager.CrazyModeActive) return null;
        return GameArt.PaletteNow().ObstacleColor;
    }
}
