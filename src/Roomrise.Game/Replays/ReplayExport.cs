using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Roomrise.Game.Replays;

/// <summary>
/// A replay written as an animated PNG (<see cref="ApngWriter"/>) of <see cref="Width"/> x <see cref="Height"/> at
/// <see cref="FramesPerSecond"/> pictures a second, each showing the run as it stood at its moment of the run's own
/// time (every second frame of a run played at 60 frames a second), then the end-of-run screen for
/// <see cref="ReplayWatch.TailSeconds"/>. The replay plays in an engine of its own (<see cref="ReplayPlayer"/>),
/// stepped by <see cref="Advance"/> on the thread that made the export (it swaps the game's program-wide state
/// around each frame, which only that thread may do). Two workers of the export's own do the rest: one draws each
/// picture from that engine between its frames (<see cref="SoftwareRenderer"/>; the engine is not stepped while it
/// draws), the other packs the pictures into the file, so stepping, drawing and packing overlap.
/// The file is written beside its place and renamed into it when whole (<see cref="AtomicFile"/>): a cancel, a
/// failure or a kill leaves no half picture (a kill may leave the temporary file, which the next export into the
/// same folder clears).
/// </summary>
public sealed class ReplayExport : IDisposable
{
    public const int Width = 270, Height = 480, FramesPerSecond = 30;
    /// <summary>The folder of the data directory exports from the game go into.</summary>
    public const string FolderName = "exports";

    /// <summary>
    /// Where the game finds the font it draws texts with off screen (the program wires in its window backend's); null
    /// from it, or no font found, draws them in the plain built-in one.
    /// </summary>
    public static Func<GlyphAtlas?> LoadFont = () => null;

    public enum State { Running, Done, Cancelled, Failed }

    private readonly ReplayPlayer player;
    private readonly SoftwareRenderer renderer;
    private readonly CancellationTokenSource stop = new();
    // the engine's scene: taken by the stepping thread, handed to the drawing worker, given back once it is drawn
    private readonly SemaphoreSlim sceneFree = new(1);
    private readonly SemaphoreSlim sceneHanded = new(0);
    private readonly BlockingCollection<(byte[] pixels, int copies)> drawn = new(boundedCapacity: 2);
    private readonly ConcurrentBag<byte[]> spare = new();
    private readonly Thread drawer, packer;
    private readonly double tailSeconds;
    private int pending; // pictures of the frame handed to the drawing worker (0: the run is over)
    private double idleSeconds;
    private int stepped; // pictures handed on so far
    private volatile int written;
    private bool steppedOut;
    private volatile State state = State.Running;
    private readonly Stopwatch clock = Stopwatch.StartNew();

