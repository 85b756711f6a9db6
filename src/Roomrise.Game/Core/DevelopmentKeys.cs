namespace Roomrise.Game.Core;

/// <summary>
/// The level's development keys (J freezes the game, M resumes it, H deletes every stored key, P resumes every
/// paused animation). On a desktop these are keys a player presses by accident, so they work only when the
/// program was started with --dev; otherwise they do nothing.
/// </summary>
public static class DevelopmentKeys
{
    /// <summary>Whether this run takes the development keys.</summary>
    public static bool Enabled => GameEngine.Current.Options.DevelopmentKeys;

    /// <summary>The key went down this frame and the development keys are on.</summary>
    public static bool Pressed(KeyCode key) => Enabled && Input.GetKeyDown(key);
}
