namespace Roomrise.Game.Gameplay.Tower.Rooms;

/// <summary>A blade of a room: the path point marks it visits in order, its speed and spin.</summary>
public sealed record BladeSpec(IReadOnlyList<char> Points, float Speed, float Spin, int Line);
