/*
 * Makes a level label in two steps: Label has Rect create the object and place it under its
 * parent, then adds the text component to that same object, leaving the string empty for the
 * caller to fill.
 */
using System.Numerics;

namespace Roomrise.Game.Scenes;

/// <summary>Small builders for the level's own labels (reference pixels of a 1080 x 1920 canvas).</summary>
internal static class Ui
{
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.Set(anchor, new Vector2(0.5f, 0.5f), position, size);
        return rt;
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = Rect(name, parent, anchor, position, size).gameObject.AddComponent<Text>();
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        t.bold = true;
        // Keeps the label from taking taps, which would otherwise stop at its rectangle instead of
        // reaching what lies beneath.
        t.raycastTarget = false;
        return t;
    }
}
