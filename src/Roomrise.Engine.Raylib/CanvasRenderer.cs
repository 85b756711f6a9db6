
namespace Roomrise.Engine.Raylib;

/// <summary>
/// Draws the screen canvas (widgets) over the world, into the game-view render target. The game's font is
/// loaded on the first draw, and from then on the widgets' text layout measures with it.
/// </summary>
public static class CanvasRenderer
{
    private static GameFont? font;
    private static TextureCache? ownCache;
    private static CanvasDrawer? drawer;
    private static TextureCache? drawerCache;

    /// <summary>The game's font, once a window has drawn (null before).</summary>
    public static GameFont? Font => font;

    /// <summary>Called by the window once per frame after the world is drawn; the target is the game view's size.</summary>
    public static void Draw(GameEngine engine, int viewWidth, int viewHeight)
    {
        var widgets = engine.FindSystem<WidgetSystem>();
        drawer?.Covers.Clear();
        if (widgets is null || widgets.Canvases.Count == 0) return;
        font ??= GameFont.Load(engine.DevLog);
        if (!ReferenceEquals(widgets.TextMeasurer, font)) widgets.TextMeasurer = font;
        var cache = WindowHost.Textures ?? (ownCache ??= new TextureCache());
        if (drawer is null || !ReferenceEquals(drawerCache, cache))
        {
            drawer = new CanvasDrawer(cache, font);
            drawerCache = cache;
        }
        measured = widgets;
        drawer.Draw(widgets, viewWidth, viewHeight);
    }

    private static WidgetSystem? measured;

    /// <summary>What the last draw's view-covering overlays make of a colour under them (the window's bars).</summary>
    public static Color UnderCovers(Color under)
    {
        if (drawer is null) return under;
        foreach (var c in drawer.Covers) under = Color.Lerp(under, new Color(c.r, c.g, c.b, 1f), c.a);
        return under;
    }

    /// <summary>Lets go of the font and the textures before the window's GL context closes; the next window loads them again.</summary>
    public static void Release()
    {
        if (measured is not null && font is not null && ReferenceEquals(measured.TextMeasurer, font))
            measured.TextMeasurer = ApproximateTextMeasurer.Instance;
        measured = null;
        font?.Dispose();
        font = null;
        ownCache?.Dispose();
        ownCache = null;
        drawer = null;
        drawerCache = null;
    }
}
