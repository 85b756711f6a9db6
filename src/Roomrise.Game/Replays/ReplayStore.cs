namespace Roomrise.Game.Replays;

/// <summary>
/// The replays kept in the data directory's replays folder: the last run (last.replay) and the best run of each mode
/// (best-normal.replay, best-crazy.replay: the highest score, more stars breaking a tie), and the best run of the daily
/// climb over all its days (best-daily.replay, by the same rule; a daily run does not compete with normal ones). Each is replaced whole and
/// flushed to the disk (<see cref="AtomicFile"/>), so a kill leaves the old file or the new one, never half of one.
/// </summary>
public sealed class ReplayStore
{
    public const string FolderName = "replays";
    public const string LastName = "last" + ReplayFile.Extension;

    private readonly object gate = new();
    private readonly Dictionary<string, (int score, int stars)?> best = new();

    public ReplayStore(string dataDirectory) => Folder = Path.Combine(dataDirectory, FolderName);

    public string Folder { get; }
    public string LastPath => Path.Combine(Folder, LastName);
    public string BestPath(bool crazy) => Path.Combine(Folder, BestName(crazy));
    public static string BestName(bool crazy) => (crazy ? "best-crazy" : "best-normal") + ReplayFile.Extension;
    public const string BestDailyName = "best-daily" + ReplayFile.Extension;
    public string BestDailyPath => Path.Combine(Folder, BestDailyName);

    /// <summary>
    /// Writes the replay as the last run, and as its mode's best (the daily climb's, for a <paramref name="daily"/>
    /// run) when it beats the one kept (or none is).
    /// </summary>
    public void Keep(Replay replay, bool daily = false)
    {
        lock (gate)
        {
            Directory.CreateDirectory(Folder);
            var bytes = ReplayFile.Write(replay);
            AtomicFile.Write(LastPath, bytes, durable: true);
            var bestPath = daily ? BestDailyPath : BestPath(replay.Crazy);
            var kept = Best(bestPath);
            if (kept is null || replay.Score > kept.Value.score || (replay.Score == kept.Value.score && replay.Stars > kept.Value.stars))
            {
                AtomicFile.Write(bestPath, bytes, durable: true);
                best[bestPath] = (replay.Score, replay.Stars);
            }
        }
    }

    /// <summary>The score and stars of the best kept at that path, or null when there is none this build can play.</summary>
    private (int score, int stars)? Best(string path)
    {
        if (best.TryGetValue(path, out var known)) return known;
        var replay = TryRead(path);
        var result = replay is null ? ((int, int)?)null : (replay.Score, replay.Stars);
        best[path] = result;
        return result;
    }

    /// <summary>The best run of the daily climb, or null when there is none (or it cannot be played by this build).</summary>
    public Replay? ReadBestDaily() => TryRead(BestDailyPath);

    /// <summary>The best run of a mode, or null when there is none (or it cannot be played by this build).</summary>
    public Replay? ReadBest(bool crazy) => TryRead(BestPath(crazy));

    /// <summary>The replay kept at that path (one of this store's), or null when there is none this build can play (the log says why).</summary>
    public Replay? Read(string path) => TryRead(path);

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
