
namespace Roomrise.Game.Ads;

/// <summary>
/// The more-games button's holder. Its object lives for the whole program, so it also keeps the play
/// counter (game-over screens shown since the program started, never stored) and whether the catalogue of
/// other games is ready. Each scene that shows the button hands it its button (<see cref="AdButton"/>); once the
/// whole catalogue is in, the holder shows it every frame in the menu (unless the shop, credits or settings panel
/// is open) and in the level on the game-over screen only, tinted with the palette's colours.
/// </summary>
public sealed class MoreGamesButtonScript : Behaviour
{
    public GameObject? AdButton;
    public Image? QuillGamesInsideAdButtonImage;
    /// <summary>The latest created holder.</summary>
    public static MoreGamesButtonScript? Instance;
    /// <summary>Set by the catalogue loader once its last entry is ready; never cleared.</summary>
    public bool AreAdsLoaded;
    /// <summary>Game-over screens shown since the program started; raised only when one is shown.</summary>
    public int playCount;

    /// <summary>
    /// Whether the menu's shop, credits or settings panel is shown. The menu sets it to read its panel registry
    /// (<c>DeactivateButtonOnPanelReference.Instance</c>); until then no panel counts as shown.
    /// </summary>
    public static Func<bool> MenuPanelShown = () => false;

    private readonly List<GameObject> tagged = new();

    protected override void Awake()
    {
        Instance = this;
    }

    /// <summary>The live holder's counter; 0 when there is none (a level started on its own, for development).</summary>
    internal static int PlayCountOrZero => Instance.IsAlive() ? Instance.playCount : 0;

    protected override void Update()
    {
        if (!AreAdsLoaded || !AdButton.IsAlive()) return;
        string scene = SceneManager.GetActiveScene().name;
        if (scene == GameScenes.Menu)
        {
            Show(TaggedColour(Tags.FrontColor), TaggedColour(Tags.BackColor));
            if (MenuPanelShown()) AdButton.SetActive(false);
        }
        if (UIManager.Instance.IsAlive() && scene == GameScenes.Level)
        {
            var panel = UIManager.Instance.GameOverPanel;
            if (panel is null || !panel.activeInHierarchy) AdButton.SetActive(false);
            else Show(TaggedColour(Tags.FrontColor), Color.black);
        }
    }

    private void Show(Color? outer, Color? inner)
    {
        AdButton!.SetActive(true);
        var image = AdButton.GetComponent<Image>();
        if (image is not null && outer is Color o) image.color = o;
        if (QuillGamesInsideAdButtonImage is not null && inner is Color i) QuillGamesInsideAdButtonImage.color = i;
    }

    /// <summary>The colour of the image on the shown object of that tag (a label's when no image carries it).</summary>
    private Color? TaggedColour(string tag)
    {
        GameObject.FindGameObjectsWithTag(tag, tagged);
        Color? text = null;
        foreach (var go in tagged)
        {
            if (go == AdButton) continue;
            var image = go.GetComponent<Image>();
            if (image is not null) return image.color;
            text ??= go.GetComponent<Text>()?.color;
        }
        return text;
    }
}
