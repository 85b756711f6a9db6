using System.Runtime;
using System.Security.Cryptography;
using System.Text;

namespace Roomrise;

/// <summary>
/// The methods the window's start compiles, recorded by the runtime into a file in the data directory's cache
/// folder; the next launch compiles them on a worker from the start, ahead of the main thread that needs them
/// (the main thread is busy opening the window meanwhile). The file's name carries the game's build, so a new
/// build records afresh; a missing, stale or unwritable file only means the methods are compiled as they are met.
/// </summary>
/// <remarks>
/// The runtime trusts the file it reads (one damaged byte can crash it before the first frame), so a profile is
/// read only when it is exactly what this build wrote: at the end of a launch that showed its first frame the
/// recording is stopped (the runtime writes the file then) and its SHA-256 is written beside it
/// (<see cref="ChecksumName"/>); the next launch reads the profile only when it still has that checksum. A launch
/// leaves <see cref="MarkerName"/> in the folder until its first frame is on screen: a launch that found one
/// starts without a profile (the last one died before its first frame) and removes it. What stands at the
/// profile's path and is no regular file (a FIFO would hang the runtime's write at exit) is removed, or, when it
/// cannot be, no profile is recorded at all.
/// </remarks>
public static class JitProfile
{
    public const string Folder = "cache";

    /// <summary>The profile's file name for this build of the game.</summary>
    public static string FileName => $"startup-{typeof(JitProfile).Assembly.ManifestModule.ModuleVersionId:N}.jitprofile";

    /// <summary>The file beside the profile that holds its SHA-256, in hexadecimal, once the profile is complete.</summary>
    public static string ChecksumName => FileName + ".sha256";

    /// <summary>Left in the cache folder by a window launch until its first frame is shown.</summary>
    public const string MarkerName = "launch-before-first-frame";

    /// <summary>Far larger than any start's profile; a larger file is taken as damaged.</summary>
    private const long MaxProfileBytes = 64L * 1024 * 1024;

    /// <summary>The recording of a window launch on that data directory, not begun yet (<see cref="Recording.Begin"/>).</summary>
    public static Recording For(string dataDir) => new(Path.Combine(dataDir, Folder));

    private static void BeginRuntime(string folder, string name)
    {
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(name);
    }

    /// <summary>The SHA-256 of the file, in lower-case hexadecimal; it must be a regular file of a sane size.</summary>
    internal static string Checksum(string path) => Convert.ToHexStringLower(SHA256.HashData(RegularFile.ReadAllBytes(path, MaxProfileBytes)));

    /// <summary>One launch's profile: what was found at its start, the marker, and the end of the recording.</summary>
    public sealed class Recording
    {
        private readonly object gate = new();
        private readonly string folder;
        private bool started, markerWritten, firstFrameShown, finished;

        internal Recording(string folder) => this.folder = folder;

        /// <summary>The cache folder the profile lives in.</summary>
        public string FolderPath => folder;

        private string Profile => Path.Combine(folder, FileName);
        private string Sum => Path.Combine(folder, ChecksumName);
        private string Marker => Path.Combine(folder, MarkerName);

        /// <summary>Whether the last launch's profile passed and was given to the runtime.</summary>
        public bool Used { get; private set; }
        /// <summary>Why a profile that was there was removed instead of used, or null.</summary>
        public string? Dropped { get; private set; }
        /// <summary>Whether the runtime records this launch.</summary>
        public bool Started { get { lock (gate) return started; } }

