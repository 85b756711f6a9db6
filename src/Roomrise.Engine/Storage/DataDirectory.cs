namespace Roomrise.Engine.Storage;

/// <summary>Where the player's settings, logs and events live.</summary>
public static class DataDirectory
{
    /// <summary>
    /// The given directory, or the per-user local application data folder plus "Roomrise"; created when
    /// missing. (.NET answers an empty path for a local data folder that does not exist yet unless asked to
    /// create it, which is the case on a fresh Linux home.)
    /// </summary>
    public static string Resolve(string? given)
    {
        string dir;
        if (!string.IsNullOrWhiteSpace(given)) dir = Path.GetFullPath(given);
        else
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
            if (string.IsNullOrEmpty(local))
            {
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                local = string.IsNullOrEmpty(home) ? Path.GetTempPath() : Path.Combine(home, ".local", "share");
            }
            dir = Path.Combine(local, "Roomrise");
        }
        Directory.CreateDirectory(dir);
        return dir;
    }
}