    /// <summary>Starts the export of <paramref name="replay"/> to <paramref name="path"/> (its folder is made when missing).</summary>
    /// <param name="font">The font of the texts; its metrics also lay them out, as the window's font did.</param>
    public ReplayExport(Replay replay, string path, GlyphAtlas font, double tailSeconds = ReplayWatch.TailSeconds)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(font);
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        Replay = replay;
        this.tailSeconds = tailSeconds;
        Total = Math.Max(1, PicturesBy(replay.Seconds + tailSeconds));
        player = new ReplayPlayer(replay, font);
        renderer = new SoftwareRenderer(Width, Height, font);
        drawer = new Thread(Draw) { IsBackground = true, Name = "replay export: drawing" };
        packer = new Thread(Pack) { IsBackground = true, Name = "replay export: packing" };
        drawer.Start();
        packer.Start();
    }

    public Replay Replay { get; }
    /// <summary>The file written (a full path).</summary>
    public string Path { get; }
    public State Status => state;
    /// <summary>Why it failed, once <see cref="Status"/> is <see cref="State.Failed"/>.</summary>
    public string? Failure { get; private set; }
    /// <summary>Pictures the animation will have.</summary>
    public int Total { get; }
    /// <summary>Pictures written so far.</summary>
    public int Written => written;
    /// <summary>How far it has come, 0 to 1.</summary>
    public float Progress => Math.Clamp(written / (float)Total, 0f, 1f);
    /// <summary>The file's size once done.</summary>
    public long Bytes { get; private set; }
    /// <summary>Whether the playback reached the recording's end as recorded (see <see cref="ReplayPlayer.MatchesRecording"/>).</summary>
    public bool MatchesRecording { get; private set; }
    public ReplayPlayer Player => player;
    /// <summary>How long it took, once done.</summary>
    public TimeSpan Elapsed { get; private set; }

    private static int PicturesBy(double seconds) => (int)Math.Floor(seconds * FramesPerSecond + 1e-6);

    /// <summary>
    /// On the thread that made it: plays the replay on to the next picture whenever the drawing worker has drawn the
    /// last, for at most <paramref name="budget"/> (waiting for the worker counts). False once there is nothing left
    /// to play (the workers may still be finishing the file: see <see cref="Status"/>).
    /// </summary>
    public bool Advance(TimeSpan budget)
    {
        var watch = Stopwatch.StartNew();
        while (!steppedOut)
        {
            if (stop.IsCancellationRequested || state != State.Running) { steppedOut = true; break; }
            var left = budget - watch.Elapsed;
            try
            {
                if (left < TimeSpan.Zero || !sceneFree.Wait(left, stop.Token)) return true;
            }
            catch (OperationCanceledException) { continue; }
            if (state != State.Running) continue; // a worker failed meanwhile: nothing more is drawn
            int copies = StepToNextPicture();
            if (copies == 0)
            {
                MatchesRecording = player.MatchesRecording;
                steppedOut = true;
            }
            Volatile.Write(ref pending, copies);
            sceneHanded.Release();
        }
        return false;
    }

    /// <summary>Plays frames until the next picture is due; how many pictures are due now (0: the export's end).</summary>
    private int StepToNextPicture()
    {
        if (stepped >= Total) return 0;
        int target = stepped + 1;
        while (PicturesBy(player.SecondsPlayed + idleSeconds) < target)
        {
            if (!player.AtEnd) player.StepFrame();
            else if (idleSeconds < tailSeconds)
            {
                // the end-of-run screen goes on, as it does when watched
                player.StepIdle(FrameTiming.FixedStep);
                idleSeconds += FrameTiming.FixedStep;
            }
            else break;
        }
        // a frame longer than a picture's time (a stall in the window) shows for as many pictures as it lasted
        int due = Math.Min(Total, Math.Max(target, PicturesBy(player.SecondsPlayed + idleSeconds)));
        int copies = due - stepped;
        stepped = due;
        return copies;
    }

    /// <summary>Stops the export; no file is written. The workers end on their own.</summary>
    public void Cancel() => stop.Cancel();

    /// <summary>Plays and writes it all, this thread stepping, waiting for the end; gives the state it ended in.</summary>
    public State RunToEnd()
    {
        while (Advance(TimeSpan.FromSeconds(1))) { }
        drawer.Join();
        packer.Join();
        return state;
    }

    /// <summary>The drawing worker: each frame handed to it drawn into a picture, the scene given back, the picture passed on.</summary>
    private void Draw()
    {
        try
        {
            while (true)
            {
                sceneHanded.Wait(stop.Token);
                int copies = Volatile.Read(ref pending);
                if (copies == 0) break;
                byte[] pixels;
                try
                {
                    renderer.Render(player.Engine);
                    if (!spare.TryTake(out var buffer)) buffer = new byte[renderer.Pixels.Length];
                    renderer.Pixels.CopyTo(buffer, 0);
                    pixels = buffer;
                }
                finally { sceneFree.Release(); }
                drawn.Add((pixels, copies), stop.Token);
            }
            drawn.CompleteAdding();
        }
        catch (OperationCanceledException) { /* the packer sees the cancel too */ }
        catch (Exception e)
        {
            // whatever went wrong ends this export only, never the game around it
            Fail(e);
        }
        finally
        {
            // whoever waits to step on is let go: nothing more is drawn
            sceneFree.Release();
        }
    }

    /// <summary>The packing worker: the file, written through a temporary one, picture by picture.</summary>
    private void Pack()
    {
        try
        {
            AtomicFile.Write(Path, stream =>
            {
                var writer = new ApngWriter(stream, Width, Height);
                foreach (var (pixels, copies) in drawn.GetConsumingEnumerable(stop.Token))
                {
                    for (int i = 0; i < copies; i++)
                    {
                        stop.Token.ThrowIfCancellationRequested();
                        writer.WriteFrame(pixels);
                        written++;
                    }
                    spare.Add(pixels);
                }
                stop.Token.ThrowIfCancellationRequested();
                writer.Finish();
                Bytes = writer.BytesWritten;
            }, durable: false);
            Elapsed = clock.Elapsed;
            if (state == State.Running) state = State.Done;
        }
        catch (OperationCanceledException)
        {
            if (state == State.Running) state = State.Cancelled;
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        Failure ??= e.Message;
        state = State.Failed;
        stop.Cancel(); // the other worker stops too
    }

    /// <summary>Cancels an export still running and waits for its workers; ends the replay's engine. On the thread that made it.</summary>
    public void Dispose()
    {
        if (state == State.Running && !(steppedOut && packer.Join(0))) Cancel();
        drawer.Join();
        packer.Join();
        player.Dispose();
        stop.Dispose();
        sceneFree.Dispose();
        sceneHanded.Dispose();
        drawn.Dispose();
    }

    // ---------------------------------------------------------------- names

    /// <summary>The file an export from the game is called: its date and time, and the run's score.</summary>
    public static string FileName(Replay replay, DateTime when) =>
        string.Create(CultureInfo.InvariantCulture, $"roomrise-{when:yyyy-MM-dd-HHmmss}-score-{replay.Score}.png");

    /// <summary>
    /// A new file in the data directory's exports folder (made when missing), named by <see cref="FileName"/> (with a
    /// number added when that name is taken); leftovers of exports a kill cut short are removed first.
    /// </summary>
    public static string NewPath(string dataDirectory, Replay replay, DateTime when)
    {
        var folder = Directory.CreateDirectory(System.IO.Path.Combine(dataDirectory, FolderName)).FullName;
        foreach (var left in Directory.EnumerateFiles(folder, "*" + System.IO.Path.GetFileName(AtomicFile.TempPathOf(".png"))))
        {
            try { File.Delete(left); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* in use, or not ours to remove */ }
        }
        var name = FileName(replay, when);
        var path = System.IO.Path.Combine(folder, name);
        for (int n = 2; File.Exists(path); n++) path = System.IO.Path.Combine(folder, System.IO.Path.GetFileNameWithoutExtension(name) + $"-{n}.png");
        return path;
    }
}
