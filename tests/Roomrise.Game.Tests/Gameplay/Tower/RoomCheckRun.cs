namespace Roomrise.Game.Tests.Gameplay.Tower;

/// <summary>The room checker run once over every template of both lists, shared by the checker's tests.</summary>
public sealed class RoomCheckRun
{
    public readonly Dictionary<(DoorSide door, int index), RoomCheckResult> Results = new();

    public RoomCheckRun()
    {
        Support.FreshStart.ResetGameStatics();
        using var checker = new RoomChecker();
        foreach (var (door, rooms) in new[] { (DoorSide.Right, RoomLibrary.RightRooms), (DoorSide.Left, RoomLibrary.LeftRooms) })
            for (int i = 0; i < rooms.Count; i++)
                Results[(door, i)] = checker.Check(rooms[i], i);
    }
}
