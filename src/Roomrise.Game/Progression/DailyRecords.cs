using System.Globalization;
using System.Text.Json;

namespace Roomrise.Game.Progression;

/// <summary>One day of the daily climb: its best score (more stars breaking a tie) and how many runs it had.</summary>
public readonly record struct DailyDay(DateOnly Date, int Best, int Stars, int Attempts);

/// <summary>
/// The days of the daily climb, kept in daily.json as {"days":[{"date":"YYYY-MM-DD","best":N,"stars":N,"attempts":N},
/// ...]}, the newest <see cref="Kept"/> days (counted back from the newest one played). The file is replaced whole
/// (<see cref="AtomicFile"/>). A file that cannot be read as that is kept aside as daily.json.corrupt-TIME, with one
/// line in the developer log, and a new one started: the settings are never touched.
/// </summary>
public sealed class DailyRecords
{
    public const int Kept = 60;
    private const long MaxFileBytes = 1024 * 1024;

    private readonly object gate = new();
    private readonly SortedDictionary<DateOnly, DailyDay> days = new();
    private readonly string? path;
    private readonly DeveloperLog? log;

    public DailyRecords(string? path, DeveloperLog? log = null)
    {
        this.path = path;
        this.log = log;
    }

    /// <summary>The day, or an unplayed one.</summary>
    public DailyDay Day(DateOnly date)
    {
        lock (gate) return days.TryGetValue(date, out var d) ? d : new DailyDay(date, 0, 0, 0);
    }

    /// <summary>The days kept, oldest first.</summary>
    public IReadOnlyList<DailyDay> Days
    {
        get { lock (gate) return days.Values.ToList(); }
    }

    /// <summary>The <paramref name="count"/> days up to <paramref name="last"/>, oldest first, unplayed ones as such.</summary>
    public IReadOnlyList<DailyDay> Last(DateOnly last, int count) =>
        Enumerable.Range(0, count).Select(i => Day(last.AddDays(i - count + 1))).ToList();

    /// <summary>One more attempt at the day, with its result; true when it is the day's new best.</summary>
    public bool Add(DateOnly date, int score, int stars)
    {
        lock (gate)
        {
            var d = Day(date);
            bool better = d.Attempts == 0 || score > d.Best || (score == d.Best && stars > d.Stars);
            days[date] = better ? new DailyDay(date, score, stars, d.Attempts + 1) : d with { Attempts = d.Attempts + 1 };
            var newest = days.Keys.Max();
            foreach (var old in days.Keys.Where(k => k.DayNumber <= newest.DayNumber - Kept).ToList()) days.Remove(old);
            return better;
        }
    }

    public byte[] ToJson()
    {
        lock (gate)
        {
            var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteStartArray("days");
                foreach (var d in days.Values)
                {
                    w.WriteStartObject();
                    w.WriteString("date", d.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
                    w.WriteNumber("best", d.Best);
                    w.WriteNumber("stars", d.Stars);
                    w.WriteNumber("attempts", d.Attempts);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            return buffer.ToArray();
        }
    }

    /// <summary>Replaces the file with <paramref name="bytes"/>; a failure is logged, the game plays on.</summary>
    public void Write(byte[] bytes)
    {
        if (path is null) return;
        try { AtomicFile.Write(path, bytes, durable: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"daily: {Path.GetFileName(path)} could not be saved ({MessageText.Safe(e.Message)})");
        }
    }

    public static DailyRecords Load(string path, DeveloperLog log)
    {
        var records = new DailyRecords(path, log);
        string? damage;
        try
        {
            if (RegularFile.KindOf(path) is not { } kind) return records;
            damage = kind != "regular file" ? $"it is {kind}, not a regular file" : records.Parse(RegularFile.ReadAllBytes(path, MaxFileBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { damage = e.Message; }
        if (damage is null) return records;

        records.days.Clear();
        string name = Path.GetFileName(path);
        try
        {
            var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var target = $"{path}.corrupt-{stamp}";
            for (int n = 2; RegularFile.KindOf(target) is not null && n < 1000; n++) target = $"{path}.corrupt-{stamp}-{n}";
            if (Directory.Exists(path) && new FileInfo(path).LinkTarget is null) Directory.Move(path, target);
            else File.Move(path, target);
            log.Error($"daily: {name} could not be read ({MessageText.Safe(damage)}); kept it as {Path.GetFileName(target)} and started a new one");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"daily: {name} could not be read ({MessageText.Safe(damage)}) nor moved aside ({MessageText.Safe(e.Message)}); the days are not saved this launch");
            return new DailyRecords(null, log);
        }
        return records;
    }

    /// <summary>Fills the days from the file's bytes; null, or what is wrong with them.</summary>
    private string? Parse(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("days", out var list) || list.ValueKind != JsonValueKind.Array)
                return "it holds no list of days";
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("date", out var date) || date.ValueKind != JsonValueKind.String
                    || !DateOnly.TryParseExact(date.GetString(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                    return "a day without a date";
                int Number(string key) => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n >= 0
                    ? n : throw new FormatException($"the day {date.GetString()} has no whole \"{key}\"");
                days[day] = new DailyDay(day, Number("best"), Number("stars"), Number("attempts"));
            }
            return null;
        }
        catch (JsonException e) { return "it is not JSON: " + e.Message; }
        catch (FormatException e) { return e.Message; }
        catch (ArgumentException e) { return e.Message; }
    }
}
