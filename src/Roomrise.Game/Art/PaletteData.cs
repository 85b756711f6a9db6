
namespace Roomrise.Game.Art;

/// <summary>One of the game's colour palettes: its display name and its three colours.</summary>
public sealed record PaletteData(string Name, Color BackgroundColor, Color ObstacleColor, Color WallColor);
