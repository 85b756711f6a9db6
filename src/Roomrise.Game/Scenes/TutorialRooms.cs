using System.Numerics;

namespace Roomrise.Game.Scenes;

/// <summary>
/// The fixed climb of the first-run tutorial, on the tower's start floor, in the tower's own room format so
/// it looks and plays like the run. From the bottom:
/// the start floor: the character runs and turns at the walls; zone "Tutorial1" comes before a launch pad
/// under the door of the first room, so the pad itself lifts the character (taps do nothing yet);
/// room 1: zone "Tutorial2" on its floor; from here taps jump, and a single jump takes the character up
/// through the door of room 2, with a spike under the ceiling beside that door for a player who jumps after
/// turning back from the wall (the pad's throw, against the left wall, passes clear of it);
/// room 2: zone "Tutorial3"; it is a room and a half high, so its ceiling is out of reach of a single jump;
/// room 3: zone "TutorialFinish", just above its floor, so reaching it is the end of the climb.
/// </summary>
public static class TutorialRooms
{
    public const string HolderName = "TutorialRoomsHolder";

    /// <summary>Heights of the rooms' floors: room 3 stands higher, so only a double jump reaches it.</summary>
    public const float Room1Y = 3f, Room2Y = 6f, Room3Y = 10.5f;
    /// <summary>The pad lies against the left wall, under the middle of room 1's door.</summary>
    public const float LaunchPadX = -1.75f;

    private const string Source = "tutorial rooms";

    // the tower's room format: a cell of half a unit per column, 6 rows, the floor row last
    private const string Room1 = """
        room Tutorial1
        |....v...|
        |........|
        |........|
        |........|
        |........|
        |DDD#####|
        """;

    private const string Room2 = """
        room Tutorial2
        |........|
        |........|
        |........|
        |........|
        |........|
        |#####DDD|
        """;

    private const string Room3 = """
        room Tutorial3
        |........|
        |........|
        |........|
        |........|
        |........|
        |DDD#####|
        """;

    /// <summary>Builds the holder with the rooms, the pad and the zones; the level's own side walls stand beside them.</summary>
    public static GameObject Build()
    {
        var holder = new GameObject(HolderName);
        var t = holder.transform;
        var structure = RoomBuilder.StructureColor();

        Room(t, Room1, DoorSide.Left, Room1Y);
        Room(t, Room2, DoorSide.Right, Room2Y);
        Room(t, Room3, DoorSide.Left, Room3Y);

        // and a lid over the last room
        float lid = Room3Y + RoomBuilder.Height;
        // the holder stands at the origin, so its local place is its place in the world
        RoomBuilder.Solid(t, "Lid", new Vector2(0f, lid + RoomBuilder.FloorTop / 2f), new Vector2(2 * RoomBuilder.HalfWidth, RoomBuilder.FloorTop), Tags.Structure, PhysicsLayers.Ground, structure, GameArt.Square);

        LaunchPad(t, new Vector2(LaunchPadX, 0f));

        // zones: low strips over the floors, clear of the door gaps the character rises through
        Zone(t, Tags.Tutorial1, -1.1f, -0.6f, 0f);
        Zone(t, Tags.Tutorial2, -0.9f, -0.5f, Room1Y + RoomBuilder.FloorTop);
        Zone(t, Tags.Tutorial3, -RoomBuilder.HalfWidth, 0.4f, Room2Y + RoomBuilder.FloorTop);
        // the whole room above the height at which the door shuts behind the character
        Zone(t, Tags.TutorialFinish, -RoomBuilder.HalfWidth, RoomBuilder.HalfWidth, Room3Y + RoomBuilder.DoorSensorBottom, height: 1.4f);
        return holder;
    }

    private static void Room(Transform parent, string text, DoorSide door, float y)
    {
        var data = RoomFileParser.Parse(text, Source, door)[0];
        EngineObject.Instantiate(RoomBuilder.Build(data), new Vector3(0f, y, 0f), 0f, parent);
    }

    private static void Zone(Transform parent, string tag, float x0, float x1, float bottom, float height = 0.5f)
    {
        var go = new GameObject(tag + "Zone", parent);
        go.tag = tag;
        go.layer = PhysicsLayers.Trigger;
        go.transform.position = new Vector3((x0 + x1) / 2f, bottom + height / 2f, 0f);
        go.transform.localScale = new Vector3(x1 - x0, height, 1f);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = Vector2.One;
        box.isTrigger = true;
    }

    /// <summary>A launch pad on the start floor, as the rooms draw theirs.</summary>
    private static void LaunchPad(Transform parent, Vector2 floorPoint)
    {
        var go = new GameObject("LaunchPad", parent);
        go.tag = Tags.LaunchPad;
        go.layer = PhysicsLayers.Trigger;
        go.transform.position = new Vector3(floorPoint.X, floorPoint.Y + 0.125f, 0f);
        go.transform.localScale = new Vector3(RoomData.Cell, RoomData.Cell, 1f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = GameArt.LaunchPad;
        sr.color = new Color(0.35f, 0.9f, 0.5f, 1f);
        sr.sortingOrder = 3;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(1f, 0.5f);
        box.isTrigger = true;
    }
}
