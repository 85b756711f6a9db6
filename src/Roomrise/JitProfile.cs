using System.Runtime;

namespace Roomrise;

/// <summary>
/// The methods the window's start compiles, recorded by the runtime into a file in the data directory's cache
/// folder; the next launch compiles them on a worker from the start, ahead of the main thread that needs them
/// (the main thread is busy opening the window meanwhile). The file's name carries the game's build, so a new
/// build records afresh; a missing, stale or unwritable file only means the methods are compiled as they are met.
/// </summary>
public static class JitProfile
{
    public const string Folder = "cache";

    /// <summary>The profile's file name for this build of the game.</summary>
    public static string FileName => $"startup-{typeof(JitProfile).Assembly.ManifestModule.ModuleVersionId:N}.jitprofile";

    /// <summary>Starts recording (and, when this build's profile is there, compiling ahead); false when there was no profile.</summary>
    /// <remarks>The window's start also runs <see cref="FirstFrameWarmUp"/> beside it: the profile compiles in the order the
    /// last launch met the methods, the warm-up the first frame's types first, and together they start sooner.</remarks>
    public static bool Start(string dataDir)
    {
        try
        {
            var dir = Path.Combine(dataDir, Folder);
            Directory.CreateDirectory(dir);
            bool found = File.Exists(Path.Combine(dir, FileName));
            ProfileOptimization.SetProfileRoot(dir);
            ProfileOptimization.StartProfile(FileName);
            // other builds' profiles are of no more use
            foreach (var old in Directory.EnumerateFiles(dir, "startup-*.jitprofile"))
                if (Path.GetFileName(old) != FileName) File.Delete(old);
            return found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // without a cache folder the start compiles as it goes
            return false;
        }
    }
}
