namespace Roomrise.Engine.Core;

/// <summary>The running program as the game asks about it.</summary>
public static class Application
{
    /// <summary>
    /// True while an engine runs frames (the program, a test's engine); false before one is made and after
    /// the last one has been shut down, when scene objects are only data and nothing may be destroyed.
    /// </summary>
    public static bool isPlaying => GameEngine.CurrentOrNull is not null;
}
