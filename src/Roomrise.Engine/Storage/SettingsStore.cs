using System.Globalization;
using System.Text.Json;

namespace Roomrise.Engine.Storage;

/// <summary>
/// The settings store kept in settings.json: one JSON object with the objects "int", "float" and "string",
/// each mapping a key to its value. Reads and writes are dictionary lookups on the main thread; changes are
/// saved in the background shortly after they happen and on <see cref="Flush"/> / dispose.
///
/// What a save writes is taken on the main thread between frames (<see cref="FrameEnded"/>): the background
/// timer only says a save is due, so a file always holds the store as it was at the end of one frame, never
/// half of a group of changes. A save copies the current good file to settings.json.bak, then writes
/// settings.json.tmp, flushes it to disk and renames it over settings.json (<see cref="AtomicFile"/>), so a kill at
/// any moment leaves the values of before or after the save.
///
/// A file that cannot be read (not JSON, a bad value, not a regular file, larger than any settings) is never
/// treated as an empty store (the next save would write over the player's progress): it is moved aside, the
/// backup is used (or a fresh store), and the developer log says so. When it cannot even be moved aside (a
/// directory the program may not write to), it is left as it is and nothing is saved during this run.
/// </summary>
public sealed class SettingsStore : ISettingsStore, IDisposable
{
    /// <summary>How long after a change the background save waits, so a burst of writes is saved once.</summary>
    public static readonly TimeSpan SaveDelay = TimeSpan.FromMilliseconds(500);

    /// <summary>Far more than the game's keys ever take; a larger settings.json is taken as unreadable.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    private readonly object gate = new();     // the flags shared with the timer and the background writer
    private readonly object saveGate = new(); // one write at a time
    private readonly Dictionary<string, int> ints = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, string> strings = new();
    private readonly Timer timer;
    private readonly SettingsFiles files;
    private readonly TimeSpan saveDelay;
    private long version;        // bumped by every change (main thread)
    private long snapshotVersion; // the version last handed to a save (main thread)
    private long savedVersion;   // the version last on disk
    private bool timerArmed;
    private bool saveDue;
    private (byte[] json, long version)? pendingWrite;
    private bool writerRunning;
    private bool mainFileIsGood; // settings.json holds data we loaded or wrote ourselves
    private bool saveFailureLogged;
    private bool disposed;

    public string FilePath { get; }
    public string BackupPath => FilePath + ".bak";
    private string TempPath => AtomicFile.TempPathOf(FilePath);

    /// <summary>Why nothing is saved during this run (the bad settings.json could not be moved aside), or null.</summary>
    public string? SavingDisabledReason { get; private set; }

    private SettingsStore(string filePath, SettingsFiles files, TimeSpan saveDelay)
    {
        FilePath = filePath;
        this.files = files;
        this.saveDelay = saveDelay;
        timer = new Timer(_ => SaveTimerFired(), null, Timeout.Infinite, Timeout.Infinite);
    }

    /// <summary>Opens (or starts) the store of a data directory.</summary>
    public static SettingsStore Open(string dataDirectory) => Open(dataDirectory, new SettingsFiles(), SaveDelay);

    /// <summary>As <see cref="Open(string)"/> over other file operations and save delay (tests: an infinite delay, and <see cref="SaveTimerFired"/> by hand).</summary>
    internal static SettingsStore Open(string dataDirectory, SettingsFiles files, TimeSpan saveDelay)
    {
        Directory.CreateDirectory(dataDirectory);
        var store = new SettingsStore(Path.Combine(dataDirectory, "settings.json"), files, saveDelay);
        store.Load();
        return store;
    }

    // ---------------------------------------------------------------- loading

