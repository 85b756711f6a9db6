namespace Roomrise.Engine.Controls;

/// <summary>Delivers each frame's input (the window, an input script, the autoplayer).</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> (already cleared of last frame's events) for frame number <paramref name="frameNumber"/>.</summary>
    void Poll(int frameNumber, InputFrame frame);
}
