using System.Numerics;

namespace Roomrise.Engine.Controls;

/// <summary>
/// A widget that a scripted "click &lt;ObjectName&gt;" (or the autoplayer) can press through the ordinary
/// pointer path: the script puts the pointer down at <see cref="ClickPoint"/> and up a frame later.
/// </summary>
public interface IScreenClickable
{
    /// <summary>Shown and interactable.</summary>
    bool CanBeClicked { get; }
    /// <summary>The centre of its rectangle, in game-view pixels (origin bottom-left, y up).</summary>
    Vector2 ClickPoint { get; }
}
