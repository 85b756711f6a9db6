namespace Roomrise.Game.Tests.Host;

/// <summary>
/// SHOW FRAME RATE's label counts the frames the host draws: a window draws 60 a second while the game moves and
/// only a few while it stands still (the pause screen, the tutorial's frozen windows), and the label says so.
/// </summary>
public sealed class FrameRateLabelTests : IDisposable
{
    private readonly Level level = new();

    public void Dispose()
    {
        Time.timeScale = 1f;
        level.Dispose();
    }

    private string Label => GameObject.Find("FrameRateText")!.GetComponent<Text>()!.text;

    // how the game stands, the length of the frames the host draws meanwhile, the label then
    [Theory]
    [InlineData("running", 1 / 60.0, "60 fps")]
    [InlineData("running on a slow machine", 1 / 30.0, "30 fps")]
    [InlineData("under the pause screen", 0.1, "10 fps")]
    [InlineData("frozen", 0.1, "10 fps")] // the tutorial's windows stop the game's time
    public void The_frame_rate_shows_the_frames_drawn_a_second(string state, double frame, string shown)
    {
        level.Settings.SetInt(PlayerPrefsConstants.SHOW_FRAME_RATE, 1);
        level.Load(GameScene.Build);
        level.Run(60);
        Assert.Equal("60 fps", Label);
        if (state == "under the pause screen")
        {
            level.KeyNext(KeyCode.Escape);
            level.Run();
            Assert.True(level.Engine.IsPausedFor(PauseMenu.Reason));
        }
        if (state == "frozen") Time.timeScale = 0f;

        level.Run((int)Math.Round(1.5 / frame), frame);
        Assert.Equal(shown, Label);

        // and back to 60 once the window draws at full speed again
        level.Run(90);
        Assert.Equal("60 fps", Label);
    }
}
