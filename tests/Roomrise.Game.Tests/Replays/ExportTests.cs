using System.Diagnostics;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Roomrise.Game.Tests.Replays;

/// <summary>
/// A replay shared as an animated PNG: from the command line (--export-replay FILE OUT.png) and from EXPORT on the
/// watch screen. The picture reads as an animation of 270 x 480 at 30 pictures a second of the run's own time (a run
/// at uneven frame times too), within 20 MB for a minute; it is written whole or not at all (a cancel, a stop or a
/// kill leave no picture); from the game it goes into the data directory's exports folder, by date and score, on
/// workers, while the game goes on.
/// </summary>
public sealed class ExportTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("roomrise-export-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>A run the built-in player played to its end, its replay written to a file.</summary>
    private string RecordedRun(int seed, bool jittered, out Replay replay)
    {
        using var world = new ProgramWorld(seed, jittered ? ProgramWorld.Jitter(seed) : null).Autoplay(seed);
        Assert.True(world.RunUntilEnded(1, 40_000), "no run ended");
        replay = ReplayFile.Read(ReplayFile.Write(world.Ended[0].Replay!));
        var path = Path.Combine(dir, $"run{seed}.replay");
        File.WriteAllBytes(path, ReplayFile.Write(replay));
        return path;
    }

    private static int PicturesOf(Replay replay) => (int)Math.Floor((replay.Seconds + ReplayWatch.TailSeconds) * ReplayExport.FramesPerSecond + 1e-6);

    [Theory]
    [InlineData(31, false)] // every frame 1/60 s: every second frame a picture
    [InlineData(32, true)]  // a busy window's 8 to 40 ms: a picture each 1/30 s of the run's time, a long frame shown as long as it lasted
    public void The_command_line_writes_the_run_as_an_animation_of_30_pictures_a_second(int seed, bool jittered)
    {
        var file = RecordedRun(seed, jittered, out var replay);
        var output = Path.Combine(dir, "out", "run.png");
        var (code, stdout, stderr) = ReplayFidelityTests.Program(new[] { "--export-replay", file, output });
        Assert.True(code == 0, stderr);
        Assert.Equal("", stderr);
        int pictures = PicturesOf(replay);
        long bytes = new FileInfo(output).Length;
        Assert.Equal($"export: frames {pictures}, {bytes / 1048576.0:0.0} MB, written to {Path.GetFullPath(output)}", stdout.TrimEnd('\n'));
        Assert.Equal(new[] { "run.png" }, Directory.GetFiles(Path.GetDirectoryName(output)!).Select(Path.GetFileName));

        var png = AnimatedPng.Read(output);
        Assert.Equal((270, 480, 2), (png.Width, png.Height, png.ColorType));
        Assert.Equal(pictures, png.Frames.Count);
        Assert.Equal(0, png.Plays);
        Assert.All(png.Frames, f => Assert.Equal((1, 30), (f.DelayNumerator, f.DelayDenominator)));
        if (jittered)
        {
            // the recording's frames are not the pictures: their count follows the run's time, not its frames
            Assert.NotEqual(replay.Frames.Count / 2, pictures);
            Assert.Contains(png.Frames.Skip(1), f => f.Width == 1 && f.Height == 1); // a frame longer than 1/30 s, shown twice
        }
        // it moves: pictures a second apart differ, and the end is not the start
        Assert.True(png.Frames.Zip(png.Frames.Skip(30)).Count(p => !p.First.Canvas.AsSpan().SequenceEqual(p.Second.Canvas)) > pictures / 3);
        Assert.False(png.Frames[0].Canvas.AsSpan().SequenceEqual(png.Frames[^1].Canvas));
        // a minute of such a run stays within 20 MB
        Assert.True(bytes / (replay.Seconds + ReplayWatch.TailSeconds) * 60 < 20 * 1024 * 1024, $"{bytes} bytes for {replay.Seconds:0.0} s");
    }

    [Fact]
    public void A_cancelled_export_leaves_no_picture_and_the_next_export_clears_what_a_kill_left()
    {
        RecordedRun(33, false, out var replay);
        var output = Path.Combine(dir, "cancelled.png");
        using (var export = new ReplayExport(replay, output, GlyphAtlas.BuiltIn))
        {
            while (export.Written < 30) Assert.True(export.Advance(TimeSpan.FromMilliseconds(50)));
            Assert.True(File.Exists(AtomicFile.TempPathOf(output))); // written as it goes, beside its place
            export.Cancel();
            Assert.False(export.Advance(TimeSpan.FromMilliseconds(50)));
        }
        Assert.False(File.Exists(output));
        Assert.False(File.Exists(AtomicFile.TempPathOf(output)));

        // what a kill leaves is the temporary file only; the next export into the folder removes it
        var exports = Directory.CreateDirectory(Path.Combine(dir, "data", ReplayExport.FolderName)).FullName;
        var left = Path.Combine(exports, "roomrise-2030-01-01-000000-score-1.png.tmp");
        File.WriteAllText(left, "half a picture");
        var when = new DateTime(2031, 2, 3, 4, 5, 6);
        var first = ReplayExport.NewPath(Path.Combine(dir, "data"), replay, when);
        Assert.False(File.Exists(left));
        Assert.Equal(Path.Combine(exports, $"roomrise-2031-02-03-040506-score-{replay.Score}.png"), first);
        File.WriteAllText(first, "taken");
        Assert.Equal(Path.Combine(exports, $"roomrise-2031-02-03-040506-score-{replay.Score}-2.png"), ReplayExport.NewPath(Path.Combine(dir, "data"), replay, when));
    }

    [Fact]
    public async Task The_program_stopped_while_it_exports_leaves_no_picture()
    {
        var file = RecordedRun(34, false, out _);
        var output = Path.Combine(dir, "stopped.png");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(Launcher).Assembly.Location, "--export-replay", file, output }) psi.ArgumentList.Add(a);
        using var p = ChildProcess.Start(psi);
        var stderr = p.Process.StandardError.ReadToEndAsync();
        var stdout = p.Process.StandardOutput.ReadToEndAsync();
        var watch = Stopwatch.StartNew();
        while (!File.Exists(AtomicFile.TempPathOf(output)) && !p.HasExited && watch.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(20);
        Assert.True(File.Exists(AtomicFile.TempPathOf(output)), "the export never started writing");
        p.Terminate();
        Assert.True(p.WaitForExit(30_000), "it did not stop");
        Assert.Equal(1, p.ExitCode);
        Assert.Equal("", await stdout);
        Assert.Equal("roomrise: --export-replay: stopped; no picture was written", (await stderr).Trim());
        Assert.False(File.Exists(output));
        Assert.False(File.Exists(AtomicFile.TempPathOf(output)));
    }

    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { new[] { "--export-replay", "a.replay" }, "--export-replay needs a value" },
        { new[] { "--export-replay", "a.replay", "--headless" }, "--export-replay needs a value" },
        { new[] { "--export-replay", "a.replay", "b.png", "--replay", "c.replay" }, "--export-replay draws a recorded run without a window; leave out --replay" },
        { new[] { "--export-replay", "a.replay", "b.png", "--autoplay" }, "--export-replay draws a recorded run without a window; leave out --autoplay" },
        { new[] { "--export-replay", "a.replay", "b.png", "--screenshot", "3:c.png" }, "--export-replay draws a recorded run without a window; leave out --screenshot" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_command_line_the_export_cannot_take_is_one_line_and_exit_2(string[] args, string says)
    {
        var (code, stdout, stderr) = ReplayFidelityTests.Program(args);
        Assert.Equal((2, "", $"roomrise: {says}"), (code, stdout, stderr.Trim()));
    }

    // ---------------------------------------------------------------- in the game

    /// <summary>Taps the test gives, frame by frame.</summary>
    private sealed class Hands : IInputSource
    {
        private readonly Queue<Action<InputFrame>> next = new();
        public void Tap(Vector2 at)
        {
            next.Enqueue(f => { f.PointerDown = f.PointerHeld = true; f.PointerPosition = at; });
            next.Enqueue(f => { f.PointerUp = true; f.PointerHeld = false; f.PointerPosition = at; });
        }
        public void Poll(int frameNumber, InputFrame frame)
        {
            if (next.Count > 0) next.Dequeue()(frame);
        }
    }

    private static void Press(ProgramWorld world, Hands hands, string name)
    {
        var target = ClickTargets.Find(world.Engine, name);
        Assert.True(target is not null, $"{name} is not shown");
        hands.Tap(target.ClickPoint);
        world.Host.RunFrames(3);
    }

    private static (ProgramWorld world, Hands hands) Watching(int seed)
    {
        var world = new ProgramWorld(seed).Autoplay(seed);
        Assert.True(world.RunUntilEnded(1, 40_000));
        var hands = new Hands();
        world.Engine.InputSource = hands;
        Assert.True(world.Host.RunUntil(() => ClickTargets.Find(world.Engine, ReplayButtons.WatchButtonName) is not null, 600), "WATCH never showed");
        Press(world, hands, ReplayButtons.WatchButtonName);
        Assert.NotNull(ReplayWatch.Open);
        return (world, hands);
    }

    private static string MessageOf(ProgramWorld world) =>
        world.Engine.FindObjectOfType<ExportControls>()!.transform.Find(ExportControls.PanelName)!.Find(ExportControls.MessageName)!.GetComponent<Text>()!.text;

    [Fact]
    public void Export_on_the_watch_screen_writes_the_run_into_the_exports_folder_while_the_game_goes_on()
    {
        var (world, hands) = Watching(35);
        using var _ = world;
        var watch = ReplayWatch.Open!;
        var replay = watch.Player!.Replay;
        var exports = Path.Combine(world.DataDirectory, ReplayExport.FolderName);
        var controls = world.Engine.FindObjectOfType<ExportControls>()!;

        Press(world, hands, ExportControls.ExportButtonName);
        Assert.True(controls.Busy);
        Assert.NotNull(ClickTargets.Find(world.Engine, ExportControls.CancelButtonName));
        int playedBefore = watch.Player.FramesPlayed, framesBefore = world.Engine.FrameCount;
        var seen = new List<string>();
        Assert.True(world.Host.RunUntil(() =>
        {
            seen.Add(MessageOf(world));
            return !controls.Busy;
        }, 20_000), "the export never ended");
        // the game drew on meanwhile: its frames ran and the watched replay played on, a frame a frame
        Assert.True(world.Engine.FrameCount - framesBefore > 30);
        Assert.True(watch.Player.FramesPlayed - playedBefore > 30 || watch.Player.AtEnd);
        // the panel said how far it had come, on the way up
        var shown = seen.Select(s => Regex.Match(s, @"^EXPORTING (\d+)%$")).Where(m => m.Success).Select(m => int.Parse(m.Groups[1].Value)).ToList();
        Assert.True(shown.Distinct().Count() > 3, string.Join(", ", seen.Distinct()));
        Assert.Equal(shown.OrderBy(p => p), shown);

        var file = Assert.Single(Directory.GetFiles(exports));
        Assert.Matches($@"^roomrise-\d{{4}}-\d\d-\d\d-\d{{6}}-score-{replay.Score}\.png$", Path.GetFileName(file));
        Assert.Equal(file, controls.LastPath);
        Assert.Equal("SAVED TO\n" + file, MessageOf(world));
        Assert.Equal(PicturesOf(replay), AnimatedPng.Read(file).Frames.Count);
        Assert.NotNull(ClickTargets.Find(world.Engine, ExportControls.ExportButtonName)); // another may follow
    }

    [Theory]
    [InlineData("cancel")]
    [InlineData("leave")]
    public void Export_cancelled_or_left_on_the_watch_screen_leaves_no_picture(string how)
    {
        var (world, hands) = Watching(36);
        using var _ = world;
        var controls = world.Engine.FindObjectOfType<ExportControls>()!;
        Press(world, hands, ExportControls.ExportButtonName);
        Assert.True(world.Host.RunUntil(() => controls.Running is { Written: > 10 }, 5_000), "the export never got going");
        var path = controls.Running!.Path;
        Assert.True(File.Exists(AtomicFile.TempPathOf(path)));
        if (how == "cancel")
        {
            Press(world, hands, ExportControls.CancelButtonName);
            Assert.False(controls.Busy);
            Assert.Equal("EXPORT CANCELLED", MessageOf(world));
            Assert.NotNull(ReplayWatch.Open); // the watching goes on
        }
        else
        {
            Press(world, hands, ReplayWatch.ExitButtonName);
            Assert.Null(ReplayWatch.Open);
        }
        Assert.Empty(Directory.GetFiles(Path.Combine(world.DataDirectory, ReplayExport.FolderName)));
        Assert.Contains(world.Engine.DevLog.Lines, l => l == "[info] replay export cancelled");
    }

    // ---------------------------------------------------------------- the picture against the window's

    [WindowFact(OwnDisplay = true)]
    public void A_frame_drawn_for_the_export_agrees_with_the_windows_screenshot_of_it()
    {
        VirtualDisplay.RequireXvfb();
        const int frame = 150;
        var data = Path.Combine(dir, "window");
        using (var settings = SettingsStore.Open(data)) settings.SetInt(PlayerPrefsConstants.TUTORIAL_DONE, 1);
        var shotPath = Path.Combine(dir, "window.png");
        // fixed frames of 1/60 s (as --record asks for), so the headless run below is the same run
        using (var display = VirtualDisplay.Start())
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            psi.Environment["DISPLAY"] = display.Name;
            foreach (var a in new[] { typeof(Launcher).Assembly.Location, "--scene", GameScenes.Level, "--seed", "1", "--data-dir", data, "--record", Path.Combine(dir, "taps.txt"),
                "--frames", (frame + 3).ToString(), "--screenshot", $"{frame}:{shotPath}" })
                psi.ArgumentList.Add(a);
            using var p = ChildProcess.Start(psi);
            var err = p.Process.StandardError.ReadToEndAsync();
            _ = p.Process.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "the window run did not end");
            Assert.True(p.ExitCode == 0, err.Result);
        }
        var shot = Shrunk(Texture2D.Decode(File.ReadAllBytes(shotPath)), ReplayExport.Width, ReplayExport.Height);

        FreshStart.ResetGameStatics();
        var font = new Roomrise.Engine.Raylib.RaylibBackend().LoadGlyphAtlas() ?? GlyphAtlas.BuiltIn;
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        engine.UsePlatform(new HeadlessPlatform { TextMeasurer = font });
        engine.Settings.SetInt(PlayerPrefsConstants.TUTORIAL_DONE, 1);
        GameScenes.Register(engine);
        engine.LoadSceneNow(GameScenes.Level);
        new HeadlessGameHost(engine).RunFrames(frame);
        var renderer = new SoftwareRenderer(ReplayExport.Width, ReplayExport.Height, font);
        renderer.Render(engine);
        byte[] drawn = renderer.Pixels;

        // beside the tower: the palette's wall colour, in both
        var palette = PaletteTable.Get(engine.Settings.GetInt(PlayerPrefsConstants.CURRENT_PALETTE));
        var (br, bg, bb, _) = palette.WallColor.ToBytes();
        foreach (var (name, pixels) in new[] { ("window", shot), ("export", drawn) })
        {
            int o = (300 * ReplayExport.Width + 3) * 3;
            Assert.True(Near(pixels[o], br) && Near(pixels[o + 1], bg) && Near(pixels[o + 2], bb),
                $"the {name}'s picture beside the tower is ({pixels[o]}, {pixels[o + 1]}, {pixels[o + 2]}), the walls are ({br}, {bg}, {bb})");
        }
        // the character: where the camera shows it, the two pictures hold the same thing
        var player = engine.Find("Player")!;
        var at = engine.FindObjectOfType<Camera>()!.WorldToScreenPoint(player.transform.position);
        int cx = (int)(at.X / engine.ViewWidth * ReplayExport.Width), cy = ReplayExport.Height - 1 - (int)(at.Y / engine.ViewHeight * ReplayExport.Height);
        Assert.True(BoxDifference(shot, drawn, cx - 12, cy - 12, 24, 24) < 12, "the character's place differs");
        foreach (var (name, pixels) in new[] { ("window", shot), ("export", drawn) })
            Assert.True(Contrasting(pixels, cx - 12, cy - 12, 24, 24) > 15, $"the {name}'s picture shows no character where the camera has it");
        // and the rest, coarsely: blocks of 27 x 24 pixels of the same mean colour
        int off = 0, blocks = 0;
        for (int y = 0; y < ReplayExport.Height; y += 24)
            for (int x = 0; x < ReplayExport.Width; x += 27, blocks++)
                if (BoxDifference(shot, drawn, x, y, 27, 24) > 10) off++;
        Assert.True(off <= blocks / 20, $"{off} of {blocks} blocks differ");
    }

    private static bool Near(int a, int b) => Math.Abs(a - b) <= 3;

    /// <summary>A picture shrunk by whole factors to RGB, each pixel the mean of those it covers.</summary>
    private static byte[] Shrunk(Texture2D t, int w, int h)
    {
        // the window is fitted to the screen, so the saved view may be any size: each pixel the mean of the pixels
        // whose centres fall in its box
        var rgb = new byte[w * h * 3];
        double sx = t.width / (double)w, sy = t.height / (double)h;
        for (int y = 0; y < h; y++)
        {
            int y0 = (int)Math.Round(y * sy), y1 = Math.Max(y0 + 1, (int)Math.Round((y + 1) * sy));
            for (int x = 0; x < w; x++)
            {
                int x0 = (int)Math.Round(x * sx), x1 = Math.Max(x0 + 1, (int)Math.Round((x + 1) * sx));
                for (int c = 0; c < 3; c++)
                {
                    int sum = 0;
                    for (int yy = y0; yy < y1; yy++)
                        for (int xx = x0; xx < x1; xx++) sum += t.Pixels[(yy * t.width + xx) * 4 + c];
                    rgb[(y * w + x) * 3 + c] = (byte)(sum / ((y1 - y0) * (x1 - x0)));
                }
            }
        }
        return rgb;
    }

    /// <summary>Pixels of a box far from the colour most of the box has (the box's ground): what stands out in it.</summary>
    private static int Contrasting(byte[] p, int x0, int y0, int w, int h)
    {
        var colours = new List<(int r, int g, int b)>();
        for (int y = Math.Max(0, y0); y < Math.Min(ReplayExport.Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(ReplayExport.Width, x0 + w); x++)
            {
                int o = (y * ReplayExport.Width + x) * 3;
                colours.Add((p[o], p[o + 1], p[o + 2]));
            }
        var ground = colours.GroupBy(c => c).OrderByDescending(g => g.Count()).First().Key;
        return colours.Count(c => Math.Abs(c.r - ground.r) + Math.Abs(c.g - ground.g) + Math.Abs(c.b - ground.b) > 120);
    }

    /// <summary>How far apart the two pictures' mean colours are in a box (the channel furthest apart).</summary>
    private static double BoxDifference(byte[] a, byte[] b, int x0, int y0, int w, int h)
    {
        double worst = 0;
        for (int c = 0; c < 3; c++)
        {
            double sa = 0, sb = 0;
            int n = 0;
            for (int y = Math.Max(0, y0); y < Math.Min(ReplayExport.Height, y0 + h); y++)
                for (int x = Math.Max(0, x0); x < Math.Min(ReplayExport.Width, x0 + w); x++, n++)
                {
                    sa += a[(y * ReplayExport.Width + x) * 3 + c];
                    sb += b[(y * ReplayExport.Width + x) * 3 + c];
                }
            worst = Math.Max(worst, Math.Abs(sa - sb) / n);
        }
        return worst;
    }
}
