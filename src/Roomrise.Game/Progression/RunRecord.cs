using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Roomrise.Game.Progression;

/// <summary>The names of the modes a run is played in, as the run history writes them.</summary>
public static class RunModes
{
    public const string Normal = "normal";
    public const string Crazy = "crazy";
    /// <summary>The tower of the day: a normal-mode run on the day's seed.</summary>
    public const string Daily = "daily";
}

/// <summary>
/// One ended run, as one line of history.jsonl: a JSON object with "time" (UTC, when the run ended), "mode",
/// "score" (rooms passed), "stars" (collected in the run), "seconds" (played, the character alive), "palette" and
/// "character" (their numbers in the menu and the shop), "revived", "hazard" (the <see cref="HazardKind"/> that
/// ended it), "rooms" (the room templates entered, in order: the last is the one it ended in) and "version" (the
/// game's). A reader takes keys it does not know as they come and a missing key as its default, so lines of an
/// older or newer game read alike; a known key holding the wrong kind of value makes the line no run.
/// </summary>
public sealed record RunRecord
{
    public DateTime Time { get; init; }
    public string Mode { get; init; } = RunModes.Normal;
    public int Score { get; init; }
    public int Stars { get; init; }
    public double Seconds { get; init; }
    public int Palette { get; init; }
    public int Character { get; init; }
    public bool Revived { get; init; }
    public string Hazard { get; init; } = HazardKind.Other;
    public IReadOnlyList<string> Rooms { get; init; } = Array.Empty<string>();
    public string Version { get; init; } = "";

    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    /// <summary>The line's JSON, without its line break.</summary>
    public string ToJsonLine()
    {
        using var buffer = new MemoryStream(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", Time.ToUniversalTime().ToString(TimeFormat, CultureInfo.InvariantCulture));
            w.WriteString("mode", Mode);
            w.WriteNumber("score", Score);
            w.WriteNumber("stars", Stars);
            w.WriteNumber("seconds", double.IsFinite(Seconds) ? Math.Round(Seconds, 2) : 0);
            w.WriteNumber("palette", Palette);
            w.WriteNumber("character", Character);
            w.WriteBoolean("revived", Revived);
            w.WriteString("hazard", Hazard);
            w.WriteStartArray("rooms");
            foreach (var room in Rooms) w.WriteStringValue(room);
            w.WriteEndArray();
            w.WriteString("version", Version);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// A line read back; <see cref="FormatException"/> (or <see cref="JsonException"/>) when it is no run: not JSON,
    /// not an object, or a known key with the wrong kind of value.
    /// </summary>
    public static RunRecord Parse(string line, Func<string, string>? intern = null)
    {
        intern ??= static s => s;
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"it is {Describe(root.ValueKind)}, not an object");
        var r = new RunRecord();
        foreach (var p in root.EnumerateObject())
        {
            var v = p.Value;
            r = p.Name switch
            {
                "time" => r with { Time = ParseTime(v) },
                "mode" => r with { Mode = intern(Text(p.Name, v)) },
                "score" => r with { Score = Whole(p.Name, v) },
                "stars" => r with { Stars = Whole(p.Name, v) },
                "seconds" => r with { Seconds = Number(p.Name, v) },
                "palette" => r with { Palette = Whole(p.Name, v) },
                "character" => r with { Character = Whole(p.Name, v) },
                "revived" => r with
                {
                    Revived = v.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw new FormatException("\"revived\" is not true or false"),
                    }
                },
                "hazard" => r with { Hazard = intern(Text(p.Name, v)) },
                "rooms" => r with { Rooms = RoomList(v, intern) },
                "version" => r with { Version = intern(Text(p.Name, v)) },
                _ => r,
            };
        }
        return r;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };

    private static DateTime ParseTime(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String
            && DateTime.TryParse(v.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t))
            return DateTime.SpecifyKind(t, DateTimeKind.Utc);
        throw new FormatException("\"time\" is not a date and time");
    }

    private static string Text(string key, JsonElement v) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"\"{key}\" is not a string");

    private static int Whole(string key, JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw new FormatException($"\"{key}\" is not a whole number");

    private static double Number(string key, JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) ? d : throw new FormatException($"\"{key}\" is not a number");

    private static string[] RoomList(JsonElement v, Func<string, string> intern)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new FormatException("\"rooms\" is not a list");
        var rooms = new string[v.GetArrayLength()];
        int i = 0;
        foreach (var e in v.EnumerateArray())
            rooms[i++] = e.ValueKind == JsonValueKind.String ? intern(e.GetString()!) : throw new FormatException("\"rooms\" holds something other than names");
        return rooms;
    }
}
