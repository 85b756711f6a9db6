/*
 * Each call creates a new tagged object under the given parent, adds its rectangle before its
 * graphic, and returns the graphic for further changes. Positions are offsets from the parent's
 * centre, and the tag decides which recolouring search finds the object later.
 */
using System.Numerics;

namespace Roomrise.Game.Screens;

/// <summary>The centred labels and shapes the full-screen panels are built from.</summary>
internal static class ScreenWidgets
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A bold one-line label; a shadowed one is tagged to take the shadow colour.</summary>
    public static Text Label(Transform parent, string name, string text, Vector2 at, int size, Color front,
        bool shadow, float width, float height, TextAnchor align, float shadowDrop, bool raycastTarget)
    {
        var go = new GameObject(name, parent);
        // A shadowed label is left out of a search for the FrontColor tag, though its text starts
        // in the front colour as well.
        go.tag = shadow ? Tags.ShadowColor : Tags.FrontColor;
        // A height of zero or less is taken from the font size: size 100 gives 130.
        go.AddComponent<RectTransform>().Set(Centre, Centre, at, new Vector2(width, height > 0 ? height : size * 1.3f));
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.bold = true;
        label.alignment = align;
        label.wrapping = false;
        label.color = front;
        // True leaves the component's own setting untouched rather than forcing it on.
        if (!raycastTarget) label.raycastTarget = false;
        if (shadow)
        {
            var s = go.AddComponent<Shadow>();
            s.effectColor = front.WithAlpha(0.3f);
            // Y grows upwards, so a positive drop is negated to put the shadow below the text.
            s.effectDistance = new Vector2(0, -shadowDrop);
        }
        return label;
    }

    /// <summary>A centred image that lets taps through.</summary>
    public static Image Shape(Transform parent, string name, Vector2 at, Vector2 size, Color color, string tag, Sprite? sprite = null)
    {
        var go = new GameObject(name, parent);
        go.tag = tag;
        go.AddComponent<RectTransform>().Set(Centre, Centre, at, size);
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.raycastTarget = false;
        return image;
    }
}
