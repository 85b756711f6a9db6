using System.Globalization;

namespace Roomrise.Game.Screens;

/// <summary>
/// The main menu: the two ways into the level (normal and crazy mode), the shop panel, the palette picker
/// and the menu's recolouring, the music, sound and vibration toggles with their stored values, the
/// characters-collected counter, and the start-of-visit step that owns characters 1 to 50 and opens every
/// palette. The toggles have no handlers: each frame writes their state to the store (0 on, 1 off) and then
/// applies the stored value.
/// </summary>
public sealed class MenuManager : Behaviour
{
    public GameObject? ShopPanel;
    public Text? PaletteNameText;
    public List<ColorPalette> ColorPalettes = new();
    /// <summary>A recolour request: the shown tagged objects are searched and coloured in the next frame's step.</summary>
    public bool PaletteChanged;
    public List<GameObject> BackColorObjects = new();
    public List<GameObject> FrontColorObjects = new();
    public GameObject? Palettename;
    public GameObject? PaletteTitle;
    public Button? LeftChanger;
    public Button? RightChanger;
    public GameObject? TitleText;
    public GameObject? TitleText1anim;
    public GameObject? TitleText2anim;
    public Text? ShopCharacterscollectedText;
    public Text? CharacterscollectedCountText;
    public AudioSource? MenuAudioSfxSource;
    public AudioClip? ButtonclickSfx;
    public Toggle? MusicToggle;
    public Toggle? SfxToggle;
    public Toggle? VibrationToggle;
    /// <summary>The music object's source, found when the menu starts.</summary>
    public AudioSource? MusicSource;
    public bool happenOnce;
    public static MenuManager? Instance;

    public const int Characters = 50;

    private int shownCount = -1;

    protected override void Start()
    {
        Instance = this;
        Recolour();
        ShadowColour(TitleText);
        // taken once a visit: a fresh install's first visit keeps them disabled
        bool open = PlayerPrefs.GetInt(PlayerPrefsConstants.PALETTE) != 0;
        if (LeftChanger is not null) LeftChanger.interactable = open;
        if (RightChanger is not null) RightChanger.interactable = open;

        MusicSource = GameObject.FindWithTag(Tags.MusicSource)?.GetComponent<AudioSource>();
        ShowStored(PlayerPrefsConstants.MUSIC_TOGGLE, MusicToggle, MusicSource);
        ShowStored(PlayerPrefsConstants.SFX_TOGGLE, SfxToggle, MenuAudioSfxSource);
        ShowStored(PlayerPrefsConstants.VIBRATION_TOGGLE, VibrationToggle, null);
    }

    protected override void Update()
    {
        int highest = PlayerPrefs.GetInt(PlayerPrefsConstants.PALETTE);
        if (PlayerPrefs.GetInt(PlayerPrefsConstants.CURRENT_PALETTE) < 0) PlayerPrefs.SetInt(PlayerPrefsConstants.CURRENT_PALETTE, highest);
        if (PlayerPrefs.GetInt(PlayerPrefsConstants.CURRENT_PALETTE) > highest) PlayerPrefs.SetInt(PlayerPrefsConstants.CURRENT_PALETTE, 0);
        var palette = Current();
        if (PaletteNameText is not null && palette is not null) PaletteNameText.text = palette.gameObject.name;
        if (PaletteChanged)
        {
            Recolour();
            PaletteChanged = false;
        }
        ShadowColour(TitleText);
        ShadowColour(TitleText1anim);
        ShadowColour(TitleText2anim);
        ShadowColour(Palettename);
        ShadowColour(ShopCharacterscollectedText?.gameObject);
        ShadowColour(CharacterscollectedCountText?.gameObject);

        int collected = PlayerPrefs.GetInt(PlayerPrefsConstants.CHARACTERS_COLLECTED);
        if (CharacterscollectedCountText is not null && collected != shownCount)
        {
            CharacterscollectedCountText.text = collected.ToString(CultureInfo.InvariantCulture) + " / 50";
            shownCount = collected;
        }

        WriteAndApply(PlayerPrefsConstants.MUSIC_TOGGLE, MusicToggle, MusicSource);
        WriteAndApply(PlayerPrefsConstants.SFX_TOGGLE, SfxToggle, MenuAudioSfxSource);
        WriteAndApply(PlayerPrefsConstants.VIBRATION_TOGGLE, VibrationToggle, null);

        if (!happenOnce)
        {
            for (int i = 1; i <= Characters; i++) PlayerPrefs.SetInt(PlayerPrefsConstants.ItemKey(i), 1);
            PlayerPrefs.SetInt(PlayerPrefsConstants.PALETTE, PaletteTable.Highest);
            happenOnce = true;
        }
    }

