namespace Roomrise.Engine.Services.Ads;

/// <summary>
/// A full-screen video that earns a reward once it has played to its end (its countdown). Closed after the
/// countdown: "earned reward" and then "closed"; closed earlier: "closed" alone.
/// </summary>
public sealed class RewardedAd : FullScreenAd
{
    public RewardedAd(string adUnitId) : base(adUnitId) { }

    /// <summary>What a watched video earns.</summary>
    public static readonly Reward TestReward = new("Reward", 1);

    public event EventHandler<Reward>? OnUserEarnedReward;

    internal override void RaiseClose(bool countdownEnded)
    {
        if (countdownEnded) Raise(OnUserEarnedReward, TestReward);
        RaiseClosed();
    }
}
