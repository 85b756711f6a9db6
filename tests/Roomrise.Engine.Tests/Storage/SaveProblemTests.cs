using System.Text.Json;

namespace Roomrise.Engine.Tests.Storage;

/// <summary>
/// Saving the player's progress on a disk that fills up and frees again, through the real frame loop: the store
/// keeps the progress in memory and tries again on its own, no temporary file stays, the developer log says it once
/// each way, and the screen shows one line over every scene for as long as saving fails.
/// </summary>
public sealed class SaveProblemTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("roomrise-save-problems-").FullName;
    private readonly GameEngine engine;
    private readonly HeadlessGameHost host;
    private readonly FillingDisk files = new();
    private readonly SettingsStore store;

    public SaveProblemTests()
    {
        engine = new GameEngine(new EngineOptions { Seed = 1, Log = new DeveloperLog(null, false) });
        store = SettingsStore.Open(dir, files, Timeout.InfiniteTimeSpan);
        store.Problems = engine.SaveProblems;
        engine.Settings = store;
        engine.AddScene("First", () => new GameObject("first thing"));
        engine.AddScene("Second", () => new GameObject("second thing"));
        engine.GetSystem<SaveProblemBanner>();
        engine.LoadSceneNow(0);
        host = new HeadlessGameHost(engine);
    }

    public void Dispose()
    {
        engine.Dispose();
        store.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>The real writes, which can be made to run out of room in the middle of the temporary file, as a full disk does.</summary>
    private sealed class FillingDisk : SettingsFiles
    {
        public volatile bool Full;
        public int Refused;

        public override void ReplaceDurably(string path, byte[] bytes)
        {
            if (Full) Interlocked.Increment(ref Refused);
            if (!Full) { base.ReplaceDurably(path, bytes); return; }
            AtomicFile.Write(path, s =>
            {
                s.Write(bytes, 0, bytes.Length / 2);
                s.Flush();
                throw FullDiskStream.NoSpaceLeft();
            }, durable: true);
        }
    }

    /// <summary>Runs frames, the save timer coming due now, until the condition holds (the save runs on a worker); bounded.</summary>
    private bool SaveAndRunUntil(Func<bool> condition)
    {
        store.SaveTimerFired();
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!condition() && DateTime.UtcNow < until)
        {
            host.RunFrame();
            Thread.Sleep(2);
        }
        host.RunFrame();
        return condition();
    }

    private string? Shown => engine.GetSystem<SaveProblemBanner>().Shown;
    private int Lines(string start) => engine.DevLog.Lines.Count(l => l.StartsWith(start, StringComparison.Ordinal));
    private int StarsOnDisk => JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "settings.json"))).RootElement.GetProperty("int").GetProperty("stars").GetInt32();

    [Fact]
    public void A_full_disk_shows_one_line_over_every_scene_until_a_save_works_again()
    {
        store.SetInt("stars", 10);
        Assert.True(SaveAndRunUntil(() => File.Exists(Path.Combine(dir, "settings.json"))));
        Assert.Null(Shown);

        files.Full = true;
        store.SetInt("stars", 11);
        Assert.True(SaveAndRunUntil(() => Shown is not null), "the screen never said progress cannot be saved");
        Assert.Equal("Progress cannot be saved: the disk is full", Shown);
        Assert.Equal(10, StarsOnDisk);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));

        // more failing saves, and a scene load: still the one line, said once in the developer log
        store.SetInt("stars", 12);
        int refused = files.Refused;
        Assert.True(SaveAndRunUntil(() => files.Refused > refused));
        engine.LoadSceneNow(1);
        host.RunFrames(3);
        Assert.Equal("Progress cannot be saved: the disk is full", Shown);
        Assert.Single(engine.RootObjects(), o => o.name == SaveProblemBanner.CanvasName);
        Assert.Equal(1, Lines("[error] saving failed: settings.json: No space left on device"));

        // room again: the next try saves without any new change, and the line goes
        files.Full = false;
        Assert.True(SaveAndRunUntil(() => Shown is null), "the line stayed after a save worked");
        Assert.Equal(12, StarsOnDisk);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        Assert.Equal(1, Lines("[info] saving works again: settings.json"));
        Assert.Equal(12, store.GetInt("stars"));
    }

    [Fact]
    public void A_failed_save_is_tried_again_on_its_own()
    {
        files.Full = true;
        store.SetInt("stars", 3);
        Assert.True(SaveAndRunUntil(() => Shown is not null));
        files.Full = false;
        // no change since: only the store's own retry can write the 3 stars
        Assert.True(SaveAndRunUntil(() => File.Exists(Path.Combine(dir, "settings.json"))), "the failed save was never tried again");
        Assert.Equal(3, StarsOnDisk);
    }

    [Fact]
    public void Leftovers_of_a_save_cut_short_are_removed_when_the_store_opens()
    {
        var other = Directory.CreateDirectory(Path.Combine(dir, "other")).FullName;
        File.WriteAllText(Path.Combine(other, "settings.json"), "{\"int\":{\"stars\":7}}");
        File.WriteAllText(Path.Combine(other, "settings.json.tmp"), "");
        File.WriteAllText(Path.Combine(other, "settings.json.bak.tmp"), "{\"int\":");
        using (var opened = SettingsStore.Open(other)) Assert.Equal(7, opened.GetInt("stars"));
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(other).Select(Path.GetFileName));
    }

    [Fact]
    public void Progress_that_cannot_be_kept_at_all_this_run_is_said_on_screen_from_the_start()
    {
        var other = Directory.CreateDirectory(Path.Combine(dir, "other")).FullName;
        File.WriteAllText(Path.Combine(other, "settings.json"), "{bad");
        var stuck = new StuckFiles();
        using var opened = SettingsStore.Open(other, stuck, Timeout.InfiniteTimeSpan);
        Assert.NotNull(opened.SavingDisabledReason);
        opened.Problems = engine.SaveProblems;
        host.RunFrame();
        Assert.Equal("Progress cannot be saved: the settings file can be neither read nor replaced", Shown);
    }

    private sealed class StuckFiles : SettingsFiles
    {
        public override void MoveAside(string from, string to) => throw new UnauthorizedAccessException("Access to the path is denied.");
    }

    [Theory]
    [InlineData("No space left on device", 28, "the disk is full")]
    [InlineData("Disk quota exceeded", 122, "the disk is full")]
    [InlineData("Read-only file system : '/x'", 30, "the disk is read-only")]
    [InlineData("Input/output error", 5, "the file could not be written")]
    public void The_reason_a_player_reads_is_a_few_words(string message, int errno, string reason)
    {
        Assert.Equal(reason, SaveProblems.Reason(new IOException(message, errno)));
        Assert.Equal("no permission to write", SaveProblems.Reason(new UnauthorizedAccessException("Access to the path '/x' is denied.")));
    }
}
