namespace Roomrise.Engine.Hosting;

/// <summary>A frame drawn with the graphics library's own calls and nothing of the engine (<see cref="IGameBackend.BareScene"/>).</summary>
public interface IBareScene : IDisposable
{
    /// <summary>
    /// Draws and shows one frame: <paramref name="viaTarget"/> into an offscreen target of the game view's size
    /// copied letterboxed into the window (as a game of fixed view size might), else straight into the window's
    /// letterboxed place (as the game's window does).
    /// </summary>
    void Frame(bool viaTarget);
}
