using System.Diagnostics;
using Roomrise.Engine.Raylib;

namespace Roomrise.Game.Tests.Host;

/// <summary>
/// The program in a real window under a window manager (openbox on a virtual screen), as on a player's desktop:
/// the window fits the screen and the view keeps its shape whatever size the manager gives it, and clicks sent
/// the moment the pointer arrives count on a screen that draws only a few frames a second.
/// </summary>
public sealed class WindowManagerTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("roomrise-window-manager-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    // the pause screen's card, its face inside the ink frame: 736 x 876 of the view's 1080 x 1920
    private const float FaceWidth = 736, FaceHeight = 876;

    [WindowTheory]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    public void The_window_fits_the_screen_and_the_view_keeps_its_shape_at_every_size_the_manager_gives_it(int screenW, int screenH)
    {
        using var display = ManagedDisplay.Start(screenW, screenH, root);
        var data = DataDirectory(tutorialDone: true);
        var script = Path.Combine(root, "pause.txt");
        File.WriteAllText(script, "30 key Escape\n");
        using var game = Launch(display, "--scene", "GameScene", "--seed", "1", "--data-dir", data, "--input", script);
        var window = display.WaitForWindow(game);
        WaitForLog(data, game, "[info] run paused", 1);

        // the first window: 90 % of the work area's height in the view's shape, all of it on the screen
        var work = display.WorkArea();
        var client = display.Settled(window);
        Assert.Equal(WindowFit.FittedSize(work, screenW, screenH), (client.Width, client.Height));
        var frame = display.FrameRect(window);
        Assert.True(new ScreenRect(0, 0, screenW, screenH).Contains(frame), $"the window {frame} (with its frame) is not all on the {screenW} x {screenH} screen");
        AssertInShape(display, client, "the first window");

        // a wide window, then one shorter than the view's own height, as a player drags its edges
        foreach (var (w, h) in new[] { (700, 500), (300, 380) })
        {
            display.Resize(window, w, h);
            client = display.Settled(window, r => r.Width == w && r.Height == h);
            Thread.Sleep(300); // a few frames at the new size
            AssertInShape(display, client, $"the window at {w} x {h}");
        }

        // full screen (F11): the whole screen, the view in the middle of it
        display.Xdotool("key", "F11");
        client = display.Settled(window, r => r.Width == screenW && r.Height == screenH);
        Thread.Sleep(300);
        AssertInShape(display, client, "full screen");

        game.Terminate();
        Assert.True(game.WaitForExit(30_000), "the program did not end on SIGTERM");
        Assert.Equal(0, game.ExitCode);
    }

    /// <summary>
    /// The pause card is drawn in the view's shape: its face keeps its width to height, and its height is the
    /// share of the view's height it has in the game (the view letterboxed in the window's drawing area).
    /// </summary>
    private static void AssertInShape(ManagedDisplay display, ScreenRect client, string where)
    {
        var rgb = display.Capture(client);
        var cream = PaletteTable.Get(0).BackgroundColor;
        bool Face(int x, int y)
        {
            int o = (y * client.Width + x) * 3;
            return Math.Abs(rgb[o] - cream.r * 255) < 14 && Math.Abs(rgb[o + 1] - cream.g * 255) < 14 && Math.Abs(rgb[o + 2] - cream.b * 255) < 14;
        }
        int cx = client.Width / 2, cy = client.Height / 2;
        int top = Enumerable.Range(0, client.Height).FirstOrDefault(y => Face(cx, y), -1);
        int bottom = Enumerable.Range(0, client.Height).LastOrDefault(y => Face(cx, y), -1);
        int left = Enumerable.Range(0, client.Width).FirstOrDefault(x => Face(x, cy), -1);
        int right = Enumerable.Range(0, client.Width).LastOrDefault(x => Face(x, cy), -1);
        Assert.True(top >= 0 && left >= 0, $"{where}: no pause card in the middle of the window");
        float faceW = right - left + 1, faceH = bottom - top + 1;
        float viewH = Math.Min(client.Height, client.Width * 16f / 9f);
        Assert.True(Math.Abs(faceW / faceH / (FaceWidth / FaceHeight) - 1) < 0.04f,
            $"{where}: the card's face is {faceW} x {faceH}, not in its {FaceWidth} x {FaceHeight} shape: the view is drawn squashed");
        Assert.True(Math.Abs(faceH / viewH / (FaceHeight / 1920f) - 1) < 0.04f,
            $"{where}: the card's face is {faceH} high in a view {viewH} high, not its {FaceHeight / 1920f:0.000} of it");
    }

    [WindowFact]
    public void On_the_pause_screen_clicks_sent_the_moment_the_pointer_arrives_all_count()
    {
        using var display = ManagedDisplay.Start(1366, 768, root);
        var data = DataDirectory(tutorialDone: true);
        // no input script: the player's own devices drive the game, so the pause screen draws its few frames a second
        using var game = Launch(display, "--scene", "GameScene", "--seed", "1", "--data-dir", data);
        var window = display.WaitForWindow(game);
        WaitForLog(data, game, "[info] scene \"GameScene\" loaded", 1);
        var client = display.Settled(window);
        float viewH = Math.Min(client.Height, client.Width * 16f / 9f);
        int cx = client.X + client.Width / 2, cy = client.Y + client.Height / 2;
        // RESUME sits 20 of the view's 1920 above its middle; below the card the dimming takes the pointer's rests
        string resumeX = $"{cx}", resumeY = $"{cy - (int)(viewH * 20 / 1920)}";
        string awayX = $"{cx}", awayY = $"{cy + (int)(viewH * 0.35f)}";

        const int clicks = 6;
        int tried = 0, lost = 0;
        while (tried < clicks)
        {
            int resumed = CountInLog(data, "[info] run resumed");
            display.Xdotool("key", "Escape");
            if (!TryWaitForLog(data, "[info] run paused", tried + 1, seconds: 10)) break;
            display.Xdotool("mousemove", awayX, awayY);
            Thread.Sleep(700); // the screen stands still: a few frames a second from here on
            display.Xdotool("mousemove", resumeX, resumeY, "click", "1");
            tried++;
            if (TryWaitForLog(data, "[info] run resumed", resumed + 1, seconds: 3)) { Thread.Sleep(300); continue; }
            // that click was lost: resume with a slower one, for the next try
            lost++;
            display.Xdotool("click", "1");
            if (!TryWaitForLog(data, "[info] run resumed", resumed + 1, seconds: 5)) break;
            Thread.Sleep(300);
        }
        Assert.True(lost == 0 && tried == clicks,
            $"{lost} of {tried} clicks on RESUME sent with the pointer's arrival were lost{(tried < clicks ? ", and then the run could be paused and resumed no more" : "")}");
        game.Terminate();
        Assert.True(game.WaitForExit(30_000), "the program did not end on SIGTERM");
    }

    private string DataDirectory(bool tutorialDone)
    {
        var data = Path.Combine(root, "data");
        using var settings = SettingsStore.Open(data);
        if (tutorialDone) settings.SetInt(PlayerPrefsConstants.TUTORIAL_DONE, 1);
        return data;
    }

    private static ChildProcess Launch(ManagedDisplay display, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display.Name;
        psi.ArgumentList.Add(typeof(Launcher).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = ChildProcess.Start(psi);
        p.Process.ErrorDataReceived += (_, _) => { };
        p.Process.OutputDataReceived += (_, _) => { };
        p.Process.BeginErrorReadLine();
        p.Process.BeginOutputReadLine();
        return p;
    }

    private static int CountInLog(string data, string ending)
    {
        var path = Path.Combine(data, "logs", "developer.log");
        if (!File.Exists(path)) return 0;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        int n = 0;
        for (string? line = reader.ReadLine(); line is not null; line = reader.ReadLine())
            if (line.EndsWith(ending, StringComparison.Ordinal)) n++;
        return n;
    }

    private static bool TryWaitForLog(string data, string ending, int count, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (CountInLog(data, ending) >= count) return true;
            Thread.Sleep(50);
        }
        return CountInLog(data, ending) >= count;
    }

    private static void WaitForLog(string data, ChildProcess game, string ending, int count)
    {
        if (TryWaitForLog(data, ending, count, seconds: 60)) return;
        throw new TimeoutException(game.HasExited
            ? $"the program ended ({game.ExitCode}) before its log said \"{ending}\" {count} times"
            : $"the log did not say \"{ending}\" {count} times");
    }
}
