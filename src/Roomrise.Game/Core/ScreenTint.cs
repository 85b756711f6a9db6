namespace Roomrise.Game.Core;

/// <summary>
/// A palette's colours on the screen objects found by their tags: "BackColor" images take the background,
/// "FrontColor" images and texts the obstacle colour. The menu and the game-over screen recolour through it.
/// </summary>
internal static class ScreenTint
{
    public static void Back(List<GameObject> objects, Color colour)
    {
        foreach (var o in objects)
        {
            var image = o.GetComponent<Image>();
            if (image is not null) image.color = colour;
        }
    }

    public static void Front(List<GameObject> objects, Color colour)
    {
        foreach (var o in objects)
        {
            var image = o.GetComponent<Image>();
            if (image is not null) image.color = colour;
            var text = o.GetComponent<Text>();
            if (text is not null) text.color = colour;
        }
    }
}
