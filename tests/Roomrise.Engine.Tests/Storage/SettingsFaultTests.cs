/*
 * Each test prepares a temporary directory, opens a SettingsStore on it and judges the outcome by
 * the values read back, the files left behind and the engine's developer log. Files stands between
 * the store and the disk to record writes and refuse moves or writes. Open hands it over with an
 * infinite save delay, so saves come from Flush, Dispose or a SaveTimerFired call. The log lines
 * are read from the engine, so the engine has to exist before a store is opened.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Roomrise.Engine.Tests.Core;

namespace Roomrise.Engine.Tests.Storage;

/// <summary>The settings store where the file system works against it: a directory it may not write to, a save that
/// fails, a settings.json that is not a file, a background save that comes in the middle of a frame.</summary>
public sealed class SettingsFaultTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("roomrise-settings-faults-").FullName;
    private readonly GameEngine engine = new(new EngineOptions { Seed = 1 });

    public void Dispose()
    {
        engine.Dispose();
        // Recursive, because backups and entries kept aside lie next to settings.json.
        Directory.Delete(dir, recursive: true);
    }

    private string PathOf(string name) => Path.Combine(dir, name);

    /// <summary>The real file operations, with each write recorded and any operation made to fail on demand.</summary>
    private sealed class Files : SettingsFiles
    {
        /// <summary>
        /// Concurrent because a background save may run on another thread than the test; the queue
        /// keeps the writes in the order they came.
        /// </summary>
        public readonly ConcurrentQueue<(string path, byte[] bytes)> Writes = new();
        /// <summary>
        /// Gets the path to be moved: null lets the move through, an exception is thrown in its
        /// place.
        /// </summary>
        public Func<string, Exception?> FailMove = _ => null;
        public Func<string, Exception?> FailWrite = _ => null;

        public override void MoveAside(string from, string to)
        {
            if (FailMove(from) is { } e) throw e;
            base.MoveAside(from, to);
        }

        public override void ReplaceDurably(string path, byte[] bytes)
        {
            // A refused write throws before it is recorded, so Writes holds just the ones let
            // through to the disk.
            if (FailWrite(path) is { } e) throw e;
            Writes.Enqueue((path, bytes));
            base.ReplaceDurably(path, bytes);
        }
    }

    private SettingsStore Open(Files files) => SettingsStore.Open(dir, files, Timeout.InfiniteTimeSpan);

    /// <summary>A good settings.json.bak holding 40 stars, as an earlier save leaves it.</summary>
    private void GoodBackup()
    {
        // Disposing the store saves settings.json, and the move turns that save into the backup,
        // leaving no settings.json. A second call in the same directory would fail, as File.Move
        // does not overwrite.
        using (var s = SettingsStore.Open(dir)) s.SetInt("stars", 40);
        File.Move(PathOf("settings.json"), PathOf("settings.json.bak"));
    }

    private string[] Errors => engine.DevLog.Lines.Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToArray();

    /// <summary>Runs <paramref name="open"/> on another thread: a store that blocks on what it opens fails the test instead of hanging it.</summary>
    private static T Bounded<T>(Func<T> open)
    {
        // Reading /dev/zero never ends, and opening a FIFO to read waits for a writer. Wait then
        // gives false after 60 seconds; an exception from the opening itself comes out of Wait as
        // an AggregateException.
        var t = Task.Run(open);
        Assert.True(t.Wait(TimeSpan.FromSeconds(60)), "opening the store hung");
        return t.Result;
    }

    /// <summary>
    /// With moving and writing both refused, the stars come from the backup (40) or start at 0, and
    /// the bad text must still be there at the end.
    /// </summary>
    [Theory]
    [InlineData(true, 40)]
    [InlineData(false, 0)]
    public void A_bad_file_that_cannot_be_kept_aside_is_left_alone_and_said_once(bool backup, int stars)
    {
        if (backup) GoodBackup();
        File.WriteAllText(PathOf("settings.json"), "{bad");
        var denied = new UnauthorizedAccessException("Access to the path is denied.");
        var files = new Files { FailMove = _ => denied, FailWrite = _ => denied };

        var store = Open(files);
        Assert.Equal(stars, store.GetInt("stars"));
        // the game plays on: changes live in memory, frames end, the store is closed
        store.SetInt("stars", stars + 5);
        Assert.Equal(stars + 5, store.GetInt("stars"));
        // Three moments at which a store could save: none may touch the bad file or add a second
        // error.
        store.FrameEnded();
        store.Flush();
        store.Dispose();

        Assert.Equal("{bad", File.ReadAllText(PathOf("settings.json")));
        Assert.Empty(files.Writes);
        var said = Assert.Single(Errors);
        Assert.Contains("not be saved", said);
        Assert.Contains(dir, said);
        Assert.Contains("Access to the path is denied.", said);
        Assert.Equal(backup, engine.DevLog.Lines.Any(l => l.Contains("restored from settings.json.bak")));
    }

    private sealed class Writer : Behaviour
    {
        public SettingsStore? Store;
        public readonly HashSet<int> FireOnFrames = new();

        protected override void Update()
        {
            // The frame's number goes into every value, so a save cut through the middle of a
            // frame shows. Taken where the timer fires in frame 3, it would hold generation 3 and
            // Xp 3.25 beside the name gen2.
            int g = Time.frameCount;
            Store!.SetInt("generation", g);
            Store.SetFloat("Xp", g + 0.25f);
            // the background timer comes due between two writes of the same frame
            if (FireOnFrames.Contains(g)) Store.SaveTimerFired();
            Store.SetString("name", "gen" + g);
            for (int i = 0; i < 20; i++) Store.SetInt("Item" + i, g);
        }
    }

    [Fact]
    public void A_background_save_holds_the_store_as_it_was_at_the_end_of_a_frame()
    {
        var files = new Files();
        var store = Open(files);
        Writer? writer = null;
        engine.Settings = store;
        engine.AddScene("S", () => writer = new GameObject("writer").AddComponent<Writer>());
        engine.LoadSceneNow(0);
        // Update uses the store without a check, so it must be set after the scene load creates
        // the writer and before the first frame runs.
        writer!.Store = store;
        // 6 and 7 are neighbours, so one save comes due right after another.
        writer.FireOnFrames.UnionWith(new[] { 3, 6, 7 });
        for (int f = 0; f < 10; f++) engine.RunFrame(FrameTiming.FixedStep);
        int last = engine.FrameCount;
        // The timer last fires in frame 7, so only the save made on closing can hold the last
        // frame.
        store.Dispose();

        // The ending leaves out any write to settings.json.bak, which may hold an older state.
        var written = files.Writes.Where(w => w.path.EndsWith("settings.json", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(written);
        var generations = new List<int>();
        foreach (var (_, bytes) in written)
        {
            using var doc = JsonDocument.Parse(bytes);
            var ints = doc.RootElement.GetProperty("int");
            int g = ints.GetProperty("generation").GetInt32();
            // For generation 6 this wants Xp 6.25, then the name gen6 and 6 in all twenty items;
            // quarters are exact in a float, so plain equality works.
            Assert.Equal(g + 0.25f, doc.RootElement.GetProperty("float").GetProperty("Xp").GetSingle());
            Assert.Equal("gen" + g, doc.RootElement.GetProperty("string").GetProperty("name").GetString());
            for (int i = 0; i < 20; i++) Assert.Equal(g, ints.GetProperty("Item" + i).GetInt32());
            generations.Add(g);
        }
        // some save came from the timer, at the end of a frame it came due in, and the last one holds the last frame
        Assert.Contains(generations, g => writer.FireOnFrames.Contains(g));
        Assert.Equal(last, generations[^1]);
    }

    /// <summary>
    /// Each entry pairs a name for the failure message with an action that makes the thing at the
    /// given path. The mkfifo process is waited for, so the pipe is there before the store opens;
    /// the last file is one byte over the limit.
    /// </summary>
    public static TheoryData<string, Action<string>> NotFiles => new()
    {
        { "a symbolic link to /dev/zero", p => File.CreateSymbolicLink(p, "/dev/zero") },
        { "a FIFO", p => { using var m = System.Diagnostics.Process.Start("mkfifo", new[] { p })!; m.WaitForExit(); } },
        { "a directory", p => Directory.CreateDirectory(p) },
        { "larger than any settings", p => { using var f = File.Create(p); f.SetLength(SettingsStore.MaxFileBytes + 1); } },
    };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void A_settings_file_that_is_not_a_readable_regular_file_is_kept_aside_and_the_backup_used(string kind, Action<string> make)
    {
        if (!OperatingSystem.IsLinux()) return; // devices, FIFOs and links as made here are Linux's
        // Comes before make, since it needs the settings.json path free for its own save.
        GoodBackup();
        make(PathOf("settings.json"));
        var store = Bounded(() => Open(new Files()));
        Assert.True(store.GetInt("stars") == 40, $"{kind}: the backup's stars");
        // Looks for file system entries, not files, so that a directory kept aside counts too.
        Assert.Single(Directory.GetFileSystemEntries(dir, "settings.json.corrupt-*"));
        var error = Assert.Single(Errors);
        Assert.Contains("could not be read", error);
        store.SetInt("stars", 41);
        store.Dispose();
        Assert.Equal(41, SettingsStore.Open(dir).GetInt("stars"));
    }

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void Without_a_backup_it_starts_fresh_and_says_so_once(string kind, Action<string> make)
    {
        if (!OperatingSystem.IsLinux()) return;
        make(PathOf("settings.json"));
        var store = Bounded(() => Open(new Files()));
        Assert.Equal(0, store.GetInt("stars"));
        Assert.True(engine.DevLog.Lines.Count(l => l.Contains("starting with fresh settings")) == 1, $"{kind}: said once");
        // Two saves, one by Flush and one by Dispose, so the second has to replace a settings.json
        // the store wrote itself.
        store.SetInt("stars", 2);
        store.Flush();
        store.SetInt("stars", 3);
        store.Dispose();
        Assert.Single(Errors); // the unreadable file, and no failing save after it
        Assert.Equal(3, SettingsStore.Open(dir).GetInt("stars"));
    }

    [Fact]
    public void A_hand_edit_saved_with_a_byte_order_mark_is_read()
    {
        var json = "{\"int\":{\"stars\":12},\"float\":{\"Xp\":3.5},\"string\":{\"name\":\"é\"}}";
        // GetBytes adds no mark of its own, so the preamble is put in front by hand.
        File.WriteAllBytes(PathOf("settings.json"), Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(json)).ToArray());
        using var store = Open(new Files());
        Assert.Equal((12, 3.5f, "é"), (store.GetInt("stars"), store.GetFloat("Xp"), store.GetString("name")));
        Assert.Empty(Directory.GetFiles(dir, "settings.json.corrupt-*"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_failing_save_is_logged_once_until_saving_works_again()
    {
        bool full = true;
        // The lambda reads the variable at each write, so changing full below takes effect at the
        // next save.
        var files = new Files { FailWrite = p => full ? new IOException("No space left on device") : null };
        var store = Open(files);
        for (int i = 1; i <= 4; i++)
        {
            store.SetInt("stars", i);
            store.Flush();
        }
        Assert.Single(Errors, l => l.Contains("No space left on device"));

        full = false;
        store.SetInt("stars", 5);
        store.Flush();
        // Read from the disk, because the store would answer 5 from memory even if the save had
        // failed.
        Assert.Equal(5, JsonDocument.Parse(File.ReadAllBytes(PathOf("settings.json"))).RootElement.GetProperty("int").GetProperty("stars").GetInt32());

        // The save that worked ends the first run of failures, so this run is logged anew: once
        // for 6 and 7 together, two errors in all.
        full = true;
        store.SetInt("stars", 6);
        store.Flush();
        store.SetInt("stars", 7);
        store.Dispose();
        Assert.Equal(2, Errors.Count(l => l.Contains("No space left on device")));
    }
}
