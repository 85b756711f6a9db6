using System.Globalization;
using System.Numerics;

namespace Roomrise.Game.Progression;

/// <summary>
/// The experience bar of the game-over screen. Each ended run adds experience (from its score and stars,
/// yielding less as the level grows) to the stored total at once; the bar then rises to the new total over
/// 1.5 s and, each time it reaches the end of its span of 100, raises the level and moves on to the next span,
/// so one rise can raise several levels. Each level-up shows the "LEVEL UP" callout beside the bar's end with a
/// punch (shown still with reduced motion); from level 21 on a level-up also shows a panel that holds every
/// animation until its OK.
/// </summary>
public sealed class XPManager : Behaviour
{
    public Text? PreLevelText;
    public Text? NextLevelText;
    /// <summary>Spans one level, from its lower to its upper end; its value is the stored total.</summary>
    public Slider? XpBar;
    public GameObject? LevelUpPanel;
    /// <summary>The "LEVEL UP" label beside the bar, hidden until the bar raises the level.</summary>
    public Text? LevelUpCallout;
    /// <summary>Experience of the run just ended.</summary>
    public float XpGained;
    public bool happenOnce;
    public float currentMaxXpvalue;

    /// <summary>How long the bar takes to rise to the new total.</summary>
    public const float RiseSeconds = 1.5f;

    /// <summary>Level-ups from a level above this one show the panel.</summary>
    public const int PanelAboveLevel = 20;

    protected override void Awake()
    {
        // a fresh install shows a bar from 0 to 100
        if (PlayerPrefs.GetInt(PlayerPrefsConstants.CURRENT_XP_LEVEL) == 0) PlayerPrefs.SetInt(PlayerPrefsConstants.MAX_XP, 100);
        if (XpBar is null) return;
        XpBar.minValue = PlayerPrefs.GetInt(PlayerPrefsConstants.MIN_XP);
        XpBar.maxValue = PlayerPrefs.GetInt(PlayerPrefsConstants.MAX_XP);
    }

    protected override void Start()
    {
        if (XpBar is not null) XpBar.value = PlayerPrefs.GetFloat(PlayerPrefsConstants.XP);
        ShowLevel(PlayerPrefs.GetInt(PlayerPrefsConstants.CURRENT_XP_LEVEL));
    }

    protected override void Update()
    {
        if (DevelopmentKeys.Pressed(KeyCode.H)) PlayerPrefs.DeleteAll();
        bool shown = GameOverShown();
        if (shown && !happenOnce)
        {
            AddXp();
            happenOnce = true;
        }
        if (DevelopmentKeys.Pressed(KeyCode.P)) Tween.PlayAll();
        if (!shown || XpBar is null || XpBar.value != XpBar.maxValue) return;
        LevelUp();
    }

    /// <summary>The run's experience: stored at once, and the bar set rising towards the new total.</summary>
    public void AddXp()
    {
        var gm = GameManager.Instance;
        int score = gm.IsAlive() ? gm.Score : 0;
        int stars = gm.IsAlive() ? gm.currentStarsCollected : 0;
        XpGained = Gain(PlayerPrefs.GetInt(PlayerPrefsConstants.CURRENT_XP_LEVEL), score, stars);
        float total = PlayerPrefs.GetFloat(PlayerPrefsConstants.XP) + XpGained;
        XpBar?.DOValue(total, RiseSeconds);
        PlayerPrefs.SetFloat(PlayerPrefsConstants.XP, total);
        Log.Info(XpGained.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Experience of a run at a level: each rate divided by (level + 1), times the score or the stars, the two
    /// terms added, all in 32-bit floats.
    /// </summary>
    public static float Gain(int level, int score, int stars)
    {
        level = Math.Max(0, level); // a damaged store must not divide by zero
        float d = level + 1;
        (float perPoint, float perStar) = level switch
        {
            <= 0 => (5.5f, 2.0f),
            <= 12 => (3.6f, 1.8f),
            _ => (2.7f, 1.3f),
        };
        float fromScore = perPoint / d * score;
        float fromStars = perStar / d * stars;
        return fromScore + fromStars;
    }

    /// <summary>The level-up panel's OK: the bar, and every other paused animation, go on.</summary>
    public void LevelUpOkButton()
    {
        LevelUpPanel?.SetActive(false);
        Tween.PlayAll();
    }

    private void LevelUp()
    {
        Log.Info("level up");
        int level = PlayerPrefs.GetInt(PlayerPrefsConstants.CURRENT_XP_LEVEL);
        if (level > PanelAboveLevel)
        {
            LevelUpPanel?.SetActive(true);
            Tween.PauseAll();
        }
        level++;
        PlayerPrefs.SetInt(PlayerPrefsConstants.CURRENT_XP_LEVEL, level);
        PlayerPrefs.SetInt(PlayerPrefsConstants.MIN_XP, level * 100);
        PlayerPrefs.SetInt(PlayerPrefsConstants.MAX_XP, level * 100 + 100);
        ShowLevel(level);
        Callout();
        XpBar!.minValue = PlayerPrefs.GetInt(PlayerPrefsConstants.MIN_XP);
        XpBar.maxValue = PlayerPrefs.GetInt(PlayerPrefsConstants.MAX_XP);
    }

    private void Callout()
    {
        if (LevelUpCallout is null) return;
        var t = LevelUpCallout.transform;
        LevelUpCallout.gameObject.SetActive(true);
        if (DesktopSettings.ReducedMotion) return;
        // one punch a level-up; a second one in the same rise starts from rest
        Tween.Kill(t);
        t.localScale = Vector3.One;
        t.DOPunchScale(new Vector3(0.5f, 0.5f, 0.5f), 0.6f, 4, 0.5f);
    }

    private void ShowLevel(int level)
    {
        if (PreLevelText is not null) PreLevelText.text = "LVL " + level.ToString(CultureInfo.InvariantCulture);
        if (NextLevelText is not null) NextLevelText.text = "LVL " + (level + 1).ToString(CultureInfo.InvariantCulture);
    }

    private static bool GameOverShown()
    {
        var ui = UIManager.Instance;
        if (!ui.IsAlive()) return false;
        var panel = ui.GameOverPanel;
        return panel.IsAlive() && panel.activeInHierarchy;
    }
}
