namespace Roomrise.Engine.Controls;

/// <summary>The game view's size in pixels (always 9:16 portrait).</summary>
public static class Screen
{
    public static int width => GameEngine.Current.ViewWidth;
    public static int height => GameEngine.Current.ViewHeight;

    /// <summary>The window fills the screen (headless: only remembered).</summary>
    public static bool fullScreen
    {
        get => GameEngine.Current.FullScreen;
        set => GameEngine.Current.FullScreen = value;
    }
}
