/*
 * Reads the text in one forward pass and returns the rooms in file order, or throws at the first
 * broken rule, so a caller gets no partial list. Parse owns the line index and takes a room line,
 * its grid and its settings in turn. GridRow judges a cell by its character and row alone, while
 * Blade and Turret turn a settings line into a spec. Check runs last, once the grid and settings
 * are both known, and compares them. RoomBuilder leans on these checks when it looks up path
 * points and the door gap.
 */
using System.Globalization;

namespace Roomrise.Game.Gameplay.Tower.Rooms;

/// <summary>
/// Reads a room file. Each room is a line "room NAME", then its grid, one line a row between bars
/// ("|........|", one cell of half a unit per column of the tower, 6 rows, the last row the floor), then optional lines:
///   blade 1 2 3 speed=2 spin=360     a blade visiting the path points 1, 2, 3 (closed loop for 3 or more)
///   turret 2 interval=3 speed=4      the second turret in reading order: seconds between shots, bullet speed
/// A line starting with '#' is a comment. Anything malformed is reported with the file, line and reason.
/// </summary>
public static class RoomFileParser
{
    /// <summary>
    /// Door gap widths in cells, both ends included: 3 cells are 1.5 units and 6 are 3 units of the
    /// 4 unit wide room.
    /// </summary>
    public const int MinDoorWidth = 3;
    public const int MaxDoorWidth = 6;

    /// <summary>
    /// The door side comes from the caller, not the text, so the rooms of one text share it. A text
    /// of only blank lines and comments gives an empty list.
    /// </summary>
    public static List<RoomData> Parse(string text, string source, DoorSide door)
    {
        var rooms = new List<RoomData>();
        // Names are compared with case and only within this call: "Pit" and "pit" are two rooms.
        var names = new HashSet<string>(StringComparer.Ordinal);
        var lines = text.Replace("\r\n", "\n").Split('\n');
        int i = 0;
        while (i < lines.Length)
        {
            var raw = lines[i].Trim();
            if (raw.Length == 0 || raw.StartsWith('#')) { i++; continue; }
            var words = raw.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // Can only fail before the first room, because the settings loop below ends at a
            // "room" line or at the end of the text.
            if (words[0] != "room")
                throw Error(source, i + 1, $"expected 'room NAME', found '{Short(raw)}'");
            if (words.Length != 2)
                throw Error(source, i + 1, "a room line is 'room NAME' with a name of one word");
            string name = words[1];
            if (!names.Add(name)) throw Error(source, i + 1, $"room '{name}' is defined twice");
            // Kept now, as a 1-based number, because the index has moved past the settings by the
            // time Check reports against the room.
            int roomLine = i + 1;
            i++;

            var grid = new string[RoomData.Rows];
            // Row and line advance together, so the grid rows must follow the room line directly:
            // a blank line or comment between them counts as a missing row.
            for (int r = 0; r < RoomData.Rows; r++, i++)
            {
                if (i >= lines.Length || !lines[i].Trim().StartsWith('|'))
                    throw Error(source, Math.Min(i, lines.Length - 1) + 1, $"room '{name}' has {r} grid rows, expected {RoomData.Rows}");
                grid[r] = GridRow(lines[i].Trim(), source, i + 1, r);
            }

            var blades = new List<BladeSpec>();
            var turrets = new List<TurretSpec>();
            while (i < lines.Length)
            {
                var opt = lines[i].Trim();
                if (opt.Length == 0 || opt.StartsWith('#')) { i++; continue; }
                var w = opt.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                // Leaves the index on this line, so the outer loop reads it as the start of the
                // next room.
                if (w[0] == "room") break;
                if (w[0].StartsWith('|')) throw Error(source, i + 1, $"room '{name}' has more than {RoomData.Rows} grid rows");
                if (w[0] == "blade") blades.Add(Blade(w, source, i + 1));
                else if (w[0] == "turret") turrets.Add(Turret(w, source, i + 1));
                else throw Error(source, i + 1, $"unknown setting '{w[0]}' (expected 'blade' or 'turret')");
                i++;
            }

            var room = new RoomData { Name = name, Door = door, Source = source, Line = roomLine, Grid = grid, Blades = blades, Turrets = turrets };
            Check(room, source, roomLine);
            rooms.Add(room);
        }
        return rooms;
    }

