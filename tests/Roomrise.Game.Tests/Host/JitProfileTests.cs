using System.Diagnostics;

namespace Roomrise.Game.Tests.Host;

/// <summary>
/// The start-up profile is read only when it is exactly what this build wrote at the end of a launch that showed
/// its first frame: damaged, cut short, not a file at all, or left by a launch that died before its first frame, it
/// is removed and the launch starts without it. The runtime's part is stood in for here (what it writes at the end);
/// the real program's window launches come last.
/// </summary>
public sealed class JitProfileTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("roomrise-profile-").FullName;
    private string Cache => Path.Combine(data, JitProfile.Folder);
    private string Profile => Path.Combine(Cache, JitProfile.FileName);
    private string Sum => Path.Combine(Cache, JitProfile.ChecksumName);
    private string Marker => Path.Combine(Cache, JitProfile.MarkerName);

    public void Dispose() => Directory.Delete(data, true);

    private static readonly byte[] Recorded = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray();

    /// <summary>One launch: checks and begins (bounded: a profile that blocks what reads it fails the test), maybe shows its first frame, ends.</summary>
    private (JitProfile.Recording recording, bool began) Launch(bool firstFrame = true, bool end = true)
    {
        var recording = JitProfile.For(data);
        bool began = false;
        var begin = Task.Run(() => recording.Begin((folder, name) =>
        {
            Assert.Equal(Cache, folder);
            Assert.Equal(JitProfile.FileName, name);
            began = true;
        }));
        Assert.True(begin.Wait(TimeSpan.FromSeconds(30)), "checking the profile hung");
        if (firstFrame) recording.FirstFrameShown();
        // the runtime writes the profile when the recording stops
        if (end) recording.Finish(() => File.WriteAllBytes(Profile, Recorded));
        return (recording, began);
    }

    [Fact]
    public void A_launch_that_showed_its_first_frame_leaves_the_profile_with_its_checksum_and_the_next_reads_it()
    {
        var (first, began) = Launch();
        Assert.True(began);
        Assert.False(first.Used);
        Assert.Null(first.Dropped);
        Assert.Equal(JitProfile.Checksum(Profile), File.ReadAllText(Sum).Trim());
        Assert.False(File.Exists(Marker));

        var (second, _) = Launch();
        Assert.True(second.Used);
        Assert.Null(second.Dropped);
    }

    public static TheoryData<string, Action<string>, string> Damage => new()
    {
        { "one flipped byte", p => { var b = File.ReadAllBytes(p); b[b.Length / 2] ^= 0x10; File.WriteAllBytes(p, b); }, "its checksum differs" },
        { "cut short", p => { using var f = new FileStream(p, FileMode.Open); f.SetLength(f.Length / 3); }, "its checksum differs" },
        { "a FIFO", p => { File.Delete(p); MakeFifo(p); }, "it is a FIFO, not a regular file" },
        { "a directory", p => { File.Delete(p); Directory.CreateDirectory(p); }, "it is a directory, not a regular file" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_profile_that_is_not_what_this_build_wrote_is_removed_and_the_launch_records_afresh(string what, Action<string> damage, string why)
    {
        if (!OperatingSystem.IsLinux()) return; // FIFOs as made here are Linux's
        Launch();
        damage(Profile);

        var (launch, began) = Launch(end: false);
        Assert.False(launch.Used, $"{what}: the profile was given to the runtime");
        Assert.True(launch.Dropped?.Contains(why), $"{what}: dropped because '{launch.Dropped}'");
        Assert.True(began, $"{what}: the launch did not record afresh");
        Assert.Null(RegularFile.KindOf(Profile));
        Assert.False(File.Exists(Sum));
        launch.Finish(() => File.WriteAllBytes(Profile, Recorded));
        Assert.True(Launch().recording.Used, $"{what}: the next launch should read the fresh profile");
    }

    [Fact]
    public void A_launch_that_died_before_its_first_frame_makes_the_next_start_without_a_profile()
    {
        Launch();
        // the runtime crashed on it: no first frame, no end
        Launch(firstFrame: false, end: false);
        Assert.True(File.Exists(Marker));

        var (next, began) = Launch();
        Assert.False(next.Used);
        Assert.Equal("the last window launch did not reach its first frame", next.Dropped);
        Assert.True(began);
        Assert.False(File.Exists(Marker));
        Assert.True(Launch().recording.Used);
    }

    [Fact]
    public void A_launch_that_ended_before_its_first_frame_writes_no_checksum()
    {
        Launch(firstFrame: false);
        Assert.True(File.Exists(Profile));
        Assert.False(File.Exists(Sum));
        Assert.True(File.Exists(Marker));
        Assert.False(Launch().recording.Used);
    }

    [Fact]
    public void A_profile_path_that_cannot_be_cleared_is_never_handed_to_the_runtime()
    {
        Directory.CreateDirectory(Path.Combine(Profile, "inside")); // a directory that is not empty stays
        var (launch, began) = Launch(end: false);
        Assert.False(began);
        Assert.False(launch.Started);
        launch.Finish(() => throw new InvalidOperationException("a recording that never started was stopped"));
    }

    private static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", new[] { path })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// The real program's window launches: a profile with one byte flipped, a FIFO in its place, and a marker of a
    /// launch that died, each found by a launch that then starts without it, plays and leaves a good one.
    /// </summary>
    [WindowFact(OwnDisplay = true)]
    public void Window_launches_pass_over_a_damaged_profile_and_leave_a_good_one()
    {
        VirtualDisplay.RequireXvfb();
        using var display = VirtualDisplay.Start();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Name };
        void Run(string what, string? said)
        {
            using var game = GameProcess.Start(new[] { "--seed", "1", "--frames", "3", "--data-dir", data }, env);
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)), $"{what}: the launch did not end");
            Assert.True(game.ExitCode == 0, $"{what}: exit code {game.ExitCode}: {game.StandardError}");
            if (said is not null) Assert.Contains($"[info] start-up profile removed, this launch compiles without it: {said}", game.Log());
            Assert.Equal("regular file", RegularFile.KindOf(Profile));
            Assert.Equal(JitProfile.Checksum(Profile), File.ReadAllText(Sum).Trim());
            Assert.False(File.Exists(Marker), $"{what}: the marker stayed");
        }

        Run("the first launch", null);
        var bytes = File.ReadAllBytes(Profile);
        bytes[bytes.Length / 2] ^= 0x01;
        File.WriteAllBytes(Profile, bytes);
        Run("a flipped byte", "it is not what this build wrote (its checksum differs)");
        File.Delete(Profile);
        MakeFifo(Profile);
        Run("a FIFO", "it is a FIFO, not a regular file");
        File.WriteAllText(Marker, "12345\n");
        Run("a marker", "the last window launch did not reach its first frame");
    }
}
