
namespace Roomrise.Engine.Raylib;

/// <summary>
/// Draws the screen canvas (widgets) over the world, into the game-view render target, with the game's font
/// (the one the widgets' layout measured with all along). Drawing only reads the scene.
/// </summary>
public static class CanvasRenderer
{
    private static CanvasDrawer? drawer;
    private static TextureCache? drawerCache;
    private static GameFont? drawerFont;

    /// <summary>Called by the window once per frame after the world is drawn; the target is the game view's size.</summary>
    public static void Draw(GameEngine engine, GameFont font, TextureCache cache, int viewWidth, int viewHeight)
    {
        var widgets = engine.FindSystem<WidgetSystem>();
        if (widgets is null || widgets.Canvases.Count == 0) return;
        if (drawer is null || !ReferenceEquals(drawerCache, cache) || !ReferenceEquals(drawerFont, font))
        {
            drawer = new CanvasDrawer(cache, font);
            drawerCache = cache;
            drawerFont = font;
        }
        drawer.Draw(widgets, viewWidth, viewHeight);
    }

    /// <summary>Lets go of the window's font and textures before its GL context closes.</summary>
    public static void Release()
    {
        drawer = null;
        drawerCache = null;
        drawerFont = null;
    }
}
