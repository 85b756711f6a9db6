namespace Roomrise.Game.Gameplay;

/// <summary>
/// The character's numbers, chosen together. Jump, launch and conveyor strengths are multiplied by the
/// physics step (1/60 s) to give a speed, so each is "units per second x 60". Heights follow from
/// h = v^2 / (2 g), with g = 9.81 x <see cref="GravityScale"/>.
/// </summary>
public static class Tuning
{
    /// <summary>A heavy fall (g = 39.2 units/s^2): jumps are short and snappy, a jump lasts under a second.</summary>
    public const float GravityScale = 4f;

    /// <summary>
    /// 4 units/s: a 4-unit room is crossed in under a second, but the whole room and the four above it are in view
    /// all the while, so what comes is read before the character gets there.
    /// </summary>
    public const float Movespeed = 4f;

    /// <summary>
    /// 16.8 units/s at take-off: a jump from a floor lifts the character 3.5 units, a little over one 3-unit
    /// room, so it clears the floor above through its opening with room to spare. A double jump starts the
    /// same speed again from wherever the character is: the usual quick second tap, a tenth of a second
    /// after the first, adds about half a room (1.45 units); a late one, at the top of the first jump,
    /// adds a whole jump, for the player who times it.
    /// </summary>
    public const int JumpSpeed = 1008;

    /// <summary>22.8 units/s: a launch pad throws the character about 6.6 units, two rooms.</summary>
    public const int LaunchThrust = 1368;

    /// <summary>6 units/s: a conveyor carries the character half again as fast as it runs, so a ride is felt.</summary>
    public const float ConvSpeed = 360f;

    /// <summary>Degrees per second of the rolling picture: 4 units/s over a 0.3 radius, so it rolls without seeming to slip.</summary>
    public const float RotateSpeed = 760f;

    /// <summary>The character's collider.</summary>
    public const float PlayerRadius = 0.3f;

    /// <summary>The foot point sits at the bottom of the collider; the ground test reaches a little below it.</summary>
    public const float FootOffset = -0.3f;
    public const float JumpRadius = 0.12f;

    /// <summary>Rooms are 3 units high; their width inside the walls follows from the room grid's columns.</summary>
    public const float RoomHeight = 3f;
    public const float RoomHalfWidth = RoomData.Columns * RoomData.Cell / 2f;

    /// <summary>
    /// Half the height of the level's view. The camera follows the character sideways, so the far wall's inner
    /// face stays in view only while the tower's inner width is at most half the view's width plus the
    /// character's radius (the camera never strays outside the character's own reach): at 7.5 (15 units, five
    /// rooms, 9:16) the view is 8.44 wide, so a 4-unit tower shows both walls whole (half a unit each) wherever
    /// the character is, and the character is 38 pixels tall in a 540 x 960 window.
    /// </summary>
    public const float ViewHalfHeight = 7.5f;
}
