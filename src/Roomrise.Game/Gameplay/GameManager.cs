using System.Globalization;
using System.Numerics;

namespace Roomrise.Game.Gameplay;

/// <summary>
/// The level's game manager: the run's score and stars and their labels, the level dressed in the
/// chosen character and palette, hazards kept in the palette's colour (a random palette per room in
/// crazy mode), the growing side walls, and the game-over screen's best score and delayed reveal.
/// </summary>
public sealed class GameManager : Behaviour
{
    /// <summary>This frame's shown hazards (in a tower, those of its awake part; all of them at a crazy-mode change).</summary>
    public List<GameObject> Obstacles = new();
    public List<GameObject> Walls = new();
    public List<Color> ObstacleColor = new();
    public List<Color> BackgroundColor = new();
    public int randomiser;
    public GameObject? Background;
    /// <summary>The character's shape in the background colour, turning with the character.</summary>
    public GameObject? BackgroundMask;
    public GameObject? DownLeakMask;
    public Transform? RWall, LWall;
    public Text? ScoreText;
    /// <summary>Rooms passed in this run.</summary>
    public int Score;
    public Text? FinalGameOverScore;
    public Text? currentstarScoreText;
    public int currentStarsCollected;
    public static GameManager? Instance;
    /// <summary>One skin per character index, all hidden in the scene; the one in use is shown.</summary>
    public List<GameObject> PlayerSkinObjects = new();
    public List<ColorPalette> ColorPalettes = new();
    public Text? starsCollectedText;
    public Text? TotalstarsText;
    public int starIncreaseHolder;
    public int starDecreaseHolder;
    public bool happenOnce;
    public Text? HighScoreDisplay;
    public bool scoreIncreased;
    public GameObject? CurrentSkin;
    public AudioSource? MenuAudioSfxSource;
    public AudioClip? ButtonclickSfx, CoinPickSfx;
    /// <summary>Element 1: the counters (after 1.3 s); element 2: the buttons (after 2.5 s).</summary>
    public List<GameObject> GameOverDelayObjects = new();
    public GameObject? NextIndexbutton;
    public int GameOverNextIndex;
    public bool soundPlayed1, soundPlayed2;
    public bool crazymodeColorChange;
    public GameObject? CrazyModeHeaderText;
    public bool once;
    /// <summary>The caption over the best score on the game-over screen: "NEW BEST!" when this run beat it.</summary>
    public Text? BestCaption;
    /// <summary>This run beat the best score of its mode.</summary>
    public bool newBest;
    public const string NewBestCaption = "NEW BEST!";
    /// <summary>The level's sound effects' volume with the sound on, before the player's sound volume.</summary>
    public const float SfxVolume = 0.69f;

    // the labels are rewritten every frame: only make a new string when the number changes
    private readonly NumberLabel scoreLabel = new(), starLabel = new(), finalLabel = new(), totalLabel = new(), highLabel = new();
    private readonly NumberLabel plusLabel = new(" + ");
    /// <summary>How much the score swells when it rises, over its resting size.</summary>
    public const float ScorePulse = 0.25f;
    private Vector3 scoreRestScale = Vector3.One;
    private readonly List<GameObject> doorGaps = new(), structure = new();

    /// <summary>
    /// In crazy mode, after the first random change: the obstacle colour of the level's last random palette,
    /// which the tower's pieces (floors, walls, the rooms built from then on) take along with the background.
    /// </summary>
    public Color? CrazyStructureColor { get; private set; }

