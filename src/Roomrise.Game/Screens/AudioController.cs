
namespace Roomrise.Game.Screens;

/// <summary>
/// The music object's volume: lower while the level's game-over screen shows, full otherwise, both times the
/// player's music volume. One copy lives
/// for the whole program; a later copy removes itself at once. Whether the music plays at all is the menu's
/// music setting, which enables or disables the same source. The loop is made on a worker thread at start-up:
/// the source takes it, and starts it, once it is there.
/// </summary>
public sealed class AudioController : Behaviour
{
    public static AudioController? Instance;

    public const float GameOverVolume = 0.54f;
    public const float Volume = 0.82f;

    protected override void Awake()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Update()
    {
        var source = GetComponent<AudioSource>();
        if (source is null) return;
        if (source.clip is null && GameSounds.MusicIfMade is { } music)
        {
            source.clip = music;
            source.Play();
        }
        var ui = UIManager.Instance;
        bool gameOver = ui.IsAlive() && ui.GameOverPanel.IsAlive() && ui.GameOverPanel.activeInHierarchy;
        // the player's music volume scales both
        source.volume = (ui.IsAlive() && gameOver ? GameOverVolume : Volume) * DesktopSettings.MusicVolume;
    }
}
