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

/// <summary>
/// One frame of the game's window recorded as the graphics calls its drawers made (<see cref="IGameBackend.RecordFrame"/>):
/// <see cref="IBareScene.Frame"/> replays them with the library's own calls, the same quads, textures, texture changes
/// and glyphs into the same place of the window, and nothing of the engine (the frame kind is not asked: it draws as
/// the window did). The figures say what the frame drew.
/// </summary>
public interface IRecordedScene : IBareScene
{
    /// <summary>Textured quads drawn (sprites, particles, line segments, images, bars).</summary>
    int QuadCount { get; }
    /// <summary>Times the texture changed from one quad or triangle to the next.</summary>
    int TextureChanges { get; }
    /// <summary>Glyphs of text drawn.</summary>
    int Glyphs { get; }
    /// <summary>Pixels written by quads, triangles and glyphs (clipped to the scissor in force), over the view's pixels; clears not counted.</summary>
    double FillViews { get; }
    /// <summary>The part of <see cref="FillViews"/> written with blending.</summary>
    double BlendedViews { get; }
    /// <summary>Pixels cleared (the view's background and the bars beside it), over the view's pixels.</summary>
    double ClearViews { get; }
}
