using System.Numerics;
using System.Security.Cryptography;

namespace Roomrise.Game.Tests.Replays;

/// <summary>
/// The replay file: what it writes reads back the same; a ten-minute run is well under 1 MB; and every kind of file
/// that is not a replay this build can play gets one line from the program saying which, and exit code 2, never a crash.
/// </summary>
public sealed class ReplayFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("roomrise-replay-file-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>Ten minutes of a busy window's frames (8 to 40 ms), a tap a second, the mouse moving all the while.</summary>
    private static Replay TenMinutes()
    {
        var random = new Random(3);
        var r = new Replay
        {
            BuildVersion = MenuScene.Version,
            Rules = GameRules.Fingerprint,
            Seed = -12345,
            Crazy = true,
            Palette = 7,
            Character = 12,
            TutorialDone = true,
            Clock = new EngineClockState(1234, 98.765, 99.5, 0.0042, 1),
            Score = 77,
            Stars = 31,
            Revived = true,
            Killer = "Spike",
        };
        r.Settings.Add(new("stars", 1200));
        r.Settings.Add(new("Xp", 123.5f));
        r.Settings.Add(new("Name", "é ü"));
        double seconds = 0;
        while (seconds < 600)
        {
            var f = new ReplayFrame { Ticks = FrameTiming.FrameTicks(0.008 + random.NextDouble() * 0.032) };
            f.PointerPosition = new Vector2(random.Next(540), random.Next(960));
            if (random.Next(40) == 0) { f.PointerDown = true; f.KeysDown = new[] { KeyCode.Space }; f.KeysHeld = new[] { KeyCode.Space }; }
            f.FocusLost = random.Next(500) == 0;
            seconds += f.Seconds;
            r.Frames.Add(f);
        }
        r.Answers.Add(new(100, OutsideQuestion.RewardedAvailable, true));
        r.Answers.Add(new(160, OutsideQuestion.FullScreenShown, true));
        r.Events.Add(new(400, (byte)GoogleAdMobController.AdEvent.RewardEarned));
        return r;
    }

    /// <summary>
    /// Stretches as a run meets them: a long idle one (one frame time, nothing pressed), a window's (every frame time
    /// its own, the pointer moving, taps), a key held down for a while, the focus lost, a scroll, and idle again.
    /// </summary>
    internal static Replay Stretches()
    {
        var random = new Random(5);
        var r = new Replay { BuildVersion = MenuScene.Version, Rules = GameRules.Fingerprint, Seed = 9, Clock = new EngineClockState(3, 0.05, 0.05, 0.001, 1) };
        for (int i = 0; i < 20_000; i++) r.Frames.Add(new ReplayFrame { Ticks = 1000 });
        var at = new Vector2(270, 480);
        for (int i = 0; i < 20_000; i++)
        {
            var f = new ReplayFrame { Ticks = 900 + random.Next(300) };
            if (random.Next(3) == 0) at += new Vector2(random.Next(-3, 4), random.Next(-3, 4));
            f.PointerPosition = at;
            if (random.Next(90) == 0) { f.PointerDown = f.PointerHeld = true; f.KeysDown = new[] { KeyCode.Space }; f.KeysHeld = new[] { KeyCode.Space }; }
            if (random.Next(700) == 0) f.FocusLost = true;
            if (random.Next(400) == 0) f.ScrollDelta = random.Next(2) == 0 ? -1f : 0.5f;
            r.Frames.Add(f);
        }
        var keys = new[] { KeyCode.Space, KeyCode.Return };
        r.Frames.Add(new ReplayFrame { Ticks = 1000, PointerPosition = at, KeysDown = keys, KeysHeld = keys });
        for (int i = 0; i < 3000; i++) r.Frames.Add(new ReplayFrame { Ticks = 1000, PointerPosition = at, PointerHeld = true, KeysHeld = keys });
        r.Frames.Add(new ReplayFrame { Ticks = 1000, PointerPosition = at, PointerUp = true });
        for (int i = 0; i < 10_000; i++) r.Frames.Add(new ReplayFrame { Ticks = 1000, PointerPosition = at });
        r.Answers.Add(new(25_000, OutsideQuestion.RewardedAvailable, true));
        r.Events.Add(new(25_010, (byte)GoogleAdMobController.AdEvent.RewardEarned));
        return r;
    }

    /// <summary>
    /// The frames kept packed are written as the file has always written a frame: the run's bytes are those this
    /// format's first writer (which kept a plain list of records) wrote for the same frames, to the check sum in the
    /// header; and what reads back writes the same bytes again.
    /// </summary>
    [Fact]
    public void Packed_frames_are_written_as_the_format_always_wrote_them()
    {
        var replay = Stretches();
        var file = ReplayFile.Write(replay);
        int header = HeaderLength(file);
        Assert.Equal("EA9D382298F4DEFB", Convert.ToHexString(file.AsSpan(header - 8, 8)));
        var back = ReplayFile.Read(file);
        Assert.Equal(replay.Frames.Count, back.Frames.Count);
        Assert.Equal(file, ReplayFile.Write(back));
    }

    [Fact]
    public void A_ten_minute_run_takes_well_under_a_megabyte_and_reads_back_the_same()
    {
        var replay = TenMinutes();
        var bytes = ReplayFile.Write(replay);
        Assert.True(bytes.Length < 512 * 1024, $"ten minutes took {bytes.Length} bytes");

        var back = ReplayFile.Read(bytes);
        Assert.Equal(ReplayFile.Write(back), bytes);
        Assert.Equal((replay.Seed, replay.Crazy, replay.Palette, replay.Character, replay.Score, replay.Stars, replay.Revived, replay.Killer, replay.Clock),
            (back.Seed, back.Crazy, back.Palette, back.Character, back.Score, back.Stars, back.Revived, back.Killer, back.Clock));
        Assert.Equal(replay.Settings, back.Settings);
        Assert.Equal(replay.Frames.Count, back.Frames.Count);
        for (int i = 0; i < replay.Frames.Count; i++)
        {
            var (a, b) = (replay.Frames[i], back.Frames[i]);
            Assert.Equal((a.Ticks, a.FocusLost, a.PointerDown, a.PointerHeld, a.PointerUp, a.PointerPosition, a.ScrollDelta), (b.Ticks, b.FocusLost, b.PointerDown, b.PointerHeld, b.PointerUp, b.PointerPosition, b.ScrollDelta));
            Assert.Equal(a.KeysDown, b.KeysDown);
            Assert.Equal(a.KeysHeld, b.KeysHeld);
        }
        Assert.Equal(replay.Answers, back.Answers);
        Assert.Equal(replay.Events, back.Events);
    }

    /// <summary>The real frame times a window gives the engine survive the file exactly: the engine counts in whole ticks.</summary>
    [Theory]
    [InlineData(1.0 / 60.0, 1000)]
    [InlineData(0.0173456, 1041)]
    [InlineData(0.5, 6000)]
    [InlineData(-0.01, 0)]
    [InlineData(double.NaN, 0)]
    public void A_frame_time_is_counted_in_whole_ticks_and_a_headless_frame_is_still_one_step(double seconds, int ticks)
    {
        Assert.Equal(ticks, FrameTiming.FrameTicks(seconds));
        Assert.Equal(FrameTiming.FromTicks(ticks), FrameTiming.ClampFrame(seconds));
        Assert.Equal(FrameTiming.FixedStep, FrameTiming.ClampFrame(FrameTiming.FixedStep));
    }

    public static TheoryData<string, string> BadFiles => new()
    {
        // case, what the one line must say
        { "empty", "not a replay" },
        { "text", "not a replay" },
        { "png", "not a replay" },
        { "header cut", "cut short" },
        { "body cut", "cut short" },
        { "one byte lost", "cut short" },
        { "byte changed", "damaged" },
        { "bytes appended", "damaged" },
        { "check sum", "damaged" },
        { "claims too much", "damaged" },
        { "too large", "too large" },
        { "other version", $"recorded by Roomrise 0.1.0; this build is {MenuScene.Version}" },
        { "other rules", "other rules" },
        { "newer format", $"recorded by Roomrise 9.9.9; this build is {MenuScene.Version}" },
        { "folder", "it is a folder" },
        { "missing", "no such file" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_no_playable_replay_gets_one_line_saying_which_and_exit_2(string kind, string says)
    {
        var good = ReplayFile.Write(TenMinutes());
        int bodyAt = good.Length - BitConverter.ToInt32(good, HeaderLength(good) - 12);
        var path = Path.Combine(dir, "bad.replay");
        switch (kind)
        {
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case "text": File.WriteAllText(path, "3 tap\n4 quit\n"); break;
            case "png": File.WriteAllBytes(path, new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13 }); break;
            case "header cut": File.WriteAllBytes(path, good[..20]); break;
            case "body cut": File.WriteAllBytes(path, good[..(bodyAt + 100)]); break;
            case "one byte lost": File.WriteAllBytes(path, good[..^1]); break;
            case "byte changed": good[bodyAt + 50] ^= 0x5A; File.WriteAllBytes(path, good); break;
            case "bytes appended": File.WriteAllBytes(path, good.Concat(new byte[] { 1, 2, 3 }).ToArray()); break;
            case "check sum": good[HeaderLength(good) - 1] ^= 1; File.WriteAllBytes(path, good); break;
            case "claims too much":
                BitConverter.GetBytes(int.MaxValue).CopyTo(good, HeaderLength(good) - 16);
                File.WriteAllBytes(path, good);
                break;
            case "too large":
                using (var f = File.Create(path)) { f.Write(good); f.SetLength(ReplayFile.MaxFileBytes + 1); }
                break;
            case "other version": File.WriteAllBytes(path, WithHeader(good, "0.1.0", SHA256.HashData("other rules"u8))); break;
            case "other rules": File.WriteAllBytes(path, WithHeader(good, MenuScene.Version, SHA256.HashData("other rules"u8))); break;
            case "newer format":
                var newer = WithHeader(good, "9.9.9", GameRules.Fingerprint);
                BitConverter.GetBytes((ushort)2).CopyTo(newer, 8);
                File.WriteAllBytes(path, newer);
                break;
            case "folder": Directory.CreateDirectory(path); break;
            case "missing": break;
        }

        var (code, stdout, stderr) = ReplayFidelityTests.Program(new[] { "--replay", path, "--headless" });
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith($"roomrise: --replay: {path}: ", lines[0]);
        Assert.Contains(says, lines[0]);
        Assert.DoesNotContain("Exception", lines[0]);
        // the export of the same file says the same, and writes nothing
        var picture = Path.Combine(dir, "bad.png");
        var (exportCode, exportOut, exportErr) = ReplayFidelityTests.Program(new[] { "--export-replay", path, picture });
        Assert.Equal((2, ""), (exportCode, exportOut));
        Assert.Equal("roomrise: --export-replay: " + lines[0]["roomrise: --replay: ".Length..], exportErr.TrimEnd('\n'));
        Assert.False(File.Exists(picture));
        // the menu's quick look at a best run's header turns away all but those damaged past their header
        if (kind is not ("body cut" or "one byte lost" or "byte changed" or "bytes appended" or "check sum" or "claims too much"))
            Assert.False(ReplayFile.Playable(path));
    }

    /// <summary>Bytes of the header: magic, format, version, fingerprint, two lengths, the check.</summary>
    private static int HeaderLength(byte[] file) => 8 + 2 + 1 + file[10] + 32 + 4 + 4 + 8;

    private static byte[] WithHeader(byte[] good, string version, byte[] rules)
    {
        int oldVersion = good[10];
        var head = new List<byte>(good[..10]) { (byte)version.Length };
        head.AddRange(System.Text.Encoding.ASCII.GetBytes(version));
        head.AddRange(rules);
        head.AddRange(good[(11 + oldVersion + 32)..]);
        return head.ToArray();
    }
}
