using System.Diagnostics;

namespace Roomrise.Game.Tests.Host;

/// <summary>
/// The program in a real window, in its own process, seen through the screenshots it saves: the first frames
/// of a run (every object already wears the palette's colours or its artwork's own, nothing shows in the
/// white of an untinted picture), and a run paused and resumed from the keyboard.
/// </summary>
public sealed class WindowRunTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("roomrise-window-run-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    // the README's tutorial script: its last click is "LET'S GO", which starts a normal run on the next frame
    private const string TutorialScript = "32 click closeWindow1\n110 click closeWindow2\n246 click closeWindow3\n306 tap\n371 click closeWindow4\n480 tap\n504 tap\n542 click closeWindow5\n";

    public static TheoryData<string, bool, int> Runs => new()
    {
        { "after the tutorial's LET'S GO", false, 543 },
        { "a run started again (as PLAY AGAIN does, by loading the level)", true, 1 },
    };

    [WindowTheory(OwnDisplay = true)]
    [MemberData(nameof(Runs))]
    public void The_first_frames_of_a_run_show_only_the_palette_and_the_artwork(string run, bool tutorialDone, int firstFrame)
    {
        NeedDisplay();
        // a dark palette and a character without white in it: an untinted (white) picture cannot pass for either
        int palette = Enumerable.Range(0, 20).OrderBy(i => Luma(PaletteTable.Get(i).BackgroundColor)).First();
        int character = Enumerable.Range(0, GameArt.CharacterCount).First(i => !HasNearWhite(GameArt.Character(i)));
        var data = Path.Combine(root, "data");
        using (var settings = SettingsStore.Open(data))
        {
            settings.SetInt(PlayerPrefsConstants.CURRENT_PALETTE, palette);
            settings.SetInt(PlayerPrefsConstants.CURRENT_SELECTED_ITEM, character);
            if (tutorialDone) settings.SetInt(PlayerPrefsConstants.TUTORIAL_DONE, 1);
        }
        var args = new List<string> { "--scene", "GameScene", "--seed", "1", "--data-dir", data, "--frames", (firstFrame + 5).ToString() };
        if (!tutorialDone)
        {
            var script = Path.Combine(root, "tutorial.txt");
            File.WriteAllText(script, TutorialScript);
            args.AddRange(new[] { "--input", script });
        }
        var shots = Enumerable.Range(firstFrame, 5).Select(f => (f, path: Path.Combine(root, $"frame{f}.png"))).ToList();
        foreach (var (f, path) in shots) args.AddRange(new[] { "--screenshot", $"{f}:{path}" });
        var (code, stderr) = Start(args);
        Assert.True(code == 0, $"the program ended with {code}: {stderr}");

        var allowed = new AllowedColours(PaletteTable.Get(palette), GameArt.Character(character));
        foreach (var (f, path) in shots)
        {
            var shot = Texture2D.Decode(File.ReadAllBytes(path));
            var (stray, example) = allowed.StrayPixels(shot);
            Assert.True(stray == 0, $"{run}: frame {f} has {stray} pixels in colours of neither the palette nor the artwork, e.g. {example}");
        }
    }

    [WindowFact(OwnDisplay = true)]
    public void Beside_the_tower_the_view_shows_its_walls_and_its_outside_never_its_inside()
    {
        NeedDisplay();
        var palette = PaletteTable.Get(0);
        var data = Path.Combine(root, "data");
        using (var settings = SettingsStore.Open(data)) settings.SetInt(PlayerPrefsConstants.TUTORIAL_DONE, 1);
        // no taps: the character runs from wall to wall on the start floor, a crossing every 50 frames or so
        var frames = Enumerable.Range(0, 30).Select(i => 20 + 8 * i).ToList();
        var args = new List<string> { "--scene", "GameScene", "--seed", "1", "--data-dir", data, "--frames", (frames[^1] + 5).ToString() };
        foreach (var f in frames) args.AddRange(new[] { "--screenshot", $"{f}:{Path.Combine(root, $"frame{f}.png")}" });
        var (code, stderr) = Start(args);
        Assert.True(code == 0, $"the program ended with {code}: {stderr}");

        var allowed = new[] { Channels(palette.WallColor), Channels(palette.ObstacleColor) };
        foreach (var f in frames)
        {
            var shot = Texture2D.Decode(File.ReadAllBytes(Path.Combine(root, $"frame{f}.png")));
            // the view's left and right edges, below the counters' band along the top
            int below = (int)MathF.Ceiling(GameScene.CounterBandHeight / Canvas.DefaultReferenceResolution.Y * shot.height) + 2;
            foreach (int x in new[] { 0, shot.width - 1 })
                for (int y = below; y < shot.height; y++)
                {
                    int i = (y * shot.width + x) * 4; // rows from the top
                    var q = ((float)shot.Pixels[i], (float)shot.Pixels[i + 1], (float)shot.Pixels[i + 2]);
                    Assert.True(allowed.Any(c => Close(q, c)),
                        $"frame {f}: at the view's {(x == 0 ? "left" : "right")} edge, {y} pixels from the top, {q} is neither the outside's colour {allowed[0]} nor the walls' {allowed[1]}");
                }
        }
    }

    private static (float r, float g, float b) Channels(Color c) => (c.r * 255f, c.g * 255f, c.b * 255f);

    private static bool Close((float r, float g, float b) a, (float r, float g, float b) b) =>
        MathF.Abs(a.r - b.r) <= 3f && MathF.Abs(a.g - b.g) <= 3f && MathF.Abs(a.b - b.b) <= 3f;

    [WindowFact(OwnDisplay = true)]
    public void Escape_stops_the_run_under_the_pause_screen_until_escape_again()
    {
        NeedDisplay();
        var data = Path.Combine(root, "data");
        using (var settings = SettingsStore.Open(data)) settings.SetInt(PlayerPrefsConstants.TUTORIAL_DONE, 1);
        var script = Path.Combine(root, "pause.txt");
        File.WriteAllText(script, "60 key Escape\n120 key Escape\n");
        var frames = new[] { 55, 70, 110, 150 };
        var args = new List<string> { "--scene", "GameScene", "--seed", "1", "--data-dir", data, "--frames", "160", "--input", script };
        foreach (var f in frames) args.AddRange(new[] { "--screenshot", $"{f}:{Path.Combine(root, $"frame{f}.png")}" });
        var (code, stderr) = Start(args);
        Assert.True(code == 0, $"the program ended with {code}: {stderr}");
        var shot = frames.ToDictionary(f => f, f => Texture2D.Decode(File.ReadAllBytes(Path.Combine(root, $"frame{f}.png"))).Pixels);

        Assert.True(Darker(shot[70], shot[55]), "the pause screen should dim the level");
        Assert.Equal(shot[70], shot[110]); // nothing moved in the 40 frames under the pause screen
        Assert.NotEqual(shot[110], shot[150]);
        Assert.False(Darker(shot[150], shot[55]), "the pause screen should be gone after the second Escape");
        var log = File.ReadAllLines(Path.Combine(data, "logs", "developer.log"));
        Assert.Equal(1, log.Count(l => l.EndsWith("[info] run paused")));
        Assert.Equal(1, log.Count(l => l.EndsWith("[info] run resumed")));
    }

    /// <summary>Whether a frame is on the whole clearly darker than another (a dimming over it).</summary>
    private static bool Darker(byte[] a, byte[] b)
    {
        static double Mean(byte[] p)
        {
            long sum = 0;
            for (int i = 0; i < p.Length; i += 4) sum += p[i] + p[i + 1] + p[i + 2];
            return sum / (p.Length / 4.0 * 3);
        }
        return Mean(a) < Mean(b) * 0.8;
    }

    /// <summary>
    /// A window launch leaves the profile that lets the next launch compile ahead, in the data directory's cache,
    /// named for this build, with its checksum, and clears another build's; the settings it read on a worker are the ones it played
    /// with and saved. Headless runs leave no profile.
    /// </summary>
    [WindowFact(OwnDisplay = true)]
    public void A_window_launch_leaves_this_builds_start_up_profile_and_keeps_its_settings()
    {
        NeedDisplay();
        var data = Path.Combine(root, "profiled");
        var cache = Directory.CreateDirectory(Path.Combine(data, JitProfile.Folder)).FullName;
        var stale = Path.Combine(cache, "startup-00000000000000000000000000000000.jitprofile");
        File.WriteAllText(stale, "another build's");
        int palette = 5;
        using (var settings = SettingsStore.Open(data)) settings.SetInt(PlayerPrefsConstants.CURRENT_PALETTE, palette);

        for (int launch = 0; launch < 2; launch++)
        {
            var (code, stderr) = Start(new List<string> { "--seed", "1", "--data-dir", data, "--frames", "3" });
            Assert.True(code == 0, $"launch {launch} ended with {code}: {stderr}");
            // the profile, and beside it the checksum it is read by next time; no marker of a launch that died
            Assert.Equal(new[] { JitProfile.FileName, JitProfile.ChecksumName }, Directory.GetFiles(cache).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            Assert.True(new FileInfo(Path.Combine(cache, JitProfile.FileName)).Length > 0, "the profile is empty");
            Assert.Equal(JitProfile.Checksum(Path.Combine(cache, JitProfile.FileName)), File.ReadAllText(Path.Combine(cache, JitProfile.ChecksumName)).Trim());
            using var after = SettingsStore.Open(data);
            Assert.Equal(palette, after.GetInt(PlayerPrefsConstants.CURRENT_PALETTE));
        }

        var headless = Path.Combine(root, "headless");
        Assert.Equal(0, Launcher.Run(new[] { "--headless", "--frames", "3", "--seed", "1", "--data-dir", headless }, new StringWriter(), new StringWriter()));
        Assert.False(Directory.Exists(Path.Combine(headless, JitProfile.Folder)), "a headless run left a start-up profile");
    }

    private static void NeedDisplay()
    {
        VirtualDisplay.RequireXvfb();
    }

    private static float Luma(Color c) => 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;

    private static bool HasNearWhite(Sprite s)
    {
        var px = s.texture.Pixels;
        for (int i = 0; i < px.Length; i += 4)
            if (px[i + 3] > 128 && Math.Min(px[i], Math.Min(px[i + 1], px[i + 2])) > 150) return true;
        return false;
    }

    /// <summary>
    /// Runs the program on a virtual display of its own: on a shared one, another test's window could take the
    /// focus, and a window without the focus pauses the game.
    /// </summary>
    private static (int code, string stderr) Start(List<string> args)
    {
        using var display = VirtualDisplay.Start();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display.Name;
        psi.ArgumentList.Add(typeof(Launcher).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = ChildProcess.Start(psi); // ended on the way out, whatever happens
        var stderr = p.Process.StandardError.ReadToEndAsync();
        var stdout = p.Process.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) throw new TimeoutException("the program did not end");
        _ = stdout.Result;
        return (p.ExitCode, stderr.Result);
    }

    /// <summary>
    /// The colours the level may show: the palette's, the level's pictures in the tints they should have, and
    /// the artwork's own colours (character, stars, launch pads); any pixel may be one of them blended with the
    /// background or the hazard colour (edges, see-through pictures, the counters' pills).
    /// </summary>
    private sealed class AllowedColours
    {
        private const float Tolerance = 10f;
        private readonly (float r, float g, float b) back, ink;
        private readonly List<(float r, float g, float b)> ends = new();

        public AllowedColours(PaletteData p, Sprite character)
        {
            back = Rgb(p.BackgroundColor);
            ink = Rgb(p.ObstacleColor);
            var set = new HashSet<(int, int, int)>();
            void Add((float r, float g, float b) c)
            {
                if (set.Add(((int)c.r / 3, (int)c.g / 3, (int)c.b / 3))) ends.Add(c);
            }
            void AddSprite(Sprite s, Color tint)
            {
                var px = s.texture.Pixels;
                for (int i = 0; i < px.Length; i += 4)
                {
                    if (px[i + 3] < 8) continue;
                    var c = (px[i] * tint.r, px[i + 1] * tint.g, px[i + 2] * tint.b);
                    if (tint.a >= 1f) { Add(c); continue; }
                    // a see-through picture is only ever seen over something
                    Add(Mix(c, back, tint.a));
                    Add(Mix(c, ink, tint.a));
                }
            }
            Add(back);
            Add(ink);
            Add(Rgb(p.WallColor));
            foreach (var s in new[] { GameArt.Square, GameArt.SideWall, GameArt.Spike, GameArt.Turret, GameArt.MidTurret, GameArt.Bullet, GameArt.Blade, GameArt.Door })
                AddSprite(s, p.ObstacleColor);
            for (int f = 0; f < GameArt.ConveyorFrames; f++)
            {
                AddSprite(GameArt.Conveyor(true, f), p.ObstacleColor);
                AddSprite(GameArt.Conveyor(false, f), p.ObstacleColor);
            }
            AddSprite(GameArt.Background, p.BackgroundColor);
            AddSprite(GameArt.PathDot, new Color(1f, 1f, 1f, 0.5f));
            AddSprite(GameArt.Square, new Color(1f, 1f, 1f, 0.35f)); // a blade's path line
            AddSprite(character, Color.white);
            AddSprite(GameArt.StarPickup(p), Color.white);
            AddSprite(GameArt.LaunchPadColoured(p), Color.white);
        }

        /// <summary>How many pixels are none of the allowed colours, nor a blend of one with the background or the ink.</summary>
        public (int count, string example) StrayPixels(Texture2D shot)
        {
            var counts = new Dictionary<(byte, byte, byte), int>();
            var px = shot.Pixels;
            for (int i = 0; i < px.Length; i += 4)
            {
                var key = (px[i], px[i + 1], px[i + 2]);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
            int stray = 0, most = 0;
            string example = "";
            foreach (var (c, n) in counts)
            {
                var q = ((float)c.Item1, (float)c.Item2, (float)c.Item3);
                if (Fits(q)) continue;
                if (n > most) (most, example) = (n, $"({c.Item1}, {c.Item2}, {c.Item3}) x {n}");
                stray += n;
            }
            return (stray, example);
        }

        private bool Fits((float r, float g, float b) q)
        {
            if (Distance(q, back, ink) <= Tolerance) return true;
            foreach (var e in ends)
                if (Distance(q, back, e) <= Tolerance || Distance(q, ink, e) <= Tolerance) return true;
            return false;
        }

        /// <summary>Distance from q to the segment from a to b.</summary>
        private static float Distance((float r, float g, float b) q, (float r, float g, float b) a, (float r, float g, float b) b)
        {
            float dr = b.r - a.r, dg = b.g - a.g, db = b.b - a.b;
            float len = dr * dr + dg * dg + db * db;
            float t = len == 0 ? 0 : Math.Clamp(((q.r - a.r) * dr + (q.g - a.g) * dg + (q.b - a.b) * db) / len, 0f, 1f);
            float er = a.r + t * dr - q.r, eg = a.g + t * dg - q.g, eb = a.b + t * db - q.b;
            return MathF.Sqrt(er * er + eg * eg + eb * eb);
        }

        private static (float, float, float) Mix((float r, float g, float b) c, (float r, float g, float b) under, float a) =>
            (c.r * a + under.r * (1 - a), c.g * a + under.g * (1 - a), c.b * a + under.b * (1 - a));

        private static (float, float, float) Rgb(Color c) => (c.r * 255f, c.g * 255f, c.b * 255f);
    }
}
