namespace Roomrise.Engine.Hosting;

/// <summary>An open window bound to an engine (<see cref="IGameBackend.Open"/>); disposing it closes the window.</summary>
public interface IGameWindow : IDisposable
{
    /// <summary>Runs the engine's frames in the window: each frame also draws and shows it.</summary>
    GameHost Host { get; }

    /// <summary>Renderers drawn in the last frame.</summary>
    int DrawnCount { get; }
}