    private static string GridRow(string line, string source, int lineNo, int row)
    {
        // The caller has seen the left bar; 8 cells and two bars make 10 characters, so the cut
        // below cannot run past the end.
        if (line.Length != RoomData.Columns + 2 || line[^1] != '|')
            throw Error(source, lineNo, $"a grid row is {RoomData.Columns} cells between bars, found '{Short(line)}'");
        var cells = line.Substring(1, RoomData.Columns);
        for (int c = 0; c < cells.Length; c++)
        {
            char ch = cells[c];
            if (!RoomLegend.Known.Contains(ch))
                throw Error(source, lineNo, $"unknown cell '{ch}' in column {c + 1}");
            bool floor = row == RoomData.Rows - 1;
            if (floor && ch is not (RoomLegend.Block or RoomLegend.ConveyorLeft or RoomLegend.ConveyorRight or RoomLegend.Wall or RoomLegend.Door))
                throw Error(source, lineNo, $"the floor row holds only '#', '<', '>', 'W' and 'D', found '{ch}' in column {c + 1}");
            // With 'D' kept out of the upper rows, DoorGap finds the whole gap by searching the
            // floor row alone.
            if (!floor && ch == RoomLegend.Door)
                throw Error(source, lineNo, $"a door gap 'D' belongs in the floor row (column {c + 1})");
        }
        return cells;
    }

    /// <summary>
    /// Points and settings may be mixed in any order, and a repeated setting overrides the earlier
    /// one. "blade 3 1 speed=4" starts at point 3, heads for 1 and keeps the default spin of 360.
    /// </summary>
    private static BladeSpec Blade(string[] w, string source, int line)
    {
        var points = new List<char>();
        float speed = 2f, spin = 360f;
        for (int k = 1; k < w.Length; k++)
        {
            var word = w[k];
            if (word.Length == 1 && RoomLegend.IsPathPoint(word[0]))
            {
                if (points.Contains(word[0])) throw Error(source, line, $"path point {word} is listed twice");
                points.Add(word[0]);
            }
            else if (word.StartsWith("speed=")) speed = Number(word, source, line, 0f, 20f);
            else if (word.StartsWith("spin=")) spin = Number(word, source, line, -3600f, 3600f);
            else throw Error(source, line, $"'{word}' is neither a path point 1-9 nor speed=/spin=");
        }
        // RoomBuilder places the blade at its first point, so an empty list would fail there.
        if (points.Count == 0) throw Error(source, line, "a blade needs at least one path point");
        return new BladeSpec(points, speed, spin, line);
    }

    private static TurretSpec Turret(string[] w, string source, int line)
    {
        // Plain digits only: "+1", "1.5" and a number too large for an int are refused. The upper
        // limit depends on the grid, so Check tests it.
        if (w.Length < 2 || !int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number < 1)
            throw Error(source, line, "a turret line starts with the turret's number, 1 for the first in reading order");
        // The same defaults TurretSettings gives a turret without a line, so a bare "turret 2"
        // changes nothing.
        int interval = RoomData.DefaultInterval, speed = RoomData.DefaultBulletSpeed;
        for (int k = 2; k < w.Length; k++)
        {
            var word = w[k];
            if (word.StartsWith("interval=")) interval = (int)Number(word, source, line, 0, 60, whole: true);
            else if (word.StartsWith("speed=")) speed = (int)Number(word, source, line, 0, 50, whole: true);
            else throw Error(source, line, $"unknown turret setting '{word}' (expected interval= or speed=)");
        }
        return new TurretSpec(number, interval, speed, line);
    }

