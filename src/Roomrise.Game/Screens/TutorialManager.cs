
namespace Roomrise.Game.Screens;

/// <summary>
/// The first-run tutorial. Until it has been finished once, every start of the level climbs the fixed
/// tutorial rooms instead of a normal run, while five windows explain the game, each freezing the game until
/// it is closed. Taps do nothing until the window about the single tap. Closing the last window stores
/// the tutorial as done and reloads the level, which then starts a normal run.
/// </summary>
public sealed class TutorialManager : Behaviour
{
    /// <summary>Carries the room spawner, laid out disabled; switched on only for a normal run.</summary>
    public GameObject? SpawnerHolder;
    /// <summary>The fixed tutorial rooms with their zones.</summary>
    public GameObject? TutorialRoomsHolder;
    /// <summary>The tutorial's overlay, hidden as laid out; it holds the five windows.</summary>
    public GameObject? TutorialPanel;
    /// <summary>Window 1, shown with the overlay.</summary>
    public GameObject? WelcomePrompt;
    public GameObject? LaunchpadPrompt;
    public GameObject? TapOncePrompt;
    public GameObject? TapTwicePrompt;
    public GameObject? FinishPrompt;
    public static TutorialManager? Instance;

    private const string TutorialStage = "Tutorial";
    private const float PauseDelay = 0.2f;

    // each zone opens its window once a climb: a character falling back through a zone, or touching it
    // with a second collider, must not freeze the game under a window already read
    private bool firstShown, secondShown, thirdShown, finishShown;

    protected override void Start()
    {
        Instance = this;
        // anything but a finished tutorial runs it, as the character's death does
        if (PlayerPrefs.GetInt(PlayerPrefsConstants.TUTORIAL_DONE) != 1)
        {
            TutorialPanel?.SetActive(true);
            Analytics.NewProgressionEvent(ProgressionStatus.Start, TutorialStage);
            PlayerScript.JumpAvoid = true;
            Invoke(nameof(PauseDelayer), PauseDelay);
        }
        else
        {
            EnableSpawner();
            PlayerScript.JumpAvoid = false;
            TutorialRoomsHolder?.SetActive(false);
        }
    }

    private void EnableSpawner()
    {
        var spawner = SpawnerHolder?.GetComponent<SpawnerScript>();
        if (spawner is not null) spawner.enabled = true;
    }

    /// <summary>Zone "Tutorial1": the window about launch pads.</summary>
    public void ShowFirstPrompt()
    {
        if (firstShown) return;
        firstShown = true;
        Show(LaunchpadPrompt);
    }

    /// <summary>Zone "Tutorial2": the window about the single tap; taps jump from now on.</summary>
    public void ShowSecondPrompt()
    {
        if (secondShown) return;
        secondShown = true;
        Show(TapOncePrompt);
        PlayerScript.JumpAvoid = false;
    }

    /// <summary>Zone "Tutorial3": the window about the double tap.</summary>
    public void ShowThirdPrompt()
    {
        if (thirdShown) return;
        thirdShown = true;
        Show(TapTwicePrompt);
    }

    /// <summary>Zone "TutorialFinish": the last window.</summary>
    public void ShowFinishPrompt()
    {
        if (finishShown) return;
        finishShown = true;
        Show(FinishPrompt);
    }

    public void closeWindow1()
    {
        Time.timeScale = 1f;
        WelcomePrompt?.SetActive(false);
        // closed before the freeze came: it must not come later, with no window left to close
        if (IsInvoking(nameof(PauseDelayer))) CancelInvoke(nameof(PauseDelayer));
    }

    public void closeWindow2() => Close(LaunchpadPrompt);

    public void closeWindow3() => Close(TapOncePrompt);

    public void closeWindow4() => Close(TapTwicePrompt);

    /// <summary>The end of the tutorial: reported first, then stored, then the level again as a normal run.</summary>
    public void closeWindow5()
    {
        Analytics.NewProgressionEvent(ProgressionStatus.Complete, TutorialStage, 1);
        Time.timeScale = 1f;
        FinishPrompt?.SetActive(false);
        PlayerScript.JumpAvoid = false;
        PlayerPrefs.SetInt(PlayerPrefsConstants.TUTORIAL_DONE, 1);
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }

    /// <summary>The timer "PauseDelayer": the game stops under window 1.</summary>
    public void PauseDelayer()
    {
        Time.timeScale = 0f;
    }

    private static void Show(GameObject? prompt)
    {
        prompt?.SetActive(true);
        Time.timeScale = 0f;
    }

    private static void Close(GameObject? prompt)
    {
        Time.timeScale = 1f;
        prompt?.SetActive(false);
    }
}
