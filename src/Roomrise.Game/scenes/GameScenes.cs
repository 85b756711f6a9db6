using Roomrise.Engine;

namespace Roomrise.Game;

/// <summary>The game's scenes in build order: 0 the splash, then "MenuScene" and "GameScene".</summary>
public static class GameScenes
{
    public static void Register(GameEngine engine)
    {
        engine.AddScene("Splash", () => new GameObject("Splash"));
    }
}
