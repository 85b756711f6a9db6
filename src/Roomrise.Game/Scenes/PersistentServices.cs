
namespace Roomrise.Game.Scenes;

/// <summary>
/// The objects that live for the whole program: the ad controller, the analytics starter, the holder of the
/// play counter, the catalogue loader with its more-games panel, the game-mode holder, the music, and the desktop's
/// preferences with the gamepad notice. The splash
/// scene builds them; a menu or level started on its own (for development) builds them too, and then only what
/// is missing, so there is never a second copy.
/// </summary>
public static class PersistentServices
{
    public const string AdControllerName = "AdController";
    public const string AnalyticsName = "GAManager";
    public const string PlayCounterName = "MoreGamesButtonScript";
    public const string GameModeName = "GameModeManager";
    public const string MusicName = "Music";
    public const string PreferencesName = "DesktopPreferences";

    public static void Build()
    {
        // the engine follows the desktop's settings (bindings, frame rate, text size) from the first frame on
        if (!DesktopPreferences.Instance.IsAlive())
        {
            new GameObject(PreferencesName).AddComponent<DesktopPreferences>();
            PadNotice.Build();
        }
        if (!GoogleAdMobController.Instance.IsAlive())
        {
            // the program's first scene: the window takes the stored full-screen setting
            Screen.fullScreen = DesktopSettings.FullScreen;
            Keep(new GameObject(AdControllerName)).AddComponent<GoogleAdMobController>();
        }
        if (!GAManager.Instance.IsAlive()) Keep(new GameObject(AnalyticsName)).AddComponent<GAManager>();
        if (!MoreGamesButtonScript.Instance.IsAlive()) Keep(new GameObject(PlayCounterName)).AddComponent<MoreGamesButtonScript>();
        if (!LoadAds.Instance.IsAlive()) MoreGamesViews.BuildLoader();
        // it keeps itself across loads, and removes a later copy of itself
        if (!GameModeManager.Instance.IsAlive()) new GameObject(GameModeName).AddComponent<GameModeManager>();
        // so does the music object, which the menu finds by its tag
        if (!AudioController.Instance.IsAlive()) BuildMusic();
    }

    private static void BuildMusic()
    {
        var go = new GameObject(MusicName) { tag = Tags.MusicSource };
        var source = go.AddComponent<AudioSource>();
        source.loop = true;
        source.volume = AudioController.Volume * DesktopSettings.MusicVolume;
        // switched off in the settings, it stays silent from the first frame, not only from the menu's
        if (PlayerPrefs.GetInt(PlayerPrefsConstants.MUSIC_TOGGLE) == 1) source.enabled = false;
        go.AddComponent<AudioController>();
        // the loop is made on a worker thread; the controller hands it to the source once it is there
        GameSounds.PreloadInBackground(go.Engine);
    }

    private static GameObject Keep(GameObject go)
    {
        go.AddComponent<DontDestroyOnReload>();
        return go;
    }
}
