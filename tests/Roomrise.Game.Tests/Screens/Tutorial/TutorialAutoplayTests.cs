using System.Text.Json;

namespace Roomrise.Game.Tests.Screens.Tutorial;

/// <summary>The whole program from a fresh install, with the built-in careless player: it must get through the tutorial.</summary>
public sealed class TutorialAutoplayTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("roomrise-tutorial-autoplay-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData(1)] // dies once in the tutorial first
    [InlineData(5)]
    public void The_autoplayer_closes_every_window_and_gets_from_the_tutorial_to_normal_runs(int seed)
    {
        FreshStart.ResetGameStatics();
        int code = Launcher.Run(new[] { "--headless", "--frames", "14400", "--seed", seed.ToString(), "--autoplay", "--data-dir", dir },
            new StringWriter(), new StringWriter(), GameScenes.Register);
        Assert.Equal(0, code);

        var events = File.ReadAllLines(Path.Combine(dir, "analytics", "events.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "progression")
            .Select(e => e.GetProperty("status").GetString() + " " + e.GetProperty("stage").GetString())
            .ToList();
        int done = events.IndexOf("complete Tutorial");
        Assert.True(done > 0, "the tutorial was never finished: " + string.Join(", ", events));
        // each try of the tutorial starts with both starts, and all but the last ends in a fail
        var tries = events.Take(done).ToList();
        for (int i = 0; i < tries.Count; i += 3)
        {
            Assert.Equal(new[] { "start Level0", "start Tutorial" }, tries.Skip(i).Take(2).Order());
            if (i + 2 < tries.Count) Assert.Equal("fail Tutorial", tries[i + 2]);
        }
        Assert.Equal(0, (tries.Count + 1) % 3);
        // then normal runs only
        var after = events.Skip(done + 1).ToList();
        Assert.Contains("complete Level0", after);
        Assert.All(after, e => Assert.EndsWith("Level0", e));

        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")));
        Assert.Equal(1, settings.RootElement.GetProperty("int").GetProperty(PlayerPrefsConstants.TUTORIAL_DONE).GetInt32());
        Assert.DoesNotContain(File.ReadAllLines(Path.Combine(dir, "logs", "developer.log")), l => l.Contains("[error]"));
    }
}
