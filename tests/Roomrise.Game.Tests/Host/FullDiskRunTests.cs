using System.Diagnostics;
using System.Text.Json;

namespace Roomrise.Game.Tests.Host;

/// <summary>
/// The program on a disk that refuses its writes: the analytics events on Linux's always-full device (no root
/// needed), and, where the tests run as root, a whole data directory on a small file system that fills up during
/// play. The program must end as asked (exit 0), with the settings it could save intact and no temporary file left.
/// </summary>
public sealed class FullDiskRunTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(120);
    private readonly string root = Directory.CreateTempSubdirectory("roomrise-full-disk-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void Analytics_events_the_disk_refuses_end_nothing_and_the_settings_are_saved()
    {
        if (!File.Exists("/dev/full")) return; // Linux's always-full device
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(Path.Combine(data, "analytics"));
        File.CreateSymbolicLink(Path.Combine(data, "analytics", "events.jsonl"), "/dev/full");

        using var game = GameProcess.Start(new[] { "--headless", "--autoplay", "--frames", "900", "--seed", "1", "--data-dir", data });
        Assert.True(game.WaitForExit(Bound), "the program did not end");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {game.StandardError}");
        Assert.DoesNotContain("Unhandled exception", game.StandardError);
        using (var settings = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "settings.json"))))
            Assert.True(settings.RootElement.GetProperty("int").TryGetProperty("Palette", out _), "the menu's settings were not saved");
        var log = game.Log();
        Assert.Contains("[error] saving failed: analytics/events.jsonl: No space left on device", log);
        Assert.Contains("[info] Roomrise stopped after 900 frames", log);
    }

    /// <summary>Runs where the tests are root (as here and on CI), the only user who may mount a file system.</summary>
    public sealed class AsRootFactAttribute : FactAttribute
    {
        public AsRootFactAttribute()
        {
            if (!OperatingSystem.IsLinux() || Environment.UserName != "root") Skip = "mounting a small file system for a full disk needs root";
        }
    }

    [AsRootFact]
    public void A_data_directory_that_fills_up_during_play_ends_as_asked_and_works_again_once_there_is_room()
    {
        var disk = Directory.CreateDirectory(Path.Combine(root, "disk")).FullName;
        Tool("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", disk);
        try
        {
            var data = Path.Combine(disk, "data");
            using (var game = GameProcess.Start(new[] { "--headless", "--autoplay", "--seed", "1", "--data-dir", data }))
            {
                Assert.True(game.WaitForLog("scene \"MenuScene\" loaded", Bound), "the run never reached the menu: " + game.StandardError);
                // the menu's settings reach the disk first: that file must come through the full disk whole
                var saved = Path.Combine(data, "settings.json");
                for (int i = 0; i < 600 && !File.Exists(saved) && !game.Child.HasExited; i++) Thread.Sleep(50);
                Assert.True(File.Exists(saved), "the menu's settings were never saved: " + game.StandardError);
                Fill(Path.Combine(disk, "filler"));
                Thread.Sleep(3000); // play goes on: runs, stars and events that cannot be written
                game.Child.Terminate();
                Assert.True(game.WaitForExit(Bound), "the program did not end after SIGTERM on a full disk");
                Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {game.StandardError}");
                Assert.DoesNotContain("Unhandled exception", game.StandardError);
            }
            Assert.Empty(Directory.GetFiles(data, "*.tmp", SearchOption.AllDirectories));
            using (var settings = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "settings.json"))))
                Assert.Equal(JsonValueKind.Object, settings.RootElement.GetProperty("int").ValueKind);

            File.Delete(Path.Combine(disk, "filler"));
            using (var again = GameProcess.Start(new[] { "--headless", "--autoplay", "--frames", "300", "--seed", "2", "--data-dir", data }))
            {
                Assert.True(again.WaitForExit(Bound));
                Assert.True(again.ExitCode == 0, $"with room again: exit code {again.ExitCode}: {again.StandardError}");
                Assert.DoesNotContain("saving failed", again.Log());
            }
        }
        finally { Tool("umount", "-l", disk); }
    }

    /// <summary>Writes to the file until the disk has no room left.</summary>
    private static void Fill(string path)
    {
        using var f = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try { while (true) f.Write(block); }
        catch (IOException) { /* full */ }
    }

    private static void Tool(string name, params string[] args)
    {
        var psi = new ProcessStartInfo(name) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = ChildProcess.Start(psi);
        var err = p.Process.StandardError.ReadToEndAsync();
        _ = p.Process.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(30_000), $"{name} did not end");
        p.Process.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{name} {string.Join(' ', args)}: {err.Result}");
    }
}
