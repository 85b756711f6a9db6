namespace Roomrise.Game.Replays;

/// <summary>
/// "ReplayScene": the program started with a replay to watch (--replay FILE in the window): nothing but the watch
/// screen, whose leaving ends the program.
/// </summary>
public static class ReplayScene
{
    public const string Name = "ReplayScene";

    /// <param name="onEnd">Told once the playback reached the recording's end (the program prints the result).</param>
    public static void Register(GameEngine engine, Replay replay, Action<ReplayResult>? onEnd = null) =>
        engine.AddScene(Name, () => ReplayWatch.Show(replay, onLeave: () => engine.QuitRequested = true, onEnd: onEnd));
}
