namespace Roomrise.Engine.Services.Ads;

/// <summary>
/// The ad network's time and its worker: everything the network raises (load results, show events,
/// the initialisation callback) runs as scheduled work on a thread that is never the main thread,
/// one item at a time, in the order it falls due.
/// </summary>
public interface IAdClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Now { get; }

    /// <summary>Runs <paramref name="work"/> on the clock's worker once <paramref name="delaySeconds"/> have passed.</summary>
    IDisposable Schedule(double delaySeconds, Action work);
}
