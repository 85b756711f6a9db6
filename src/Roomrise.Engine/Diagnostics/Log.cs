/*
 * Passes messages to the current engine's developer log, or to a shared fallback without one.
 */
namespace Roomrise.Engine.Diagnostics;

/// <summary>The developer log of the running engine.</summary>
public static class Log
{
    private static DeveloperLog fallback = new(null, false);

    /// <summary>
    /// Looked up on each call, so a change of engine takes effect.
    /// </summary>
    private static DeveloperLog Current => GameEngine.CurrentOrNull?.DevLog ?? fallback;

    public static void Info(string message) => Current.Info(message);
    public static void Error(string message) => Current.Error(message);
}
