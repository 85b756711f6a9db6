namespace Roomrise.Engine.Services.Analytics;

/// <summary>
/// The analytics client: progression and design events, each appended as one JSON line to
/// analytics/events.jsonl under the data directory by a background writer (the caller never waits), and,
/// with a collector address, also posted there in batches.
///
/// Events sent before <see cref="Initialize"/> are kept (up to <see cref="MaxHeldBack"/>, the oldest dropped
/// beyond) and written, in order and with their own times, when it is called. Events sent while submission
/// is disabled are dropped, as are the held-back ones when it is disabled before initialising.
/// Submission starts enabled.
/// </summary>
public sealed class AnalyticsClient : EngineSystem, IDisposable
{
    public const int MaxHeldBack = 1000;

    private readonly object gate = new();
    private readonly string? eventsFile;
    private readonly Uri? collectorUrl;
    private AnalyticsFileWriter? writer;
    private AnalyticsCollector? collector;
    private readonly Queue<string> heldBack = new();
    private bool enabled = true, initialized, disposed;
    private long dropped;

    /// <summary>The engine's client, on its data directory (no file without one) and its collector address.</summary>
    public AnalyticsClient() : this(EventsFileOf(EngineBeingMade?.Options.DataDirectory), EngineBeingMade?.Options.AnalyticsUrl) { }

    /// <summary>A client on that events file (null: events are counted, not kept) and optional collector.</summary>
    public AnalyticsClient(string? eventsFile, string? collectorUrl = null)
    {
        this.eventsFile = eventsFile;
        if (!string.IsNullOrWhiteSpace(collectorUrl))
        {
            if (Uri.TryCreate(collectorUrl, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps))
                this.collectorUrl = u;
            else Log.Error($"analytics collector address \"{MessageText.Safe(collectorUrl)}\" refused: only http and https addresses are used");
        }
    }

    public static string? EventsFileOf(string? dataDirectory) =>
        dataDirectory is null ? null : Path.Combine(dataDirectory, "analytics", "events.jsonl");

    /// <summary>The current engine's client.</summary>
    public static AnalyticsClient Current => GameEngine.Current.GetSystem<AnalyticsClient>();

    public string? EventsFile => eventsFile;
    public bool IsInitialized { get { lock (gate) return initialized; } }
    public bool IsSubmissionEnabled { get { lock (gate) return enabled; } }
    /// <summary>Events written to the file so far (flushed to disk).</summary>
    public long Written => writer?.Written ?? 0;
    /// <summary>Events dropped because submission was disabled or too many were held back.</summary>
    public long Dropped { get { lock (gate) return dropped; } }
    /// <summary>Events sent before initialising and not yet written.</summary>
    public int HeldBack { get { lock (gate) return heldBack.Count; } }
    internal AnalyticsCollector? Collector => collector;

    public void SetEnabledEventSubmission(bool enable)
    {
        lock (gate)
        {
            enabled = enable;
            if (!enable && heldBack.Count > 0)
            {
                dropped += heldBack.Count;
                heldBack.Clear();
            }
        }
    }

    /// <summary>Starts the client; held-back events are written now. A second call does nothing.</summary>
    public void Initialize()
    {
        lock (gate)
        {
            if (initialized || disposed) return;
            initialized = true;
            if (eventsFile is not null) writer = new AnalyticsFileWriter(eventsFile, EngineOrNull?.SaveProblems);
            if (collectorUrl is not null) collector = new AnalyticsCollector(collectorUrl, TimeSpan.FromSeconds(10));
            while (heldBack.Count > 0) Deliver(heldBack.Dequeue());
        }
        Log.Info("analytics initialised");
    }

    public void NewProgressionEvent(ProgressionStatus status, string stage) =>
        Send(AnalyticsEventLine.Progression(DateTime.UtcNow, status, stage ?? "", null));

    public void NewProgressionEvent(ProgressionStatus status, string stage, int score) =>
        Send(AnalyticsEventLine.Progression(DateTime.UtcNow, status, stage ?? "", score));

    /// <summary>A design event; custom fields hold ints and bools (other numbers and texts are written too).</summary>
    public void NewDesignEvent(string eventName, float value, IReadOnlyDictionary<string, object>? customFields = null) =>
        Send(AnalyticsEventLine.Design(DateTime.UtcNow, eventName ?? "", value, customFields));

    private void Send(string line)
    {
        lock (gate)
        {
            if (!enabled || disposed) { dropped++; return; }
            if (!initialized)
            {
                heldBack.Enqueue(line);
                if (heldBack.Count > MaxHeldBack) { heldBack.Dequeue(); dropped++; }
                return;
            }
            Deliver(line);
        }
    }

    private void Deliver(string line)
    {
        writer?.Add(line);
        collector?.Add(line);
    }

    /// <summary>Waits (bounded) until that many events are on disk; for shutdown and tests.</summary>
    public bool WaitUntilWritten(long count, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (Written < count)
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    protected internal override void OnShutdown() => Dispose();

    /// <summary>Writes what is queued and closes the file.</summary>
    public void Dispose()
    {
        AnalyticsFileWriter? w;
        AnalyticsCollector? c;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            w = writer;
            c = collector;
        }
        w?.Dispose();
        c?.Dispose();
    }
}
