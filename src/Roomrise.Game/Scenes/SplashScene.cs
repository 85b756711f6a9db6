using System.Numerics;

namespace Roomrise.Game.Scenes;

/// <summary>
/// Scene 0: the splash, and the objects that live for the whole program (the ad controller, analytics,
/// the play counter's holder, the game-mode holder, the music), which survive every later load. After 1.6 s
/// the menu follows.
/// </summary>
public static class SplashScene
{
    public static void Build()
    {
        var palette = PaletteTable.Get(0);
        var camera = new GameObject("Main Camera");
        camera.transform.position = new Vector3(0f, 0f, -10f);
        var cam = camera.AddComponent<Camera>();
        cam.orthographicSize = 7f;
        cam.backgroundColor = palette.BackgroundColor;

        var splash = new GameObject("Splash");
        splash.AddComponent<SplashControllerScript>();
        splash.AddComponent<SplashWarmUp>();
        var hero = new GameObject("Character", splash.transform);
        hero.transform.position = new Vector3(0f, 0.6f, 0f);
        hero.transform.localScale = new Vector3(2.2f, 2.2f, 1f);
        hero.AddComponent<SpriteRenderer>().sprite = GameArt.Character(0);

        var canvas = new GameObject("SplashCanvas");
        canvas.AddComponent<Canvas>();
        WidgetFactory.CreateText("Title", canvas.transform, WidgetFactory.Center, new Vector2(0f, -330f), new Vector2(1000f, 220f),
            "ROOMRISE", TextStyle.BoldLabel(150, palette.ObstacleColor));

        PersistentServices.Build();
    }
}
