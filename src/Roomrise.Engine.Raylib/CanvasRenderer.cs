using Roomrise.Engine;

namespace Roomrise.Engine.Raylib;

/// <summary>Draws the screen canvas (widgets) over the world, into the game-view render target.</summary>
public static class CanvasRenderer
{
    /// <summary>Called by the window once per frame after the world is drawn; the target is the game view's size.</summary>
    public static void Draw(GameEngine engine, int viewWidth, int viewHeight)
    {
    }
}