    private static float Number(string word, string source, int line, float min, float max, bool whole = false)
    {
        int eq = word.IndexOf('=');
        var text = word[(eq + 1)..];
        // Whole numbers refuse "3.0" but allow a sign, so "-1" parses and gets the clearer range
        // message.
        var style = whole ? NumberStyles.AllowLeadingSign : NumberStyles.Float;
        // NaN must be stopped here, since both range comparisons below are false for it.
        if (!float.TryParse(text, style, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw Error(source, line, $"'{word[..eq]}' needs a {(whole ? "whole number" : "number")}, found '{text}'");
        if (v < min || v > max)
            throw Error(source, line, $"'{word[..eq]}' must be from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, found {text}");
        return v;
    }

    /// <summary>Rules that need the whole room: the door gap, path points and turret numbers.</summary>
    private static void Check(RoomData room, string source, int line)
    {
        var floor = room.Grid[RoomData.Rows - 1];
        var (first, last) = room.DoorGap();
        if (first < 0) throw Error(source, line, $"room '{room.Name}' has no door gap 'D' in its floor row");
        // DoorGap gives only the outer ends. For "#DD#DDDD" they are 1 and 7, and the '#' at index
        // 3 is caught here.
        for (int c = first; c <= last; c++)
            if (floor[c] != RoomLegend.Door) throw Error(source, line, $"room '{room.Name}': the door gap must be one run of 'D'");
        int width = last - first + 1;
        if (width < MinDoorWidth || width > MaxDoorWidth)
            throw Error(source, line, $"room '{room.Name}': the door gap is {width} cells wide, it must be {MinDoorWidth} to {MaxDoorWidth}");
        // For "####DDDD" the gap is 4 to 7: it passes for a right door, as 7 is the last column,
        // and fails for a left one.
        bool atSide = room.Door == DoorSide.Right ? last == RoomData.Columns - 1 : first == 0;
        if (!atSide)
            throw Error(source, line, $"room '{room.Name}': a {room.Door.ToString().ToLowerInvariant()}-door room has its door gap against the {room.Door.ToString().ToLowerInvariant()} wall");
        // the cells above the gap stay open, or the character could not come up through it
        for (int c = first; c <= last; c++)
            if (RoomLegend.IsSolid(room.At(RoomData.Rows - 2, c)))
                throw Error(source, line, $"room '{room.Name}': the cell above the door gap in column {c + 1} must be open");

        var marks = new HashSet<char>();
        int turrets = 0;
        foreach (var row in room.Grid)
            foreach (char ch in row)
            {
                if (RoomLegend.IsPathPoint(ch) && !marks.Add(ch)) throw Error(source, line, $"room '{room.Name}': path point {ch} appears twice");
                if (RoomLegend.IsTurret(ch)) turrets++;
            }
        // Together with the checks below, this pairs every path point in the grid with exactly one
        // blade.
        var used = new HashSet<char>();
        foreach (var b in room.Blades)
            foreach (var p in b.Points)
            {
                if (!marks.Contains(p)) throw Error(source, b.Line, $"path point {p} is not in the grid of room '{room.Name}'");
                if (!used.Add(p)) throw Error(source, b.Line, $"path point {p} belongs to two blades");
            }
        foreach (var m in marks)
            if (!used.Contains(m)) throw Error(source, line, $"room '{room.Name}': path point {m} belongs to no blade");
        var seen = new HashSet<int>();
        foreach (var t in room.Turrets)
        {
            if (t.Number > turrets) throw Error(source, t.Line, $"room '{room.Name}' has {turrets} turret(s), there is no turret {t.Number}");
            // TurretSettings returns the first match, so a second line for the same turret would
            // otherwise be ignored silently.
            if (!seen.Add(t.Number)) throw Error(source, t.Line, $"turret {t.Number} is set twice");
        }
    }

    private static string Short(string s) => s.Length <= 40 ? s : s[..40] + "...";

    /// <summary>
    /// Builds the exception without throwing it; callers write the throw themselves, so the
    /// compiler sees that the path ends there.
    /// </summary>
    private static ContentException Error(string source, int line, string what) => new($"{source} line {line}: {what}");
}
