using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Roomrise.Game.Progression;

/// <summary>
/// The tower of the day: a normal-mode run whose seed comes from the UTC date alone (<see cref="SeedOf"/>), so every
/// player climbs the same tower on the same day, on any machine with the same room files, whatever --seed says.
/// Attempts are unlimited; the day's best and its attempts are kept in <see cref="FileName"/> in the data directory
/// (<see cref="DailyRecords"/>). The menu's PLAY TODAY chooses it (<see cref="Choose"/>), and every start of the level
/// after that (a restart from the game-over screen too) climbs the day's tower until PLAY or CRAZY is chosen.
/// </summary>
public sealed class DailyClimb : EngineSystem
{
    public const string FileName = "daily.json";

    private DailyRecords? records;
    private Task saving = Task.CompletedTask;
    private readonly object gate = new();
    private bool listening;

    public static DailyClimb Of(GameEngine engine) => engine.GetSystem<DailyClimb>();

    /// <summary>
    /// The seed of a day's tower: the first 4 bytes of SHA-256 of the UTF-8 text "roomrise-daily-YYYY-MM-DD" (the
    /// date in UTC), read as a little-endian signed 32-bit number. Fixed for good: changing it changes every day's
    /// tower.
    /// </summary>
    public static int SeedOf(DateOnly date)
    {
        var text = "roomrise-daily-" + date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(text));
        return System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(hash);
    }

    /// <summary>The day to climb instead of today's (--date: a test, a past day played again); null: today in UTC.</summary>
    public DateOnly? Date { get; set; }

    /// <summary>The day whose tower PLAY TODAY climbs.</summary>
    public DateOnly Today => Date ?? DateOnly.FromDateTime(DateTime.UtcNow);

    /// <summary>The level's next starts climb the day's tower (until <see cref="Leave"/>).</summary>
    public bool Chosen { get; private set; }

    /// <summary>The kept days (read from the file the first time they are asked for).</summary>
    public DailyRecords Records => records ??= Engine.Options.DataDirectory is { } dir
        ? DailyRecords.Load(Path.Combine(dir, FileName), Engine.DevLog)
        : new DailyRecords(null);

    /// <summary>PLAY TODAY: normal mode, on the day's tower.</summary>
    public void Choose()
    {
        GameModeManager.CrazyModeActive = false;
        Chosen = true;
    }

    /// <summary>PLAY or CRAZY: the runs are no longer the day's.</summary>
    public void Leave() => Chosen = false;

    /// <summary>The level is about to start its run: when the day is chosen, the run takes the day's seed.</summary>
    public void Arm(Runs runs)
    {
        if (!listening)
        {
            listening = true;
            runs.Ended += Ended;
        }
        if (!Chosen || runs.Playback is not null) return;
        var day = Today;
        runs.NextSeed = SeedOf(day);
        runs.NextDaily = day;
    }

    private void Ended(RunInfo run)
    {
        if (run.Daily is not { } day || run.Replay is null) return;
        var kept = Records;
        kept.Add(day, run.Score, run.Stars);
        var bytes = kept.ToJson();
        lock (gate)
        {
            saving = saving.ContinueWith(_ => kept.Write(bytes), TaskScheduler.Default);
        }
    }

    /// <summary>Waits until the days recorded so far are on disk (at most that long).</summary>
    public bool WaitForSaves(TimeSpan timeout)
    {
        Task pending;
        lock (gate) pending = saving;
        return pending.Wait(timeout);
    }

    protected override void OnShutdown() => WaitForSaves(TimeSpan.FromSeconds(10));
}
