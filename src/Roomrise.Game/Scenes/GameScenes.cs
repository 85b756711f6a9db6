
namespace Roomrise.Game.Scenes;

/// <summary>The game's scenes in build order: 0 the splash, then "MenuScene" and "GameScene".</summary>
public static class GameScenes
{
    public const string Splash = "Splash";
    public const string Menu = "MenuScene";
    public const string Level = "GameScene";

    public static void Register(GameEngine engine)
    {
        engine.AddScene(Splash, SplashScene.Build);
        engine.AddScene(Menu, MenuScene.Build);
        engine.AddScene(Level, GameScene.Build);
    }
}
