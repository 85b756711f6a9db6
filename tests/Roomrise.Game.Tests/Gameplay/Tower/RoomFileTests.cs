
/*
 * Checks what RoomFileParser makes of room text and what RoomLibrary makes of whole files. One
 * well-formed room, Good, is the base: the malformed cases are Good with one thing changed or
 * added, paired with the message that change must bring. The last tests read files from a
 * temporary folder and go through the game's own two lists.
 */
namespace Roomrise.Game.Tests.Gameplay.Tower;

/// <summary>The room file format: what a malformed file says, and the game's own two files.</summary>
public sealed class RoomFileTests
{
    private const string Good =
        "room A\n" +
        "|........|\n" +
        "|..1..2..|\n" +
        "|........|\n" +
        "|.*###...|\n" +
        "|..^.}M..|\n" +
        "|#>>##DDD|\n" +
        "blade 1 2 speed=1.5 spin=-90\n" +
        "turret 2 interval=0 speed=5\n";

    [Fact]
    public void A_room_reads_into_its_grid_blades_and_turrets()
    {
        var room = Assert.Single(RoomFileParser.Parse("# a comment\n\n" + Good, "right.txt", DoorSide.Right));
        Assert.Equal("A", room.Name);
        Assert.Equal(3, room.Line);
        // The gap is given as first and last column counted from 0, both included: cells 6 to 8 of
        // the row. Error messages count columns from 1.
        Assert.Equal((5, 7), room.DoorGap());
        var blade = Assert.Single(room.Blades);
        Assert.Equal(new[] { '1', '2' }, blade.Points);
        Assert.Equal((1.5f, -90f), (blade.Speed, blade.Spin));
        // Turret 1 has no settings line, so it gets the defaults; the line for turret 2 must not
        // affect it.
        Assert.Equal((RoomData.DefaultInterval, RoomData.DefaultBulletSpeed), room.TurretSettings(1));
        Assert.Equal((0, 5), room.TurretSettings(2));
    }

