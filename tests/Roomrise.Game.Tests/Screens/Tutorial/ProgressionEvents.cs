/*
 * Turns the analytics file into short strings that tests can compare whole; events of other kinds
 * are skipped, and a missing file gives an empty list.
 */
using System.Text.Json;

namespace Roomrise.Game.Tests.Screens.Tutorial;

/// <summary>The progression events in the analytics file, as "status stage[ score]" words, in the order sent.</summary>
public static class ProgressionEvents
{
    public static List<string> Read(AnalyticsClient client, int expected)
    {
        // The wait's outcome is not checked here, so callers assert the count themselves.
        client.WaitUntilWritten(expected, TimeSpan.FromSeconds(10));
        var list = new List<string>();
        if (client.EventsFile is null || !File.Exists(client.EventsFile)) return list;
        // Sharing for read and write lets the file open while the client still holds it for
        // writing.
        using var stream = new FileStream(client.EventsFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            if (e.GetProperty("kind").GetString() != "progression") continue;
            var word = e.GetProperty("status").GetString() + " " + e.GetProperty("stage").GetString();
            if (e.TryGetProperty("score", out var score)) word += " " + score.GetInt32();
            list.Add(word);
        }
        return list;
    }
}
