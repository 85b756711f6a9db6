namespace Roomrise.Game.Core;

/// <summary>The tags by which the game's objects find each other.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Obstacle = "Obstacle";
    public const string Star = "Star";
    public const string LaunchPad = "LaunchPad";
    public const string Wall = "Wall";
    /// <summary>A room's door gap, shown in the level's background colour.</summary>
    public const string DoorGap = "DoorGap";
    /// <summary>The tower's own pieces in the obstacle colour: floors, conveyors, lids, door leaves, the side walls' faces.</summary>
    public const string Structure = "Structure";
    /// <summary>The tower's outside beyond the side walls, in the palette's wall colour.</summary>
    public const string Outside = "Outside";
    public const string Tutorial1 = "Tutorial1";
    public const string Tutorial2 = "Tutorial2";
    public const string Tutorial3 = "Tutorial3";
    public const string TutorialFinish = "TutorialFinish";
    public const string BackColor = "BackColor";
    public const string FrontColor = "FrontColor";
    public const string ShadowColor = "ShadowColor";
    public const string MusicSource = "MusicSource";
}
