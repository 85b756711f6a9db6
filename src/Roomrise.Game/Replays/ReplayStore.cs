namespace Roomrise.Game.Replays;

/// <summary>
/// The replays kept in the data directory's replays folder: the last run (last.replay) and the best run of each mode
/// (best-normal.replay, best-crazy.replay: the highest score, more stars breaking a tie). Each is replaced whole and
/// flushed to the disk (<see cref="AtomicFile"/>), so a kill leaves the old file or the new one, never half of one.
/// </summary>
public sealed class ReplayStore
{
    public const string FolderName = "replays";
    public const string LastName = "last" + ReplayFile.Extension;

    private readonly object gate = new();
    private readonly Dictionary<bool, (int score, int stars)?> best = new();

    public ReplayStore(string dataDirectory) => Folder = Path.Combine(dataDirectory, FolderName);

    public string Folder { get; }
    public string LastPath => Path.Combine(Folder, LastName);
    public string BestPath(bool crazy) => Path.Combine(Folder, BestName(crazy));
    public static string BestName(bool crazy) => (crazy ? "best-crazy" : "best-normal") + ReplayFile.Extension;

    /// <summary>Writes the replay as the last run, and as its mode's best when it beats the one kept (or none is).</summary>
    public void Keep(Replay replay)
    {
        lock (gate)
        {
            Directory.CreateDirectory(Folder);
            var bytes = ReplayFile.Write(replay);
            AtomicFile.Write(LastPath, bytes, durable: true);
            var kept = Best(replay.Crazy);
            if (kept is null || replay.Score > kept.Value.score || (replay.Score == kept.Value.score && replay.Stars > kept.Value.stars))
            {
                AtomicFile.Write(BestPath(replay.Crazy), bytes, durable: true);
                best[replay.Crazy] = (replay.Score, replay.Stars);
            }
        }
    }

    /// <summary>The score and stars of the kept best of a mode, or null when there is none this build can play.</summary>
    private (int score, int stars)? Best(bool crazy)
    {
        if (best.TryGetValue(crazy, out var known)) return known;
        var replay = TryRead(BestPath(crazy));
        var result = replay is null ? ((int, int)?)null : (replay.Score, replay.Stars);
        best[crazy] = result;
        return result;
    }

    /// <summary>The best run of a mode, or null when there is none (or it cannot be played by this build).</summary>
    public Replay? ReadBest(bool crazy) => TryRead(BestPath(crazy));

    /// <summary>Whether a best run of that mode is kept (a file there; read when watched).</summary>
    public bool HasBest(bool crazy) => File.Exists(BestPath(crazy));

    private static Replay? TryRead(string path)
    {
        if (!File.Exists(path)) return null;
        try { return ReplayFile.Read(path); }
        catch (ReplayFileException e)
        {
            Log.Info($"replay {Path.GetFileName(path)} not used: {e.Message}");
            return null;
        }
    }
}
