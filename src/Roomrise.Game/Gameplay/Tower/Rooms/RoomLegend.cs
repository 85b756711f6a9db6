namespace Roomrise.Game.Gameplay.Tower.Rooms;

/// <summary>What each character of a room grid stands for.</summary>
public static class RoomLegend
{
    public const char Empty = '.';
    public const char Block = '#';      // floor or platform the character stands on
    public const char Wall = 'W';       // inner wall: turns the character back
    public const char Door = 'D';       // the door gap in the floor row
    public const char SpikeUp = '^';
    public const char SpikeDown = 'v';
    public const char ConveyorRight = '>';
    public const char ConveyorLeft = '<';
    public const char LaunchPad = 'L';
    public const char Star = '*';
    public const char TurretRight = '}';
    public const char TurretLeft = '{';
    public const char MidTurret = 'M';

    public const string Known = ".#WD^v><L*}{M123456789";

    public static bool IsPathPoint(char c) => c is >= '1' and <= '9';
    public static bool IsTurret(char c) => c is TurretRight or TurretLeft or MidTurret;
    public static bool IsSolid(char c) => c is Block or ConveyorRight or ConveyorLeft or Wall;
}
