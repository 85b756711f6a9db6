/*
 * Turns one event into a JSON object on a single line, without the closing newline, which the file
 * writer and the collector add. Progression and Design hand Build a callback for their own
 * properties, and Build writes the braces, time and kind around it. Line breaks inside texts come
 * out escaped.
 */
using System.Text;
using System.Text.Json;

namespace Roomrise.Engine.Services.Analytics;

/// <summary>Builds one line of analytics/events.jsonl.</summary>
internal static class AnalyticsEventLine
{
    public static string Progression(DateTime utc, ProgressionStatus status, string stage, int? score) =>
        Build(utc, "progression", w =>
        {
            w.WriteString("status", StatusWord(status));
            w.WriteString("stage", stage);
            if (score is int s) w.WriteNumber("score", s);
        });

    public static string Design(DateTime utc, string eventName, float value, IReadOnlyDictionary<string, object>? fields) =>
        Build(utc, "design", w =>
        {
            w.WriteString("event", eventName);
            WriteFloat(w, "value", value);
            // Leaves only the callback: Build still closes the outer object, so the line just
            // lacks "fields".
            if (fields is null || fields.Count == 0) return;
            w.WriteStartObject("fields");
            foreach (var (key, v) in fields)
            {
                switch (v)
                {
                    case bool b: w.WriteBoolean(key, b); break;
                    case int i: w.WriteNumber(key, i); break;
                    case long l: w.WriteNumber(key, l); break;
                    case float f: WriteFloat(w, key, f); break;
                    // NaN or infinity fails this guard and reaches the default case, which writes
                    // text such as "NaN".
                    case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
                    case null: w.WriteNull(key); break;
                    default: w.WriteString(key, Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
        });

    /// <summary>
    /// An undefined status throws through Progression to the caller, before anything is queued.
    /// </summary>
    public static string StatusWord(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        ProgressionStatus.Fail => "fail",
        _ => throw new ArgumentOutOfRangeException(nameof(status)),
    };

    // JSON has no NaN or infinity: such a value is written as null rather than losing the event
    private static void WriteFloat(Utf8JsonWriter w, string key, float f)
    {
        if (float.IsFinite(f)) w.WriteNumber(key, f);
        else w.WriteNull(key);
    }

    private static string Build(DateTime utc, string kind, Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream(128);
        // Disposing the writer flushes it, so the buffer is read only after this block.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            // The Z is a literal and nothing is converted: utc must already be UTC.
            w.WriteString("time", utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("kind", kind);
            body(w);
            w.WriteEndObject();
        }
        // The backing array can be longer than the text, hence the explicit length.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