        /// <summary>
        /// Checks this build's profile, removing what may not be read (see the remarks), marks the launch as not
        /// yet at its first frame, then starts recording (and, when the profile passed, compiling ahead from it).
        /// Nothing here throws: without a usable cache folder the start compiles as it goes.
        /// </summary>
        /// <param name="begin">Starts the runtime's recording in that folder under that name (tests record nothing).</param>
        public void Begin(Action<string, string>? begin = null)
        {
            begin ??= BeginRuntime;
            try
            {
                Directory.CreateDirectory(folder);
                if (Exists(Marker))
                {
                    Dropped = "the last window launch did not reach its first frame";
                    Remove(Profile);
                    Remove(Sum);
                }
                else if (RegularFile.KindOf(Profile) is { } kind)
                {
                    if (kind != "regular file") Dropped = $"it is {kind}, not a regular file";
                    else if (!Matches()) Dropped = Exists(Sum) ? "it is not what this build wrote (its checksum differs)" : "it has no checksum: it was never completed";
                    if (Dropped is not null)
                    {
                        Remove(Profile);
                        Remove(Sum);
                    }
                    else Used = true;
                }
                // what could not be removed is never handed to the runtime, which would read it, or hang writing it
                if (RegularFile.KindOf(Profile) is { } left && left != "regular file") return;
                lock (gate)
                {
                    if (!firstFrameShown)
                    {
                        AtomicFile.WriteText(Marker, $"{Environment.ProcessId}\n", durable: false);
                        markerWritten = true;
                    }
                }
                begin(folder, FileName);
                lock (gate) started = true;
                // other builds' profiles and checksums are of no more use
                foreach (var old in Directory.EnumerateFiles(folder, "startup-*"))
                    if (!Path.GetFileName(old).StartsWith(FileName, StringComparison.Ordinal)) File.Delete(old);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // without a cache folder the start compiles as it goes
            }
        }

        /// <summary>The window's first frame is on screen: the profile did the launch no harm.</summary>
        public void FirstFrameShown()
        {
            lock (gate)
            {
                if (firstFrameShown) return;
                firstFrameShown = true;
                if (markerWritten) RemoveMarker();
            }
        }

        /// <summary>
        /// At the end of the launch: stops the recording (the runtime writes the profile now) and, when the first
        /// frame was shown, writes its checksum, so the next launch may read it. A second call does nothing.
        /// </summary>
        /// <param name="stop">Stops the runtime's recording (tests record nothing).</param>
        public void Finish(Action? stop = null)
        {
            bool shown;
            lock (gate)
            {
                if (finished || !started) return;
                finished = true;
                shown = firstFrameShown;
            }
            try
            {
                // a FIFO put there meanwhile would hang the runtime's write
                if (RegularFile.KindOf(Profile) is { } kind && kind != "regular file") Remove(Profile);
                (stop ?? (() => ProfileOptimization.StartProfile(null)))();
                if (!shown || RegularFile.KindOf(Profile) != "regular file") return;
                AtomicFile.WriteText(Sum, Checksum(Profile) + "\n", durable: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // without its checksum the profile is not read next time: the start compiles as it goes
            }
        }

        private bool Matches()
        {
            try
            {
                if (RegularFile.KindOf(Sum) != "regular file") return false;
                var said = Encoding.UTF8.GetString(RegularFile.ReadAllBytes(Sum, 1024)).Trim();
                return said.Length == 64 && string.Equals(said, Checksum(Profile), StringComparison.OrdinalIgnoreCase);
            }
            catch (IOException) { return false; }
        }

        private void RemoveMarker()
        {
            try { File.Delete(Marker); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the next launch starts without a profile */ }
        }

        private static bool Exists(string path) => RegularFile.KindOf(path) is not null;

        /// <summary>Removes whatever stands at the path (a file, a FIFO, a link, an empty directory); what cannot go stays.</summary>
        private static void Remove(string path)
        {
            try
            {
                if (RegularFile.KindOf(path) == "a directory" && new FileInfo(path).LinkTarget is null) Directory.Delete(path);
                else File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Tells the launch's recording, and whoever else waits for it (<see cref="Shown"/>), when the window's first frame
    /// is on screen: at the start of the second frame, once.
    /// </summary>
    internal sealed class FirstFrameWatch : EngineSystem
    {
        public Recording? Recording;
        /// <summary>Called once the first frame is on screen (the work a start leaves until then).</summary>
        public Action? Shown;
        private bool told;

        protected override void OnInput()
        {
            if (Engine.FrameCount < 2 || told) return;
            told = true;
            Recording?.FirstFrameShown();
            Shown?.Invoke();
        }
    }
}
