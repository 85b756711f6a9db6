/*
 * Checks that settings written through a store come back from disk after a normal close, after
 * damage to the file and after the writing process was killed. The usual path is to open a store
 * on a temporary directory, change it, dispose it and open the directory again, so that later
 * reads come from the files and not from memory. The files involved are settings.json, its backup
 * settings.json.bak, and settings.json.corrupt-* for content that could not be read. The engine
 * held by the class supplies the log that the tests search and, in one test, the frames that lead
 * to a save.
 */
using System.Diagnostics;
using System.Text;

namespace Roomrise.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees the files of another, and
    /// the rows of a theory start from an empty directory too.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("roomrise-settings-").FullName;
    private readonly GameEngine engine;

    public SettingsStoreTests()
    {
        engine = new GameEngine(new EngineOptions { Seed = 1 });
    }

    public void Dispose()
    {
        engine.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Inside this class the name File means this method, which is why the tests spell out
    /// System.IO.File for the framework type.
    /// </summary>
    private string File(string name) => Path.Combine(dir, name);

    /// <summary>
    /// Disposing comes first because it writes the pending changes; the new store then has only the
    /// disk to read from. The store passed in is finished afterwards, so callers must go on with
    /// the returned one.
    /// </summary>
    private SettingsStore Reopen(SettingsStore old)
    {
        old.Dispose();
        return SettingsStore.Open(dir);
    }

    [Fact]
    public void Every_type_survives_a_reload_exactly()
    {
        var store = SettingsStore.Open(dir);
        store.SetInt("stars", 1234);
        store.SetInt("CurrentPalette", -1);
        store.SetInt("big", int.MinValue);
        // The floats are compared without a tolerance after the reload, so a save that drops
        // digits fails here.
        store.SetFloat("Xp", 0.1f + 0.2f);
        store.SetFloat("tiny", float.Epsilon);
        // JSON has no number for NaN, so the store needs a form of its own for it.
        store.SetFloat("nan", float.NaN);
        store.SetString("name", "naïve \"quoted\" \n line");
        store = Reopen(store);

        Assert.Equal(1234, store.GetInt("stars"));
        Assert.Equal(-1, store.GetInt("CurrentPalette"));
        Assert.Equal(int.MinValue, store.GetInt("big"));
        Assert.Equal(0.1f + 0.2f, store.GetFloat("Xp"));
        Assert.Equal(float.Epsilon, store.GetFloat("tiny"));
        Assert.True(float.IsNaN(store.GetFloat("nan")));
        Assert.Equal("naïve \"quoted\" \n line", store.GetString("name"));
        store.Dispose();
    }

    [Fact]
    public void Missing_keys_read_as_zero_or_the_default()
    {
        using var store = SettingsStore.Open(dir);
        Assert.Equal(0, store.GetInt("MusicToggle"));
        Assert.Equal(7, store.GetInt("MusicToggle", 7));
        Assert.Equal(0f, store.GetFloat("Xp"));
        Assert.Equal("", store.GetString("s"));
        // Asking with a default of 7 did not create the key.
        Assert.False(store.HasKey("MusicToggle"));
        // a key holds one value: writing another type replaces it
        store.SetInt("k", 3);
        store.SetFloat("k", 2.5f);
        // The int reading of a key that now holds 2.5 is the default 0, not a truncated 2.
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal(2.5f, store.GetFloat("k"));
    }

    /// <summary>
    /// The store is reopened after each deletion, because a key missing only from memory would come
    /// back from the file.
    /// </summary>
    [Fact]
    public void Deleting_keys_and_everything_is_saved_too()
    {
        var store = SettingsStore.Open(dir);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("c", "x");
        store = Reopen(store);
        store.DeleteKey("a");
        store = Reopen(store);
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));
        store.DeleteAll();
        store = Reopen(store);
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
        store.Dispose();
    }

    [Fact]
    public void A_change_is_saved_in_the_background_without_a_flush()
    {
        using var store = SettingsStore.Open(dir);
        // Handing the store to the engine ties its saving to the frames run below; nothing here
        // disposes the store before the file is read.
        engine.Settings = store;
        store.SetInt("stars", 5);
        // the game goes on running frames; the save is taken at the end of one of them
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Polls for up to 20 seconds, with a short sleep that leaves the background save time to
        // finish. If the file never appears, the read after the loop throws and the test fails.
        while (!System.IO.File.Exists(File("settings.json")) && DateTime.UtcNow < deadline)
        {
            engine.RunFrame(FrameTiming.FixedStep);
            Thread.Sleep(20);
        }
        Assert.Contains("\"stars\": 5", System.IO.File.ReadAllText(File("settings.json")));
    }

    /// <summary>
    /// Rows are a label for the failure message and the bytes to put in settings.json. Some are not
    /// JSON at all; others parse but hold the wrong kind of value or one that does not fit, such as
    /// 1e12 against an int's limit of 2147483647, or 1e39 against a float's of about 3.4e38.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "truncated", Encoding.UTF8.GetBytes("{\"int\":{\"stars\":9") },
        { "zero-filled", new byte[512] },
        { "not JSON", Encoding.UTF8.GetBytes("stars=9") },
        { "empty", Array.Empty<byte>() },
        { "wrong type", Encoding.UTF8.GetBytes("{\"int\":{\"stars\":\"nine\"}}") },
        { "int out of range", Encoding.UTF8.GetBytes("{\"int\":{\"stars\":1e12}}") },
        { "section not an object", Encoding.UTF8.GetBytes("{\"int\":[1,2]}") },
        { "top level not an object", Encoding.UTF8.GetBytes("[]") },
        { "float beyond a float's range", Encoding.UTF8.GetBytes("{\"float\":{\"Xp\":1e39}}") },
        { "float below a float's range", Encoding.UTF8.GetBytes("{\"float\":{\"Xp\":-1e39}}") },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_kept_aside_and_the_backup_restores_the_progress(string kind, byte[] content)
    {
        var store = SettingsStore.Open(dir);
        store.SetInt("stars", 40);
        store = Reopen(store);
        store.SetInt("stars", 41); // this save turns the first file into the backup
        store.Dispose();
        System.IO.File.WriteAllBytes(File("settings.json"), content);

        store = SettingsStore.Open(dir);
        // The backup is one save behind: 41 was only in the file that got overwritten, so 40 comes
        // back.
        Assert.Equal(40, store.GetInt("stars"));
        var aside = Directory.GetFiles(dir, "settings.json.corrupt-*");
        Assert.True(aside.Length == 1, $"the {kind} file is kept aside once");
        // The damaged bytes are kept unchanged, which leaves them available for a later look or
        // repair.
        Assert.Equal(content, System.IO.File.ReadAllBytes(aside[0]));
        Assert.Contains(engine.DevLog.Lines, l => l.StartsWith("[error] settings:") && l.Contains("could not be read"));
        Assert.Contains(engine.DevLog.Lines, l => l.Contains("restored from settings.json.bak"));

        // the restored values become the main file again, and the backup stays good
        store = Reopen(store);
        Assert.Equal(40, store.GetInt("stars"));
        store.Dispose();
    }

    [Fact]
    public void Without_a_backup_a_broken_file_gives_fresh_settings_and_is_never_overwritten()
    {
        // The text stops in the middle of an object, and no earlier save exists that could have
        // left a backup.
        System.IO.File.WriteAllText(File("settings.json"), "{\"int\":{\"stars\":");
        var store = SettingsStore.Open(dir);
        Assert.Equal(0, store.GetInt("stars"));
        store.SetInt("stars", 1);
        store.Dispose();
        // Looked up after a further save, so this also shows that writing the new settings.json
        // left the copy alone.
        var aside = Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt-*"));
        Assert.Equal("{\"int\":{\"stars\":", System.IO.File.ReadAllText(aside));
        Assert.Equal(1, SettingsStore.Open(dir).GetInt("stars"));
    }

    [Fact]
    public void Unknown_sections_are_ignored()
    {
        // The "later" section must neither hide the int beside it nor make the file count as
        // broken.
        System.IO.File.WriteAllText(File("settings.json"), "{\"int\":{\"a\":1},\"later\":{\"x\":true}}");
        using var store = SettingsStore.Open(dir);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Empty(Directory.GetFiles(dir, "settings.json.corrupt-*"));
    }

    /// <summary>
    /// Starts a separate process that keeps saving numbered generations into the directory, kills
    /// it after some of them, and checks that the files hold one complete generation. The directory
    /// is kept between rounds, so each new writer meets what the last kill left behind.
    /// </summary>
    [Fact]
    public void A_writer_killed_mid_save_leaves_one_whole_generation()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Roomrise.SettingsWriter.dll");
        Assert.True(System.IO.File.Exists(writer), "the writer process is built next to the tests");
        int[] killAfter = { 1, 3, 10, 25, 60 };
        int lastSeen = 0;
        foreach (var generations in killAfter)
        {
            // Redirected output is how the test learns which generations are saved, and
            // redirection requires UseShellExecute to be false.
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(writer);
            psi.ArgumentList.Add(dir);
            using var child = Process.Start(psi)!;
            int seen = 0;
            try
            {
                // The target counts on from the generation found last time: with lastSeen 5 and
                // generations 10, the kill waits for a line of 15 or more.
                while (seen < lastSeen + generations)
                {
                    var line = child.StandardOutput.ReadLine();
                    // ReadLine gives null once the child has closed its output, so a writer that
                    // dies early fails the test instead of looping forever.
                    Assert.NotNull(line);
                    seen = int.Parse(line);
                }
            }
            finally
            {
                // killed mid-save on purpose, and never left running when an assertion failed
                child.Kill(entireProcessTree: true);
                // The process must be gone before the store is opened, or it could still be
                // writing to the same files.
                child.WaitForExit();
            }

            using var store = SettingsStore.Open(dir);
            int g = store.GetInt("generation");
            // A newer generation is fine, since the writer may finish another save between its
            // last line read here and the kill; an older one means a reported save was lost.
            Assert.True(g >= seen, $"generation {g} is older than the {seen} the writer had saved");
            // All the other values derive from the generation, so a mix of two saves shows up:
            // generation 12 needs Xp 12.25, name gen12 and fifty items of 12.
            Assert.Equal(g + 0.25f, store.GetFloat("Xp"));
            Assert.Equal("gen" + g, store.GetString("name"));
            for (int i = 0; i < 50; i++) Assert.Equal(g, store.GetInt("Item" + i));
            Assert.Empty(Directory.GetFiles(dir, "settings.json.corrupt-*"));
            lastSeen = g;
        }
    }
}
