namespace Roomrise.Engine.Services.Ads;

/// <summary>
/// What every ad format shares: made for an ad unit id on the main thread, loaded with a request, loaded
/// or failed after the network's delay. Every event is raised on the ad network's worker thread, never on
/// the main thread: a receiver that touches the scene posts to the main thread first.
/// </summary>
public abstract class AdBase
{
    internal readonly AdNetwork Network;
    // guarded by Network.Gate
    private int loadGeneration;
    private bool loaded, loading;
    private IDisposable? pendingLoad;

    protected AdBase(string adUnitId)
    {
        AdUnitId = adUnitId ?? "";
        Network = AdNetwork.Current;
    }

    /// <summary>The ad unit this ad was made for; never checked against any list.</summary>
    public string AdUnitId { get; }
    public bool IsDestroyed { get; private set; }
    /// <summary>A load has been asked for and has not finished yet.</summary>
    public bool IsLoading { get { lock (Network.Gate) return loading; } }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;

    /// <summary>An ad is loaded and not shown yet.</summary>
    public bool IsLoaded()
    {
        lock (Network.Gate) return loaded && !IsDestroyed;
    }

    /// <summary>Starts loading. A load asked for while one runs joins it (it reports once), so asking again
    /// and again, as a retry timer does, never keeps a slow load from finishing.</summary>
    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        // a replay asks the network for nothing: what the loads brought is in its record
        if (Network.Replaying) return;
        lock (Network.Gate)
        {
            if (IsDestroyed || loading) return;
            int generation = ++loadGeneration;
            loading = true;
            loaded = false;
            var mode = Network.Mode;
            pendingLoad = Network.Clock.Schedule(AdFillModes.LoadSeconds(mode), () => FinishLoad(generation, mode != AdFillMode.NoFill));
        }
    }

    private void FinishLoad(int generation, bool filled)
    {
        lock (Network.Gate)
        {
            if (IsDestroyed || generation != loadGeneration) return;
            loading = false;
            loaded = filled;
            pendingLoad = null;
        }
        if (filled) Raise(OnAdLoaded, EventArgs.Empty);
        else Raise(OnAdFailedToLoad, new AdErrorEventArgs(3, "No fill."));
    }

    /// <summary>Takes the loaded ad for a show; false when none is loaded. Under the network's lock.</summary>
    private protected bool TakeLoadedLocked()
    {
        if (!loaded || IsDestroyed) return false;
        loaded = false;
        return true;
    }

    private protected bool LoadedLocked => loaded && !IsDestroyed;

    /// <summary>Releases the ad: pending loads are dropped and no event is raised any more.</summary>
    public virtual void Destroy()
    {
        lock (Network.Gate)
        {
            if (IsDestroyed) return;
            IsDestroyed = true;
            loaded = loading = false;
            pendingLoad?.Dispose();
            pendingLoad = null;
        }
        Network.OnAdDestroyed(this);
    }

    internal void RaiseOpening() => Raise(OnAdOpening, EventArgs.Empty);
    internal void RaiseClosed() => Raise(OnAdClosed, EventArgs.Empty);

    /// <summary>Calls the receivers on the worker thread; a failing receiver is logged and the network goes on.</summary>
    private protected void Raise<T>(EventHandler<T>? handler, T args) where T : EventArgs
    {
        if (handler is null || IsDestroyed) return;
        try { handler(this, args); }
        catch (Exception e) { Log.Error($"ad event receiver failed: {e.GetType().Name}: {e.Message}"); }
    }
}
