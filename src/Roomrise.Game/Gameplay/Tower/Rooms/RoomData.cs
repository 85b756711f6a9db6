namespace Roomrise.Game.Gameplay.Tower.Rooms;

/// <summary>
/// One room template as its file states it: a grid of <see cref="Rows"/> x <see cref="Columns"/> cells
/// (half a unit each, row 0 the top) and the settings of its blades and turrets.
/// </summary>
public sealed class RoomData
{
    /// <summary>The tower's width in cells: every room, the walls beside them and the view are built from it.</summary>
    public const int Columns = 8;
    public const int Rows = 6;
    public const float Cell = 0.5f;
    public const int DefaultInterval = 2;
    public const int DefaultBulletSpeed = 3;

    public required string Name { get; init; }
    public required DoorSide Door { get; init; }
    public required string Source { get; init; }
    public required int Line { get; init; }
    public required string[] Grid { get; init; }
    public required IReadOnlyList<BladeSpec> Blades { get; init; }
    public required IReadOnlyList<TurretSpec> Turrets { get; init; }

    public char At(int row, int col) => Grid[row][col];

    /// <summary>The first and last column of the door gap in the floor row.</summary>
    public (int first, int last) DoorGap()
    {
        var floor = Grid[Rows - 1];
        return (floor.IndexOf(RoomLegend.Door), floor.LastIndexOf(RoomLegend.Door));
    }

    /// <summary>Interval and bullet speed of turret <paramref name="number"/> (1-based).</summary>
    public (int interval, int speed) TurretSettings(int number)
    {
        foreach (var t in Turrets)
            if (t.Number == number) return (t.Interval, t.BulletSpeed);
        return (DefaultInterval, DefaultBulletSpeed);
    }

    /// <summary>Centre of cell (row, col) relative to the room's origin (floor's bottom, middle of the room).</summary>
    public static System.Numerics.Vector2 CellCentre(int row, int col) =>
        new(-Columns * Cell / 2f + (col + 0.5f) * Cell, (Rows - 1 - row + 0.5f) * Cell);
}
