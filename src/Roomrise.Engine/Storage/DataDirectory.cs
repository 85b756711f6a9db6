namespace Roomrise.Engine.Storage;

/// <summary>Where the player's settings, logs and events live.</summary>
public static class DataDirectory
{
    /// <summary>
    /// The given directory, or the per-user local application data folder plus "Roomrise"; created when missing.
    /// On Linux that folder is XDG_DATA_HOME when it is set to an absolute path, else HOME's .local/share (the
    /// folder .NET names too). When the directory cannot be made, a <see cref="DataDirectoryException"/> names
    /// where it came from: the option, or the variable and its value.
    /// </summary>
    public static string Resolve(string? given) => Resolve(given, Environment.GetEnvironmentVariable);

    /// <summary>As <see cref="Resolve(string?)"/> with the environment read through <paramref name="variable"/> (tests).</summary>
    internal static string Resolve(string? given, Func<string, string?> variable)
    {
        var (dir, origin, value) = Locate(given, variable);
        try
        {
            dir = Path.GetFullPath(dir);
            Directory.CreateDirectory(dir);
            return dir;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new DataDirectoryException(dir, origin, value, Explained(dir, e));
        }
    }

    /// <summary>"Could not find a part of the path" says little when a folder on the way is a file: that is said instead.</summary>
    private static Exception Explained(string dir, Exception e)
    {
        if (e is not IOException) return e;
        try
        {
            for (var up = Path.GetDirectoryName(dir); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
            {
                var kind = RegularFile.KindOf(up);
                if (kind is null) continue;
                if (kind == "a directory") return e;
                return new IOException($"'{up}' is {(kind == "regular file" ? "a file" : kind)}, not a directory", e);
            }
        }
        catch (IOException) { }
        return e;
    }

    private static (string dir, string origin, string value) Locate(string? given, Func<string, string?> variable)
    {
        if (!string.IsNullOrWhiteSpace(given)) return (given, DataDirectoryException.Option, given);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = variable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return (Path.Combine(xdg, "Roomrise"), "XDG_DATA_HOME", xdg);
            var home = variable("HOME");
            if (!string.IsNullOrEmpty(home)) return (Path.Combine(home, ".local", "share", "Roomrise"), "HOME", home);
        }
        // .NET answers an empty path for a local data folder that does not exist yet unless asked to create it
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (!string.IsNullOrEmpty(local)) return (Path.Combine(local, "Roomrise"), "the local application data folder", local);
        var profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(profile)) return (Path.Combine(profile, ".local", "share", "Roomrise"), "the home folder", profile);
        var temp = Path.GetTempPath();
        return (Path.Combine(temp, "Roomrise"), "the temporary folder", temp);
    }
}

/// <summary>The data directory cannot be made or used; says from what it was made.</summary>
public sealed class DataDirectoryException : IOException
{
    /// <summary>The <see cref="Origin"/> of a directory given on the command line.</summary>
    public const string Option = "--data-dir";

    /// <summary>The directory that was to be used.</summary>
    public string Directory { get; }
    /// <summary>"--data-dir", a variable ("XDG_DATA_HOME", "HOME") or a folder of the system.</summary>
    public string Origin { get; }
    /// <summary>The option's or the variable's value.</summary>
    public string Value { get; }
    /// <summary>Why it could not be used.</summary>
    public string Reason => InnerException?.Message ?? Message;

    public DataDirectoryException(string directory, string origin, string value, Exception inner)
        : base(Describe(directory, origin, value, inner.Message), inner)
    {
        Directory = directory;
        Origin = origin;
        Value = value;
    }

    private static string Describe(string directory, string origin, string value, string reason) =>
        origin == Option
            ? $"--data-dir: cannot use '{MessageText.Safe(value)}': {MessageText.Safe(reason)}"
            : $"cannot make the data directory '{MessageText.Safe(directory, 300)}' from {origin}{(origin.Contains(' ') ? " " : "=")}'{MessageText.Safe(value, 300)}': "
              + $"{MessageText.Safe(reason)} (give another with --data-dir)";
}
