
namespace Roomrise.Game.Art;

/// <summary>How one character is painted: a body shape and colour, an accent colour, eyes and one detail.</summary>
public sealed record CharacterStyle(string Name, string Body, Color BodyColor, Color AccentColor, string Eyes, string Detail);
