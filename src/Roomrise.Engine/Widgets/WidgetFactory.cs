using System.Numerics;

namespace Roomrise.Engine.Widgets;

/// <summary>
/// Builds the usual widgets in one call each. Positions and sizes are reference pixels; an anchor is a
/// point of the parent (0,0 bottom-left .. 1,1 top-right) and the widget's centre sits at
/// <c>position</c> from it. Everything returned lives on its own object under <c>parent</c>.
/// </summary>
public static class WidgetFactory
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>A canvas on a new root object.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A canvas on a new root object; <paramref name="keepAcrossLoads"/> keeps it when a scene loads.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder, bool keepAcrossLoads)
    {
        var c = CreateCanvas(name, sortingOrder);
        if (keepAcrossLoads) EngineObject.DontDestroyOnLoad(c.gameObject);
        return c;
    }

    /// <summary>An empty widget (a panel or a group).</summary>
    public static RectTransform CreateRect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.Set(anchor, Center, position, size);
        return rt;
    }

    /// <summary>A widget that fills its parent.</summary>
    public static RectTransform CreateStretched(string name, Transform parent, float inset = 0)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch(inset);
        return rt;
    }

    public static Image CreateImage(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite? sprite = null)
    {
        var rt = CreateRect(name, parent, anchor, position, size);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        return img;
    }

    /// <summary>An image that lets taps through (a backdrop, an icon, a shape), with the object tagged when a tag is given.</summary>
    public static Image CreateShape(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        string? tag = null, Sprite? sprite = null)
    {
        var img = CreateImage(name, parent, anchor, position, size, color, sprite);
        if (tag is not null) img.gameObject.tag = tag;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A label in the given style.</summary>
    public static Text CreateText(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, TextStyle style)
    {
        var rt = CreateRect(name, parent, anchor, position, size);
        return AddText(rt, text, style);
    }

    /// <summary>A label in the given style that fills its parent (a button's label).</summary>
    public static Text CreateStretchedText(string name, Transform parent, string text, TextStyle style, float inset = 0)
    {
        var rt = CreateStretched(name, parent, inset);
        return AddText(rt, text, style);
    }

    private static Text AddText(RectTransform rt, string text, TextStyle style)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        style.ApplyTo(t);
        return t;
    }

    public static Text CreateText(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        return CreateText(name, parent, anchor, position, size, text, new TextStyle(fontSize, color) { Alignment = alignment });
    }

    /// <summary>A button: an image that takes taps, with an optional label filling it (object "Text").</summary>
    public static Button CreateButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, string? label = null, int fontSize = 56, Color? labelColor = null, Sprite? sprite = null)
    {
        var img = CreateImage(name, parent, anchor, position, size, color, sprite);
        var b = img.gameObject.AddComponent<Button>();
        if (label is not null) CreateStretchedText("Text", img.transform, label, new TextStyle(fontSize, labelColor ?? Color.black) { Bold = true });
        return b;
    }

    /// <summary>A button whose label (object "Text", filling it) is drawn in the given style.</summary>
    public static Button CreateButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, string label, TextStyle labelStyle, Sprite? sprite = null)
    {
        var img = CreateImage(name, parent, anchor, position, size, color, sprite);
        var b = img.gameObject.AddComponent<Button>();
        CreateStretchedText("Text", img.transform, label, labelStyle);
        return b;
    }

    /// <summary>A toggle: a background image with a check mark (object "Checkmark") shown while on.</summary>
    public static Toggle CreateToggle(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        Color background, Color mark, bool isOn)
    {
        var img = CreateImage(name, parent, anchor, position, size, background);
        var toggle = img.gameObject.AddComponent<Toggle>();
        var markRt = CreateStretched("Checkmark", img.transform, MathF.Min(size.X, size.Y) * 0.18f);
        var markImg = markRt.gameObject.AddComponent<Image>();
        markImg.color = mark;
        markImg.raycastTarget = false;
        toggle.graphic = markImg;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A bar: a background image with a fill (object "Fill") covering it up to the value.</summary>
    public static Slider CreateSlider(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        Color background, Color fill, float min, float max, float value, bool interactable = true)
    {
        var img = CreateImage(name, parent, anchor, position, size, background);
        var slider = img.gameObject.AddComponent<Slider>();
        var fillRt = CreateStretched("Fill", img.transform);
        var fillImg = fillRt.gameObject.AddComponent<Image>();
        fillImg.color = fill;
        fillImg.raycastTarget = false;
        slider.interactable = interactable;
        slider.normalColor = slider.disabledColor = slider.pressedColor = Color.white; // a bar does not change its look
        slider.fillRect = fillRt;
        slider.maxValue = max;
        slider.minValue = min;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>
    /// A scrolling list: the viewport (the <see cref="ScrollView"/>'s object, clipping what lies under it) and its
    /// content (object "Content"), as wide as the viewport and <paramref name="contentHeight"/> tall, its top at
    /// the viewport's top. Items go under <see cref="ScrollView.content"/>, placed from its top.
    /// </summary>
    public static ScrollView CreateScrollView(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float contentHeight)
    {
        var rt = CreateRect(name, parent, anchor, position, size);
        var go = new GameObject("Content", rt.transform);
        var content = go.AddComponent<RectTransform>();
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(0f, contentHeight);
        content.anchoredPosition = Vector2.Zero;
        var list = rt.gameObject.AddComponent<ScrollView>();
        list.content = content;
        return list;
    }
}
