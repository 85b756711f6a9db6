
namespace Roomrise.Game.Gameplay.Tower.Rooms;

/// <summary>
/// The room templates of the tower, read once from content/rooms/right.txt and left.txt. The order in a
/// file is the template's number: 0 to 10 are the gentle first rooms of every run, 11 to 46 the varied
/// middle, 47 and later the hardest, which only come from the 21st room on.
/// </summary>
public static class RoomLibrary
{
    public const string RightFile = "rooms/right.txt";
    public const string LeftFile = "rooms/left.txt";
    /// <summary>The spawner draws up to template 46 from both lists.</summary>
    public const int MinRooms = 47;
    public const int GentleCount = 11;
    public const int HardFrom = 47;

    private static IReadOnlyList<RoomData>? right, left;
    private static List<Template>? rightTemplates, leftTemplates;
    private static readonly object gate = new();

    public static IReadOnlyList<RoomData> RightRooms { get { Load(); return right!; } }
    public static IReadOnlyList<RoomData> LeftRooms { get { Load(); return left!; } }
    public static List<Template> RightTemplates { get { Load(); return rightTemplates!; } }
    public static List<Template> LeftTemplates { get { Load(); return leftTemplates!; } }

    /// <summary>Reads both files if not yet read; a malformed file throws a <see cref="ContentException"/> naming file and line.</summary>
    public static void Load()
    {
        if (rightTemplates is not null) return;
        lock (gate)
        {
            if (rightTemplates is not null) return;
            var r = ReadList(ContentTable.Directory, RightFile, DoorSide.Right);
            var l = ReadList(ContentTable.Directory, LeftFile, DoorSide.Left);
            right = r;
            left = l;
            leftTemplates = l.Select(RoomBuilder.Build).ToList();
            rightTemplates = r.Select(RoomBuilder.Build).ToList();
        }
    }

    public static List<RoomData> ReadList(string directory, string file, DoorSide door)
    {
        var text = ContentTable.ReadFile(directory, file);
        var rooms = RoomFileParser.Parse(text, file, door);
        if (rooms.Count < MinRooms)
        {
            int lines = text.TrimEnd('\n').Split('\n').Length;
            throw new ContentException($"{file} line {lines}: the file holds {rooms.Count} rooms, at least {MinRooms} are needed");
        }
        return rooms;
    }

    /// <summary>Which band a template number falls in: 0 gentle, 1 varied, 2 hardest.</summary>
    public static int Band(int index) => index < GentleCount ? 0 : index < HardFrom ? 1 : 2;
}
