
namespace Roomrise.Game.Screens;

/// <summary>The splash scene's timer: 1.6 s after the splash starts, the menu loads.</summary>
public sealed class SplashControllerScript : Behaviour
{
    protected override void Start() => Invoke(nameof(LoadMenu), 1.6f);

    public void LoadMenu() => SceneManager.LoadScene("MenuScene");
}
