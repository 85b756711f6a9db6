namespace Roomrise.Engine.Services.Ads;

/// <summary>
/// An ad that covers the game while it shows: the network draws its test ad over the game and pauses the
/// game under it until the player closes it.
/// </summary>
public abstract class FullScreenAd : AdBase
{
    protected FullScreenAd(string adUnitId) : base(adUnitId) { }

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

    /// <summary>Seconds the test ad counts down.</summary>
    public virtual double CountdownSeconds => 5.0;

    /// <summary>Shows the loaded ad. Without one, or while another full-screen ad shows, or when the network
    /// is set to fail shows, "failed to show" is raised instead.</summary>
    public void Show()
    {
        if (IsDestroyed) return;
        if (Network.Replaying)
        {
            ShowAsRecorded();
            return;
        }
        AdErrorEventArgs? failure = null;
        lock (Network.Gate)
        {
            if (IsDestroyed) return;
            if (Network.ShownAdLocked is not null) failure = new AdErrorEventArgs(1, "Another full-screen ad is showing.");
            else if (!TakeLoadedLocked()) failure = new AdErrorEventArgs(2, "The ad is not ready.");
            else if (Network.Mode == AdFillMode.FailShow) failure = new AdErrorEventArgs(3, "The ad failed to show.");
            else Network.BeginShowLocked(this);
        }
        // whether it was loaded was decided on the network's worker, at a real moment: the run's record keeps it
        Network.Tape.Answer(OutsideQuestion.FullScreenShown, failure is null);
        if (failure is not null) Network.Clock.Schedule(0, () => Raise(OnAdFailedToShow, failure));
        else
        {
            Network.PauseForAd();
            Network.Clock.Schedule(0, RaiseOpening);
        }
    }

    /// <summary>A replay shows the ad when the recorded run's did (the pause and the test ad over the game), raising nothing.</summary>
    private void ShowAsRecorded()
    {
        bool shown;
        _ = Network.Clock; // the network's clock counts the shown ad's countdown
        lock (Network.Gate) shown = Network.ShownAdLocked is null;
        if (!Network.Tape.Answer(OutsideQuestion.FullScreenShown, shown) || !shown) return;
        lock (Network.Gate) Network.BeginShowLocked(this);
        Network.PauseForAd();
    }

    /// <summary>On the worker, once the player has closed the shown ad.</summary>
    internal virtual void RaiseClose(bool countdownEnded) => RaiseClosed();

    internal virtual void RaiseLeavingApplication() { }
}
