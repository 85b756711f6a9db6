
namespace Roomrise.Game.Core;

/// <summary>One palette of the table: its object's name is the palette's display name.</summary>
public sealed class ColorPalette : Component
{
    public Color BackgroundColor;
    public Color ObstacleColor;
    /// <summary>Kept with the palette's data; nothing colours walls from it.</summary>
    public Color WallColor;
}
