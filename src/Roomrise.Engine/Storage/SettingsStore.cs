using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Roomrise.Engine.Storage;

/// <summary>
/// The settings store kept in settings.json: one JSON object with the objects "int", "float" and "string",
/// each mapping a key to its value. Reads and writes are dictionary lookups on the main thread; changes are
/// saved in the background shortly after they happen and on <see cref="Flush"/> / dispose.
///
/// A save writes settings.json.tmp, flushes it to disk, copies the current good file to settings.json.bak
/// and renames the new file over settings.json, so a kill at any moment leaves the values of before or
/// after the save. A file that cannot be read is never treated as an empty store (the next save would
/// write over the player's progress): it is moved aside, the backup is used (or a fresh store), and the
/// developer log says so.
/// </summary>
public sealed class SettingsStore : ISettingsStore, IDisposable
{
    /// <summary>How long after a change the background save waits, so a burst of writes is saved once.</summary>
    public static readonly TimeSpan SaveDelay = TimeSpan.FromMilliseconds(500);

    private readonly object gate = new();
    private readonly object saveGate = new();
    private readonly Dictionary<string, int> ints = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, string> strings = new();
    private readonly Timer timer;
    private long version;      // bumped by every change
    private long savedVersion; // the version last on disk
    private bool timerArmed;
    private bool mainFileIsGood; // settings.json holds data we loaded or wrote ourselves
    private bool disposed;

    public string FilePath { get; }
    public string BackupPath => FilePath + ".bak";
    private string TempPath => FilePath + ".tmp";

    private SettingsStore(string filePath)
    {
        FilePath = filePath;
        timer = new Timer(_ => SaveInBackground(), null, Timeout.Infinite, Timeout.Infinite);
    }

    /// <summary>Opens (or starts) the store of a data directory.</summary>
    public static SettingsStore Open(string dataDirectory)
    {
        Directory.CreateDirectory(dataDirectory);
        var store = new SettingsStore(Path.Combine(dataDirectory, "settings.json"));
        store.Load();
        return store;
    }

    // ---------------------------------------------------------------- loading

    private void Load()
    {
        if (TryRead(FilePath, out var error))
        {
            mainFileIsGood = true;
            return;
        }
        if (File.Exists(FilePath))
        {
            var aside = MoveAside(FilePath);
            Log.Error($"settings: {Path.GetFileName(FilePath)} could not be read ({error}); kept it as {Path.GetFileName(aside)}");
        }
        if (File.Exists(BackupPath))
        {
            if (TryRead(BackupPath, out var backupError))
            {
                Log.Info($"settings: restored from {Path.GetFileName(BackupPath)}");
                version = 1; // write the restored values back as the main file
                ArmTimer();
                return;
            }
            Log.Error($"settings: the backup could not be read either ({backupError}); starting with fresh settings");
        }
        else if (File.Exists(TempPath) || error != "missing")
        {
            Log.Info("settings: no backup; starting with fresh settings");
        }
        Clear();
    }

    private bool TryRead(string path, out string error)
    {
        error = "missing";
        if (!File.Exists(path)) return false;
        try
        {
            var bytes = File.ReadAllBytes(path);
            var i = new Dictionary<string, int>();
            var f = new Dictionary<string, float>();
            var s = new Dictionary<string, string>();
            Parse(bytes, i, f, s);
            lock (gate)
            {
                Clear();
                foreach (var kv in i) ints[kv.Key] = kv.Value;
                foreach (var kv in f) floats[kv.Key] = kv.Value;
                foreach (var kv in s) strings[kv.Key] = kv.Value;
            }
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
        using var doc = JsonDocument.Parse(bytes);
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
                            throw new FormatException($"int \"{entry.Name}\" is not a 32-bit integer");
                        ints[entry.Name] = iv;
                        break;
                    case "float":
                        floats[entry.Name] = v.ValueKind switch
                        {
                            JsonValueKind.Number when v.TryGetSingle(out var fv) => fv,
                            JsonValueKind.String when TryNamedFloat(v.GetString(), out var nf) => nf,
                            _ => throw new FormatException($"float \"{entry.Name}\" is not a number"),
                        };
                        break;
                    default:
                        if (v.ValueKind != JsonValueKind.String) throw new FormatException($"string \"{entry.Name}\" is not a string");
                        strings[entry.Name] = v.GetString()!;
                        break;
                }
            }
        }
    }

    private static bool TryNamedFloat(string? s, out float value)
    {
        value = s switch { "NaN" => float.NaN, "Infinity" => float.PositiveInfinity, "-Infinity" => float.NegativeInfinity, _ => 0 };
        return s is "NaN" or "Infinity" or "-Infinity";
    }

    private static string MoveAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        File.Move(path, target);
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
        lock (gate)
        {
            if (!ReferenceEquals(into, ints)) ints.Remove(key);
            if (!ReferenceEquals(into, floats)) floats.Remove(key);
            if (!ReferenceEquals(into, strings)) strings.Remove(key);
            into[key] = value;
            Changed();
        }
    }

    public void DeleteKey(string key)
    {
        if (!HasKey(key)) return;
        lock (gate)
        {
            ints.Remove(key);
            floats.Remove(key);
            strings.Remove(key);
            Changed();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            Clear();
            Changed();
        }
    }

    private void Changed()
    {
        version++;
        ArmTimer();
    }

    private void ArmTimer()
    {
        if (timerArmed || disposed) return;
        timerArmed = true;
        timer.Change(SaveDelay, Timeout.InfiniteTimeSpan);
    }

    // ---------------------------------------------------------------- saving

    /// <summary>Writes pending changes now and returns once they are on disk.</summary>
    public void Flush() => Save();

    private void SaveInBackground()
    {
        lock (gate) timerArmed = false;
        Save();
    }

    private void Save()
    {
        lock (saveGate)
        {
            byte[] json;
            long snapshotVersion;
            lock (gate)
            {
                if (version == savedVersion) return;
                snapshotVersion = version;
                json = Serialize();
            }
            try
            {
                using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    fs.Write(json);
                    fs.Flush(flushToDisk: true);
                }
                if (mainFileIsGood && File.Exists(FilePath)) CopyDurably(FilePath, BackupPath);
                File.Move(TempPath, FilePath, overwrite: true);
                mainFileIsGood = true;
                lock (gate) savedVersion = Math.Max(savedVersion, snapshotVersion);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"settings: could not save {Path.GetFileName(FilePath)}: {e.Message}");
            }
        }
    }

    private static void CopyDurably(string from, string to)
    {
        var tmp = to + ".tmp";
        using (var src = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.Read))
        using (var dst = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            src.CopyTo(dst);
            dst.Flush(flushToDisk: true);
        }
        File.Move(tmp, to, overwrite: true);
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

    public void Dispose()
    {
        if (disposed) return;
        lock (gate) disposed = true;
        timer.Change(Timeout.Infinite, Timeout.Infinite);
        timer.Dispose();
        Save();
    }
}