    private void Load()
    {
        string name = Path.GetFileName(FilePath);
        string? kind = files.KindOf(FilePath);
        if (kind is null)
        {
            if (files.KindOf(BackupPath) is null)
            {
                if (files.KindOf(TempPath) is not null) Log.Info("settings: no backup; starting with fresh settings");
                return;
            }
        }
        else
        {
            if (TryRead(FilePath, out var error))
            {
                mainFileIsGood = true;
                return;
            }
            string? aside;
            try { aside = MoveAside(FilePath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                aside = null;
                // never write over a file we could not keep: it may be the only copy of the player's progress
                var dirName = Path.GetDirectoryName(FilePath);
                SavingDisabledReason = $"settings: progress cannot be kept in {MessageText.Safe(dirName, 200)}: {name} could not be read ({MessageText.Safe(error)}) "
                    + $"and could not be moved aside ({MessageText.Safe(e.Message)}); it is left as it is and progress will not be saved this run";
                Log.Error(SavingDisabledReason);
            }
            if (aside is not null)
                Log.Error($"settings: {name} could not be read ({MessageText.Safe(error)}); kept it as {Path.GetFileName(aside)}");
        }

        if (files.KindOf(BackupPath) is not null)
        {
            if (TryRead(BackupPath, out var backupError))
            {
                Log.Info($"settings: restored from {Path.GetFileName(BackupPath)}");
                if (SavingDisabledReason is null)
                {
                    version = 1; // write the restored values back as the main file
                    ArmTimer();
                }
                return;
            }
            Log.Error($"settings: the backup could not be read either ({MessageText.Safe(backupError)}); starting with fresh settings");
        }
        else
        {
            Log.Info("settings: no backup; starting with fresh settings");
        }
        Clear();
    }

    private bool TryRead(string path, out string error)
    {
        error = "missing";
        try
        {
            // a device, a FIFO or a runaway file is refused before it is opened or read to its end
            var bytes = files.ReadAll(path, MaxFileBytes);
            var i = new Dictionary<string, int>();
            var f = new Dictionary<string, float>();
            var s = new Dictionary<string, string>();
            Parse(bytes, i, f, s);
            Clear();
            foreach (var kv in i) ints[kv.Key] = kv.Value;
            foreach (var kv in f) floats[kv.Key] = kv.Value;
            foreach (var kv in s) strings[kv.Key] = kv.Value;
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            error = e.Message;
            return false;
        }
    }

    private static void Parse(byte[] bytes, Dictionary<string, int> ints, Dictionary<string, float> floats, Dictionary<string, string> strings)
    {
        // some editors start a UTF-8 file with a byte-order mark: a hand edit saved so is still the player's file
        ReadOnlyMemory<byte> json = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) json = json[3..];
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        foreach (var section in root.EnumerateObject())
        {
            if (section.Name is not ("int" or "float" or "string")) continue;
            if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{section.Name}\" is not an object");
            foreach (var entry in section.Value.EnumerateObject())
            {
                var v = entry.Value;
                switch (section.Name)
                {
                    case "int":
                        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var iv))
                            throw new FormatException($"int \"{MessageText.Safe(entry.Name)}\" is not a 32-bit integer");
                        ints[entry.Name] = iv;
                        break;
                    case "float":
                        floats[entry.Name] = v.ValueKind switch
                        {
                            // a number beyond a float's range would come back as Infinity: a bad value like any other
                            JsonValueKind.Number when v.TryGetSingle(out var fv) && float.IsFinite(fv) => fv,
                            JsonValueKind.Number => throw new FormatException($"float \"{MessageText.Safe(entry.Name)}\" is beyond a float's range"),
                            JsonValueKind.String when TryNamedFloat(v.GetString(), out var nf) => nf,
                            _ => throw new FormatException($"float \"{MessageText.Safe(entry.Name)}\" is not a number"),
                        };
                        break;
                    default:
                        if (v.ValueKind != JsonValueKind.String) throw new FormatException($"string \"{MessageText.Safe(entry.Name)}\" is not a string");
                        strings[entry.Name] = v.GetString()!;
                        break;
                }
            }
        }
    }

    /// <summary>The names this store writes for the values JSON has no number for (a value the game itself set so).</summary>
    private static bool TryNamedFloat(string? s, out float value)
    {
        value = s switch { "NaN" => float.NaN, "Infinity" => float.PositiveInfinity, "-Infinity" => float.NegativeInfinity, _ => 0 };
        return s is "NaN" or "Infinity" or "-Infinity";
    }

    private string MoveAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        // bounded: in a directory that cannot be examined every name looks taken, and the move then fails
        for (int n = 2; files.KindOf(target) is not null && n < 1000; n++) target = $"{path}.corrupt-{stamp}-{n}";
        files.MoveAside(path, target);
        return target;
    }

    private void Clear()
    {
        ints.Clear();
        floats.Clear();
        strings.Clear();
    }

    // ---------------------------------------------------------------- the operations

    public int GetInt(string key) => GetInt(key, 0);
    public int GetInt(string key, int defaultValue) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key) => GetFloat(key, 0f);
    public float GetFloat(string key, float defaultValue) => floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public IEnumerable<KeyValuePair<string, object>> Entries() =>
        ints.Select(e => new KeyValuePair<string, object>(e.Key, e.Value))
            .Concat(floats.Select(e => new KeyValuePair<string, object>(e.Key, e.Value)))
            .Concat(strings.Select(e => new KeyValuePair<string, object>(e.Key, e.Value)))
            .ToList();

    // the menu writes its toggles every frame: an unchanged value is no change and starts no save
    public void SetInt(string key, int value) => Set(ints, key, value);
    public void SetFloat(string key, float value) => Set(floats, key, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(strings, key, value);
    }

    /// <summary>A key holds one type at a time: setting it under one type removes it from the others.</summary>
    private void Set<T>(Dictionary<string, T> into, string key, T value)
    {
        if (into.TryGetValue(key, out var old) && EqualityComparer<T>.Default.Equals(old, value)) return;
        if (!ReferenceEquals(into, ints)) ints.Remove(key);
        if (!ReferenceEquals(into, floats)) floats.Remove(key);
        if (!ReferenceEquals(into, strings)) strings.Remove(key);
        into[key] = value;
        Changed();
    }

    public void DeleteKey(string key)
    {
        if (!HasKey(key)) return;
        ints.Remove(key);
        floats.Remove(key);
        strings.Remove(key);
        Changed();
    }

    public void DeleteAll()
    {
        Clear();
        Changed();
    }

    private void Changed()
    {
        version++;
        ArmTimer();
    }

    private void ArmTimer()
    {
        lock (gate)
        {
            if (timerArmed || disposed || SavingDisabledReason is not null) return;
            timerArmed = true;
        }
        timer.Change(saveDelay, Timeout.InfiniteTimeSpan);
    }

    // ---------------------------------------------------------------- saving

    /// <summary>What the save timer does when it fires (on a pool thread): it only marks a save as due.</summary>
    internal void SaveTimerFired()
    {
        lock (gate)
        {
            timerArmed = false;
            saveDue = true;
        }
    }

    /// <summary>
    /// Called by the engine on the main thread at the end of every frame: when a save is due, the store as it is
    /// now is taken and written in the background.
    /// </summary>
    public void FrameEnded()
    {
        lock (gate)
        {
            if (!saveDue || disposed) return;
            saveDue = false;
        }
        if (version == snapshotVersion) return;
        var snapshot = (Serialize(), version);
        snapshotVersion = version;
        lock (gate)
        {
            pendingWrite = snapshot; // a newer snapshot replaces one not yet written
            if (writerRunning) return;
            writerRunning = true;
        }
        ThreadPool.QueueUserWorkItem(_ => WritePending());
    }

    private void WritePending()
    {
        while (true)
        {
            (byte[] json, long version) next;
            lock (gate)
            {
                if (pendingWrite is not { } p)
                {
                    writerRunning = false;
                    Monitor.PulseAll(gate);
                    return;
                }
                next = p;
                pendingWrite = null;
            }
            Write(next.json, next.version);
        }
    }

    /// <summary>Writes pending changes now and returns once they are on disk (called on the main thread).</summary>
    public void Flush()
    {
        if (version == Interlocked.Read(ref savedVersion)) return;
        snapshotVersion = version;
        Write(Serialize(), version);
    }

    private void Write(byte[] json, long ofVersion)
    {
        if (SavingDisabledReason is not null) return;
        lock (saveGate)
        {
            if (ofVersion <= Interlocked.Read(ref savedVersion)) return; // an older snapshot than the one on disk
            try
            {
                if (mainFileIsGood && files.KindOf(FilePath) == "regular file") files.CopyDurably(FilePath, BackupPath);
                files.ReplaceDurably(FilePath, json);
                mainFileIsGood = true;
                Interlocked.Exchange(ref savedVersion, ofVersion);
                if (saveFailureLogged)
                {
                    saveFailureLogged = false;
                    Log.Info($"settings: {Path.GetFileName(FilePath)} saved again");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // said once, not at every save; progress stays in memory and the next save tries again
                if (saveFailureLogged) return;
                saveFailureLogged = true;
                Log.Error($"settings: could not save {Path.GetFileName(FilePath)}: {MessageText.Safe(e.Message)}");
            }
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("int");
            foreach (var kv in ints.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("float");
            foreach (var kv in floats.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                if (float.IsFinite(kv.Value)) w.WriteNumber(kv.Key, kv.Value);
                else w.WriteString(kv.Key, float.IsNaN(kv.Value) ? "NaN" : kv.Value > 0 ? "Infinity" : "-Infinity");
            }
            w.WriteEndObject();
            w.WriteStartObject("string");
            foreach (var kv in strings.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    /// <summary>Stops the timer, waits for a background write still running, then saves what is left.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            while (writerRunning) Monitor.Wait(gate);
        }
        timer.Change(Timeout.Infinite, Timeout.Infinite);
        timer.Dispose();
        Flush();
    }
}
