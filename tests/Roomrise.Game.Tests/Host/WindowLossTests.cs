namespace Roomrise.Game.Tests.Host;

/// <summary>The window destroyed from outside, as a window manager's kill does: the game saves and ends as after a quit.</summary>
public sealed class WindowLossTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("roomrise-window-loss-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    [WindowFact(OwnDisplay = true)]
    public void A_window_closed_from_outside_saves_and_ends_like_a_quit()
    {
        VirtualDisplay.RequireXvfb();
        using var display = VirtualDisplay.Start();
        var data = Path.Combine(root, "data");
        using var game = GameProcess.Start(new[] { "--autoplay", "--seed", "1", "--data-dir", data }, new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
        // the menu writes its settings on its first frame, and the store saves them half a second later; the window
        // goes while the autoplayer plays on
        Assert.True(game.WaitForLog("scene \"MenuScene\" loaded", TimeSpan.FromSeconds(120)), "the window never reached the menu: " + game.StandardError);
        var settings = Path.Combine(data, "settings.json");
        for (int i = 0; i < 600 && !File.Exists(settings) && !game.Child.HasExited; i++) Thread.Sleep(50);
        Thread.Sleep(700);
        var window = DisplayTools.FindWindow(display.Name, "Roomrise");
        Assert.NotNull(window);
        DisplayTools.CloseWindow(display.Name, window);

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the program did not end when its window was destroyed");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {game.StandardError}");
        var log = game.Log();
        Assert.Contains("[error] the window was closed from outside", log);
        Assert.Matches(@"\[info\] Roomrise stopped after \d+ frames", log);
        Assert.Contains("\"Palette\": 20", File.ReadAllText(settings));
    }
}
