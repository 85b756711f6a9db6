namespace Roomrise.Engine.Storage;

/// <summary>
/// The per-device key-value store of integers, floats and strings that keeps the player's progress.
/// Reads and writes are in memory; saving happens in the background and at exit. A missing key reads
/// as 0, 0.0 or "" unless a default is given.
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key);
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    float GetFloat(string key);
    float GetFloat(string key, float defaultValue);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes pending changes now and waits for them to be on disk.</summary>
    void Flush();
    /// <summary>The engine calls this on the main thread at the end of every frame: a store that saves in the
    /// background takes what it saves here, so a save never holds half of one frame's changes.</summary>
    void FrameEnded() { }
    /// <summary>Every stored key with its value (an int, a float or a string), in no set order: what a replay
    /// copies so its run reads the settings the recorded run read. A store that cannot list them gives none.</summary>
    IEnumerable<KeyValuePair<string, object>> Entries() => Array.Empty<KeyValuePair<string, object>>();
}