    /// <summary>
    /// An error in a single line is reported at that line, while a rule about the whole room, such
    /// as the width of its gap, is reported at the room's first line. A missing row is noticed at
    /// the first line after the grid: without the floor row the blade line moves up to 7. A Replace
    /// must match the text of Good exactly, or the room stays well formed and the case fails for
    /// want of an exception.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "|........|\n", "right.txt line 1: expected 'room NAME'" },
        { "room\n", "right.txt line 1: a room line is 'room NAME'" },
        { Good + Good, "right.txt line 10: room 'A' is defined twice" },
        { Good.Replace("|#>>##DDD|\n", ""), "right.txt line 7: room 'A' has 5 grid rows, expected 6" },
        { Good.Replace("|.*###...|", "|.*###..|"), "right.txt line 5: a grid row is 8 cells between bars" },
        { Good.Replace("|.*###...|", "|.*###.x.|"), "right.txt line 5: unknown cell 'x' in column 7" },
        { Good.Replace("|#>>##DDD|", "|#>>^#DDD|"), "right.txt line 7: the floor row holds only" },
        { Good.Replace("|.*###...|", "|.*###.D.|"), "right.txt line 5: a door gap 'D' belongs in the floor row (column 7)" },
        { Good.Replace("DDD|", "###|"), "right.txt line 1: room 'A' has no door gap 'D' in its floor row" },
        { Good.Replace("##DDD|", "DDD##|"), "right.txt line 1: room 'A': a right-door room has its door gap against the right wall" },
        { Good.Replace("##DDD|", "D#DDD|"), "right.txt line 1: room 'A': the door gap must be one run of 'D'" },
        { Good.Replace("##DDD|", "###DD|"), "right.txt line 1: room 'A': the door gap is 2 cells wide, it must be 3 to 6" },
        { Good.Replace("|..^.}M..|", "|..^.}M.#|"), "right.txt line 1: room 'A': the cell above the door gap in column 8 must be open" },
        { Good.Replace("blade 1 2", "blade 1 3"), "right.txt line 8: path point 3 is not in the grid of room 'A'" },
        { Good.Replace("blade 1 2", "blade 1"), "right.txt line 1: room 'A': path point 2 belongs to no blade" },
        { Good.Replace("blade 1 2", "blade 1 1"), "right.txt line 8: path point 1 is listed twice" },
        { Good.Replace("blade 1 2 speed=1.5", "blade speed=1.5"), "right.txt line 8: a blade needs at least one path point" },
        { Good.Replace("speed=1.5", "speed=fast"), "right.txt line 8: 'speed' needs a number, found 'fast'" },
        { Good.Replace("speed=1.5", "speed=-1"), "right.txt line 8: 'speed' must be from 0 to 20, found -1" },
        { Good.Replace("spin=-90", "size=3"), "right.txt line 8: 'size=3' is neither a path point 1-9 nor speed=/spin=" },
        { Good.Replace("turret 2", "turret 3"), "right.txt line 9: room 'A' has 2 turret(s), there is no turret 3" },
        { Good.Replace("turret 2", "turret x"), "right.txt line 9: a turret line starts with the turret's number" },
        { Good.Replace("interval=0", "interval=1.5"), "right.txt line 9: 'interval' needs a whole number, found '1.5'" },
        { Good.Replace("interval=0", "delay=1"), "right.txt line 9: unknown turret setting 'delay=1'" },
        { Good + "turret 2 interval=3\n", "right.txt line 10: turret 2 is set twice" },
        { Good + "spikes 3\n", "right.txt line 10: unknown setting 'spikes'" },
        { Good + "|........|\n", "right.txt line 10: room 'A' has more than 6 grid rows" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_room_names_the_file_the_line_and_what_is_wrong(string text, string message)
    {
        var e = Assert.Throws<ContentException>(() => RoomFileParser.Parse(text, "right.txt", DoorSide.Right));
        // Only the beginning is compared, so a case may leave out the tail of a long message, as
        // the one about the floor row does.
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void A_left_door_room_wants_its_gap_against_the_left_wall()
    {
        // The text is the one that reads well as a right-door room. The side comes from the caller
        // and not from the file, so the argument alone makes it wrong.
        var e = Assert.Throws<ContentException>(() => RoomFileParser.Parse(Good, "left.txt", DoorSide.Left));
        Assert.Equal("left.txt line 1: room 'A': a left-door room has its door gap against the left wall", e.Message);
    }

    [Fact]
    public void A_missing_or_short_room_file_stops_with_its_name()
    {
        // A fresh folder keeps the test away from the game's own files, and the finally block
        // removes it even when an assertion fails.
        var dir = Directory.CreateTempSubdirectory("rooms").FullName;
        try
        {
            // The rooms folder does not exist yet, so this is the case of a file that cannot be
            // read; the message gives the relative name and not the temporary path.
            var missing = Assert.Throws<ContentException>(() => RoomLibrary.ReadList(dir, "rooms/right.txt", DoorSide.Right));
            Assert.StartsWith("rooms/right.txt: cannot read", missing.Message);
            Directory.CreateDirectory(Path.Combine(dir, "rooms"));
            File.WriteAllText(Path.Combine(dir, "rooms", "right.txt"), Good + "\n");
            var shortFile = Assert.Throws<ContentException>(() => RoomLibrary.ReadList(dir, "rooms/right.txt", DoorSide.Right));
            Assert.Equal("rooms/right.txt line 9: the file holds 1 rooms, at least 47 are needed", shortFile.Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_game_has_at_least_57_distinct_rooms_of_each_kind_each_with_its_gate_door_and_tagged_hazards()
    {
        var right = RoomLibrary.RightRooms;
        var left = RoomLibrary.LeftRooms;
        Assert.True(right.Count >= 57 && left.Count >= 57, $"{right.Count} right, {left.Count} left");
        Assert.All(right, r => Assert.Equal(DoorSide.Right, r.Door));
        Assert.All(left, r => Assert.Equal(DoorSide.Left, r.Door));
        // no two alike, counting a mirrored room as the same
        var seen = new HashSet<string>();
        // Only the grid is compared: two rooms that differ just in blade or turret settings count
        // as a repeat.
        foreach (var r in right) Assert.True(seen.Add(string.Join("/", r.Grid)), $"{r.Name} repeats a room");
        // Left rooms are mirrored into the same set, so a left room that is the mirror image of a
        // right one is caught as well.
        foreach (var r in left) Assert.True(seen.Add(string.Join("/", r.Grid.Select(Mirror))), $"{r.Name} repeats a room");
        // every kind of piece is used somewhere, in each band after the gentle one
        foreach (var list in new[] { right, left })
            foreach (var piece in new[] { '^', 'v', '>', '<', 'L', '*', '{', 'M', 'W', '#', '1' })
                Assert.Contains(list.Skip(RoomLibrary.GentleCount), r => r.Grid.Any(row => row.Contains(piece) || (piece == '{' && row.Contains('}'))));
    }

    /// <summary>
    /// Turning the row round is not enough, since cells with a direction must also point the other
    /// way: "&gt;&gt;..#..{" becomes "}..#..&lt;&lt;". Without the swap a mirrored room with such
    /// cells would pass as a new one.
    /// </summary>
    private static string Mirror(string row) =>
        new(row.Reverse().Select(c => c switch { '>' => '<', '<' => '>', '{' => '}', '}' => '{', _ => c }).ToArray());
}
