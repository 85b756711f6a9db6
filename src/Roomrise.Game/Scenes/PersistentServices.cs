
namespace Roomrise.Game.Scenes;

/// <summary>
/// The objects that live for the whole program: the ad controller, the analytics starter, the holder of the
/// play counter, the catalogue loader with its more-games panel, and the game-mode holder. The splash scene
/// builds them; a level started on its own (for development) builds them too, and then only what is missing, so there is never a second copy.
/// </summary>
public static class PersistentServices
{
    public const string AdControllerName = "AdController";
    public const string AnalyticsName = "GAManager";
    public const string PlayCounterName = "MoreGamesButtonScript";
    public const string GameModeName = "GameModeManager";

    public static void Build()
    {
        if (!GoogleAdMobController.Instance.IsAlive()) Keep(new GameObject(AdControllerName)).AddComponent<GoogleAdMobController>();
        if (!GAManager.Instance.IsAlive()) Keep(new GameObject(AnalyticsName)).AddComponent<GAManager>();
        if (!MoreGamesButtonScript.Instance.IsAlive()) Keep(new GameObject(PlayCounterName)).AddComponent<MoreGamesButtonScript>();
        if (!LoadAds.Instance.IsAlive()) MoreGamesViews.BuildLoader();
        // it keeps itself across loads, and removes a later copy of itself
        if (!GameModeManager.Instance.IsAlive()) new GameObject(GameModeName).AddComponent<GameModeManager>();
    }

    private static GameObject Keep(GameObject go)
    {
        EngineObject.DontDestroyOnLoad(go);
        return go;
    }
}
