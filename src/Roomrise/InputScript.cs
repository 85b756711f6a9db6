using System.Globalization;
using System.Numerics;
using System.Text;

namespace Roomrise;

/// <summary>
/// Reads and writes input scripts: one event a line, "&lt;frame&gt; tap | down x y | move x y | up x y |
/// wheel x y notches | key KEY | click ObjectName | quit". Blank lines and lines starting with '#' are ignored.
/// Positions are game-view pixels, origin bottom-left, y up.
/// </summary>
public static class InputScript
{
    private static readonly Dictionary<string, KeyCode> keysByName = BuildKeyNames();

    /// <summary>Far beyond any real script (an hour of play with an event every frame is a few MiB), so a runaway file stops at once.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;
    public const int MaxLines = 2_000_000;

    public static List<ScriptEvent> Load(string path)
    {
        string text;
        try
        {
            // a device or a FIFO would be read without end or block the start: only a regular file is read
            var bytes = RegularFile.ReadAllBytes(path, MaxBytes);
            text = new UTF8Encoding(false).GetString(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new CommandLineException($"--input: cannot read '{MessageText.Safe(path)}': {MessageText.Safe(e.Message)}");
        }
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        var lines = text.Split('\n');
        int count = lines.Length - (lines[^1].Length == 0 ? 1 : 0);
        if (count > MaxLines)
            throw new CommandLineException($"--input: cannot read '{MessageText.Safe(path)}': it has more than {MaxLines} lines");
        for (int i = 0; i < lines.Length; i++)
            if (lines[i].EndsWith('\r')) lines[i] = lines[i][..^1];
        return Parse(lines, path);
    }

    /// <summary>Parses script lines; a malformed one throws naming its line number.</summary>
    public static List<ScriptEvent> Parse(IReadOnlyList<string> lines, string source = "input script")
    {
        var events = new List<ScriptEvent>();
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            events.Add(ParseLine(line, () => $"{source} line {i + 1}"));
        }
        // a stable sort: events of one frame keep the order they were written in
        return events.Select((e, n) => (e, n)).OrderBy(x => x.e.Frame).ThenBy(x => x.n).Select(x => x.e).ToList();
    }

    private static ScriptEvent ParseLine(string line, Func<string> where)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            throw new CommandLineException($"{where()}: '{MessageText.Safe(parts[0])}' is not a frame number (1 or more)");
        if (parts.Length < 2) throw new CommandLineException($"{where()}: an event is missing after the frame number");
        string verb = parts[1];
        switch (verb)
        {
            case "tap":
                Expect(0);
                return new ScriptEvent(frame, ScriptEventKind.Tap);
            case "quit":
                Expect(0);
                return new ScriptEvent(frame, ScriptEventKind.Quit);
            case "down":
            case "up":
            case "move":
                Expect(2);
                var pos = new Vector2(Coordinate(parts[2]), Coordinate(parts[3]));
                var kind = verb switch { "down" => ScriptEventKind.Down, "up" => ScriptEventKind.Up, _ => ScriptEventKind.Move };
                return new ScriptEvent(frame, kind, pos);
            case "wheel":
                Expect(3);
                return new ScriptEvent(frame, ScriptEventKind.Wheel, new Vector2(Coordinate(parts[2]), Coordinate(parts[3])), Notches: Coordinate(parts[4]));
            case "key":
                Expect(1);
                if (!keysByName.TryGetValue(parts[2], out var key))
                    throw new CommandLineException($"{where()}: unknown key '{MessageText.Safe(parts[2])}'");
                return new ScriptEvent(frame, ScriptEventKind.Key, Key: key);
            case "click":
                if (parts.Length < 3) throw new CommandLineException($"{where()}: click needs an object name");
                // the name is the rest of the line, so names with spaces work
                var name = line[(line.IndexOf("click", StringComparison.Ordinal) + 5)..].Trim();
                return new ScriptEvent(frame, ScriptEventKind.Click, Name: name);
            default:
                throw new CommandLineException($"{where()}: unknown event '{MessageText.Safe(verb)}'");
        }

        void Expect(int n)
        {
            if (parts.Length - 2 != n)
                throw new CommandLineException($"{where()}: {verb} takes {(n == 0 ? "nothing" : n == 1 ? "one value" : $"{n} values")} after it");
        }

        float Coordinate(string text)
        {
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                throw new CommandLineException($"{where()}: '{MessageText.Safe(text)}' is not a number");
            return v;
        }
    }

    /// <summary>One line in the script format.</summary>
    public static string Format(ScriptEvent e) => e.Kind switch
    {
        ScriptEventKind.Tap => $"{e.Frame} tap",
        ScriptEventKind.Quit => $"{e.Frame} quit",
        ScriptEventKind.Down => FormattableString.Invariant($"{e.Frame} down {e.Position.X} {e.Position.Y}"),
        ScriptEventKind.Up => FormattableString.Invariant($"{e.Frame} up {e.Position.X} {e.Position.Y}"),
        ScriptEventKind.Move => FormattableString.Invariant($"{e.Frame} move {e.Position.X} {e.Position.Y}"),
        ScriptEventKind.Wheel => FormattableString.Invariant($"{e.Frame} wheel {e.Position.X} {e.Position.Y} {e.Notches}"),
        ScriptEventKind.Key => $"{e.Frame} key {e.Key}",
        ScriptEventKind.Click => $"{e.Frame} click {e.Name}",
        _ => throw new ArgumentOutOfRangeException(nameof(e)),
    };

    private static Dictionary<string, KeyCode> BuildKeyNames()
    {
        var map = new Dictionary<string, KeyCode>(StringComparer.OrdinalIgnoreCase);
        foreach (var k in Enum.GetValues<KeyCode>())
            if (k != KeyCode.None) map[k.ToString()] = k;
        return map;
    }
}