    // ---------------------------------------------------------------- buttons

    public void PlayButtonClicked()
    {
        DailyClimb.Of(Engine).Leave();
        GameModeManager.CrazyModeActive = false;
        SceneManager.LoadScene("GameScene");
    }

    public void CrazyModeButtonClicked()
    {
        DailyClimb.Of(Engine).Leave();
        GameModeManager.CrazyModeActive = true;
        SceneManager.LoadScene("GameScene");
    }

    /// <summary>The DAILY panel's PLAY TODAY: a normal-mode run in the tower of the day.</summary>
    public void DailyPlayButtonClicked()
    {
        DailyClimb.Of(Engine).Choose();
        SceneManager.LoadScene("GameScene");
    }

    public void ShopButtonClicked()
    {
        ShopPanel?.SetActive(true);
        PaletteChanged = true;
    }

    public void ShopBackButton() => ShopPanel?.SetActive(false);

    public void ButtonPressSound()
    {
        if (MenuAudioSfxSource is not null && ButtonclickSfx is not null) MenuAudioSfxSource.PlayOneShot(ButtonclickSfx, 0.4f);
    }

    /// <summary>The right arrow: the next palette; the wrap-around past the last happens in the next frame.</summary>
    public void PaletteRightPressed()
    {
        PlayerPrefs.SetInt(PlayerPrefsConstants.CURRENT_PALETTE, PlayerPrefs.GetInt(PlayerPrefsConstants.CURRENT_PALETTE) + 1);
        PaletteChanged = true;
    }

    /// <summary>The left arrow: the previous palette; below 0 becomes the highest in the next frame.</summary>
    public void PaletteLeftPressed()
    {
        PlayerPrefs.SetInt(PlayerPrefsConstants.CURRENT_PALETTE, PlayerPrefs.GetInt(PlayerPrefsConstants.CURRENT_PALETTE) - 1);
        PaletteChanged = true;
    }

    /// <summary>Buttons that show a panel call this, so the panel's objects take the current palette.</summary>
    public void PaletteChangeOnClickButton() => PaletteChanged = true;

    // ---------------------------------------------------------------- colours

    private ColorPalette? Current()
    {
        int index = PlayerPrefs.GetInt(PlayerPrefsConstants.CURRENT_PALETTE);
        // a store edited by hand may hold more than the table has: nothing is coloured rather than a crash
        return index >= 0 && index < ColorPalettes.Count ? ColorPalettes[index] : null;
    }

    private void Recolour()
    {
        var palette = Current();
        GameObject.FindGameObjectsWithTag(Tags.BackColor, BackColorObjects);
        GameObject.FindGameObjectsWithTag(Tags.FrontColor, FrontColorObjects);
        if (palette is null) return;
        ScreenTint.Back(BackColorObjects, palette.BackgroundColor);
        ScreenTint.Front(FrontColorObjects, palette.ObstacleColor);
    }

    private void ShadowColour(GameObject? label)
    {
        var palette = Current();
        var shadow = label?.GetComponent<Shadow>();
        // the colour changes, the opacity stays: a see-through shadow keeps the gaps of the label's letters
        if (shadow is not null && palette is not null) shadow.effectColor = palette.ObstacleColor.WithAlpha(shadow.effectColor.a);
    }

    // ---------------------------------------------------------------- toggles

    /// <summary>When the menu starts: 0 on, 1 off; any other stored value leaves the scene's layout until the first frame writes one back.</summary>
    private static void ShowStored(string key, Toggle? toggle, AudioSource? source)
    {
        int stored = PlayerPrefs.GetInt(key);
        if (stored == 0)
        {
            if (source is not null) source.enabled = true;
            toggle?.SetIsOnWithoutNotify(true);
        }
        else if (stored == 1)
        {
            if (source is not null) source.enabled = false;
            toggle?.SetIsOnWithoutNotify(false);
        }
    }

    private static void WriteAndApply(string key, Toggle? toggle, AudioSource? source)
    {
        if (toggle is null) return;
        PlayerPrefs.SetInt(key, toggle.isOn ? 0 : 1);
        if (source is null) return;
        int stored = PlayerPrefs.GetInt(key);
        if (stored == 0) source.enabled = true;
        else if (stored == 1) source.enabled = false;
    }
}
