/*
 * Checks that loading the first scene brings the analytics client up and that play-button taps
 * reach its events file. The one test runs a real engine on a temporary data directory, lets a
 * GAManager start on the first frame, then reads the file back as one JSON object per line. The
 * engine is disposed as the test body ends, before Dispose deletes the directory.
 */
using System.Text.Json;

namespace Roomrise.Game.Tests.Ads;

public sealed class AnalyticsStartTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("roomrise-ga-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_first_scene_turns_submission_on_and_starts_the_client_and_the_play_button_sends_the_same_design_event_each_tap()
    {
        FreshStart.ResetGameStatics();
        using var engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true, DataDirectory = dir });
        var client = AnalyticsClient.Current;
        // Switched off beforehand, so finding it on after the frame proves the scene did it.
        client.SetEnabledEventSubmission(false);
        GAManager? ga = null;
        engine.AddScene("Splash", () => ga = new GameObject("GAManager").AddComponent<GAManager>());
        engine.LoadSceneNow(0);
        // Loading the scene alone must not initialise the client; the first frame after it does.
        Assert.False(client.IsInitialized);
        engine.RunFrame(FrameTiming.FixedStep);
        Assert.True(client.IsSubmissionEnabled);
        Assert.True(client.IsInitialized);

        ga!.PlayBtnClicked();
        ga.PlayBtnClicked();
        Assert.True(client.WaitUntilWritten(2, TimeSpan.FromSeconds(10)));
        // ReadWrite sharing lets the file be opened while the client may still hold it for
        // writing.
        using var stream = new FileStream(client.EventsFile!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var lines = new StreamReader(stream).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        foreach (var line in lines)
        {
            var e = JsonDocument.Parse(line).RootElement;
            Assert.Equal("design", e.GetProperty("kind").GetString());
            Assert.Equal("PlayBtnClicked", e.GetProperty("event").GetString());
            Assert.Equal(1.0, e.GetProperty("value").GetDouble());
            Assert.Equal(99, e.GetProperty("fields").GetProperty("score").GetInt32());
            Assert.True(e.GetProperty("fields").GetProperty("GameOver").GetBoolean());
        }
    }
}
