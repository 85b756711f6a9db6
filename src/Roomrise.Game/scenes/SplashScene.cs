using System.Numerics;
using Roomrise.Engine;

namespace Roomrise.Game;

/// <summary>
/// Scene 0: the maker's splash, and the objects that live for the whole program (the ad controller,
/// analytics, the play counter's holder, the game-mode holder), which survive every later load.
/// </summary>
public static class SplashScene
{
    public static void Build()
    {
        var camera = new GameObject("Main Camera");
        camera.transform.position = new Vector3(0f, 0f, -10f);
        var cam = camera.AddComponent<Camera>();
        cam.orthographicSize = 7f;
        cam.backgroundColor = new Color(0.09f, 0.09f, 0.11f);

        var splash = new GameObject("Splash");
        splash.AddComponent<SplashScript>();
        var logo = new GameObject("Logo", splash.transform);
        logo.transform.localScale = new Vector3(2.4f, 2.4f, 1f);
        logo.AddComponent<SpriteRenderer>().sprite = BuiltinSprites.Circle;

        PersistentServices.Build();
    }
}
