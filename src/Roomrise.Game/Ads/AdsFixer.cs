
namespace Roomrise.Game.Ads;

/// <summary>Asks for an interstitial on every third game-over screen since the program started, once per screen.</summary>
public sealed class AdsFixer : Behaviour
{
    public bool happenOnce;

    protected override void Start()
    {
        happenOnce = false;
    }

    protected override void Update()
    {
        if (happenOnce) return;
        var ui = UIManager.Instance;
        if (!ui.IsAlive() || ui.GameOverPanel is null || !ui.GameOverPanel.activeInHierarchy) return;
        var counter = MoreGamesButtonScript.Instance;
        if (!counter.IsAlive() || counter.playCount % 3 != 0) return;
        Log.Info("Show ad");
        GoogleAdMobController.Instance?.ShowInterstitialAd();
        happenOnce = true;
    }
}
