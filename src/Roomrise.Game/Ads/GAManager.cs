
namespace Roomrise.Game.Ads;

/// <summary>Starts the analytics client when the program's first scene starts, and sends the play button's design event.</summary>
public sealed class GAManager : Singleton<GAManager>
{
    protected override void Start()
    {
        Analytics.SetEnabledEventSubmission(true);
        Analytics.Initialize();
    }

    public void PlayBtnClicked()
    {
        Analytics.NewDesignEvent("PlayBtnClicked", 1f, new Dictionary<string, object>
        {
            ["score"] = 99,
            ["GameOver"] = true,
        });
    }
}