    protected override void Awake()
    {
        // reachable from the moment it exists: rooms laid out with the scene start before it and read its background
        Instance = this;
        starIncreaseHolder = PlayerPrefs.GetInt(PlayerPrefsConstants.STARS);
        if (starsCollectedText is not null) starsCollectedText.text = " + " + currentStarsCollected.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Start()
    {
        Instance = this;
        if (MenuAudioSfxSource is not null)
        {
            int sfx = PlayerPrefs.GetInt(PlayerPrefsConstants.SFX_TOGGLE);
            // on, at the level's own level times the player's sound volume
            if (sfx == 0) MenuAudioSfxSource.volume = SfxVolume * DesktopSettings.SfxVolume;
            else if (sfx == 1) MenuAudioSfxSource.volume = 0f;
        }
        soundPlayed1 = false;
        soundPlayed2 = false;

        var palette = Palette(PlayerPrefs.GetInt(PlayerPrefsConstants.CURRENT_PALETTE));
        if (palette is not null)
        {
            Tint(Background, palette.BackgroundColor);
            Tint(DownLeakMask, palette.BackgroundColor);
        }
        int selected = PlayerPrefs.GetInt(PlayerPrefsConstants.CURRENT_SELECTED_ITEM);
        for (int i = 0; i < PlayerSkinObjects.Count; i++)
        {
            if (i != selected) continue;
            CurrentSkin = PlayerSkinObjects[i];
            CurrentSkin.SetActive(true);
            var mask = BackgroundMask?.GetComponent<SpriteRenderer>();
            var skin = CurrentSkin.GetComponent<SpriteRenderer>();
            // the skin's shape, not its colours: tinted below, it shows as the character's outline in the background colour
            if (mask is not null && skin is not null) mask.sprite = GameArt.SilhouetteOf(skin.sprite);
        }
        if (palette is not null)
        {
            var shadow = ScoreText?.GetComponent<Shadow>();
            if (shadow is not null) shadow.effectColor = palette.ObstacleColor;
            Tint(BackgroundMask, palette.BackgroundColor);
        }
        FollowSkinRotation();
        if (ScoreText is not null) scoreRestScale = ScoreText.transform.localScale;
    }

    protected override void Update()
    {
        if (DevelopmentKeys.Pressed(KeyCode.J)) Time.timeScale = 0f;
        if (DevelopmentKeys.Pressed(KeyCode.M)) Time.timeScale = 1f;

        FollowSkinRotation();
        bool crazy = GameModeManager.CrazyModeActive;
        if (!crazy)
        {
            // new hazards take the palette as they are shown (HazardColour); this follows a change of it. In a
            // tower, only for the awake part around the character: the sleeping rooms take it as they wake
            FindHazards(everywhere: false);
            var palette = Palette(PlayerPrefs.GetInt(PlayerPrefsConstants.CURRENT_PALETTE));
            if (palette is not null)
                foreach (var hazard in Obstacles) Tint(hazard, palette.ObstacleColor);
        }
        else if (crazymodeColorChange)
        {
            // every hazard of the tower takes the change, asleep or not, as the rooms passed long ago did
            FindHazards(everywhere: true);
            CrazyRecolour();
        }

        // the walls grow with the program's clock, not the scene's age: they keep growing across restarts
        var wallScale = new Vector3(1f, Time.time + 10f, 1f);
        if (RWall is not null) RWall.localScale = wallScale;
        if (LWall is not null) LWall.localScale = wallScale;

        scoreLabel.Show(ScoreText, Score);
        starLabel.Show(currentstarScoreText, currentStarsCollected);
        finalLabel.Show(FinalGameOverScore, Score);

        var panel = UIManager.Instance.IsAlive() ? UIManager.Instance.GameOverPanel : null;
        if (panel.IsAlive() && panel.activeInHierarchy && !happenOnce) GameOverShown(crazy);

        totalLabel.Show(TotalstarsText, starIncreaseHolder);
        plusLabel.Show(starsCollectedText, starDecreaseHolder);
        // once counted down, the run's stars are in the total: no " + 0" is left beside it
        if (starsCollectedText is not null) starsCollectedText.enabled = !soundPlayed2 || starDecreaseHolder > 0;
        highLabel.Show(HighScoreDisplay, PlayerPrefs.GetInt(crazy ? PlayerPrefsConstants.HIGH_SCORE_CRAZY_MODE : PlayerPrefsConstants.HIGH_SCORE));

        if (scoreIncreased)
        {
            PulseScore();
            scoreIncreased = false;
        }

        if (GameOverNextIndex == 1) ScoreShowdelayer();
        if (GameOverNextIndex == 2)
        {
            GameOverbuttondelayer();
            NextIndexbutton?.SetActive(false);
        }
    }

    private void GameOverShown(bool crazy)
    {
        starDecreaseHolder = currentStarsCollected;
        string key = crazy ? PlayerPrefsConstants.HIGH_SCORE_CRAZY_MODE : PlayerPrefsConstants.HIGH_SCORE;
        if (PlayerPrefs.GetInt(key) < Score)
        {
            PlayerPrefs.SetInt(key, Score);
            newBest = true;
        }
        if (crazy && !once)
        {
            CrazyModeHeaderText?.SetActive(true);
            once = true;
        }
        happenOnce = true;
        Invoke(nameof(ScoreShowdelayer), 1.3f);
        Invoke(nameof(GameOverbuttondelayer), 2.5f);
    }

    /// <summary>Shows the counters and starts the count-up (once, with its coin sound).</summary>
    public void ScoreShowdelayer()
    {
        if (!soundPlayed2)
        {
            AddStars();
            PlayOnce(CoinPickSfx);
            soundPlayed2 = true;
            if (newBest && BestCaption is not null)
            {
                BestCaption.text = NewBestCaption;
                BestCaption.transform.DOPunchScale(new Vector3(0.6f, 0.6f, 0.6f), 0.7f, 4, 0.6f);
            }
        }
        Reveal(1);
    }

    /// <summary>Shows the buttons (the coin sound once).</summary>
    public void GameOverbuttondelayer()
    {
        if (!soundPlayed1)
        {
            PlayOnce(CoinPickSfx);
            soundPlayed1 = true;
        }
        NextIndexbutton?.SetActive(false);
        Reveal(2);
    }

    /// <summary>The star count-up: the old total up to the banked one, the run's stars down to 0, both over 1 s.</summary>
    public void AddStars()
    {
        int target = UIManager.AddStars(starIncreaseHolder, currentStarsCollected); // as banked: held at the largest int
        Tween.To(() => starIncreaseHolder, v => starIncreaseHolder = v, target, 1f);
        Tween.To(() => starDecreaseHolder, v => starDecreaseHolder = v, 0, 1f);
    }

    public void ButtonPressSound() => PlayOnce(ButtonclickSfx);

    private void PulseScore()
    {
        if (ScoreText is null || DesktopSettings.ReducedMotion) return;
        // a pulse on top of a pulse would take the swollen size for the resting one
        var t = ScoreText.transform;
        Tween.Kill(t);
        t.localScale = scoreRestScale;
        // a quarter larger at most, and as little smaller: the number stays inside its band along the top edge
        t.DOPunchScale(new Vector3(ScorePulse, ScorePulse, ScorePulse), 0.33f, 3, 0.5f);
    }

    private void CrazyRecolour()
    {
        var palette = Palette(GameRandom.Range(0, PaletteTable.Highest)); // the highest is never drawn
        if (palette is not null)
        {
            Tint(Background, palette.BackgroundColor);
            Tint(DownLeakMask, palette.BackgroundColor);
            Tint(BackgroundMask, palette.BackgroundColor);
            // what shows wherever the background does not reach (beside a letterboxed view) changes with it
            if (Camera.main is { } view) view.backgroundColor = palette.BackgroundColor;
            foreach (var hazard in Obstacles) Tint(hazard, palette.ObstacleColor);
            // the door gaps show the background: they change with it
            GameObject.FindGameObjectsWithTag(Tags.DoorGap, doorGaps);
            foreach (var gap in doorGaps) Tint(gap, palette.BackgroundColor);
            // the tower's own pieces follow too: a floor in the first palette's colour can all but vanish
            // against a random background (dark blue on dark blue)
            CrazyStructureColor = palette.ObstacleColor;
            foreach (var tag in StructureTags)
            {
                GameObject.FindGameObjectsWithTag(tag, structure);
                foreach (var piece in structure) Tint(piece, palette.ObstacleColor);
            }
            GameObject.FindGameObjectsWithTag(Tags.Outside, structure);
            foreach (var piece in structure) Tint(piece, palette.WallColor);
        }
        crazymodeColorChange = false;
    }

    private void FindHazards(bool everywhere)
    {
        var band = TowerBand.Instance;
        if (!everywhere && band.IsAlive()) band.ShownHazards(Obstacles);
        else GameObject.FindGameObjectsWithTag(Tags.Obstacle, Obstacles);
    }

    private static readonly string[] StructureTags = { Tags.Structure, Tags.Wall };

    private void Reveal(int index)
    {
        if (index < GameOverDelayObjects.Count) GameOverDelayObjects[index].SetActive(true);
    }

    private void PlayOnce(AudioClip? clip)
    {
        if (clip is not null && MenuAudioSfxSource is not null) MenuAudioSfxSource.PlayOneShot(clip, 0.75f);
    }

    private void FollowSkinRotation()
    {
        if (BackgroundMask is not null && CurrentSkin is not null) BackgroundMask.transform.rotation = CurrentSkin.transform.rotation;
    }

    private ColorPalette? Palette(int index) =>
        index >= 0 && index < ColorPalettes.Count ? ColorPalettes[index] : null;

    private static void Tint(GameObject? obj, Color color)
    {
        var sprite = obj?.GetComponent<SpriteRenderer>();
        if (sprite is not null) sprite.color = color;
    }
}
