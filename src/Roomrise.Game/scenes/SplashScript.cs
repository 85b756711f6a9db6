using Roomrise.Engine;

namespace Roomrise.Game;

/// <summary>Holds the splash for 1.6 s, then moves on to the next scene.</summary>
public sealed class SplashScript : Behaviour
{
    /// <summary>The scene that follows the splash.</summary>
    public string NextScene = GameScenes.Level;

    protected override void Start() => Invoke(nameof(LoadMenu), 1.6f);

    public void LoadMenu() => SceneManager.LoadScene(NextScene);
}
