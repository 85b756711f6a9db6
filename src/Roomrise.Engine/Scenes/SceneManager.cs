namespace Roomrise.Engine.Scenes;

/// <summary>Scene loading as the game calls it. A load takes effect at the end of the frame.</summary>
public static class SceneManager
{
    public static Scene GetActiveScene() => GameEngine.Current.ActiveScene;
    public static int sceneCountInBuildSettings => GameEngine.Current.SceneList.Count;

    public static void LoadScene(string name) => GameEngine.Current.RequestLoad(GameEngine.Current.SceneIndex(name));
    public static void LoadScene(int buildIndex) => GameEngine.Current.RequestLoad(buildIndex);
}
