using System.Numerics;

namespace Roomrise.Engine.Widgets;

/// <summary>A copy of the text or image on the same object, drawn behind it in <see cref="effectColor"/>, moved by <see cref="effectDistance"/> reference pixels.</summary>
public sealed class Shadow : Behaviour
{
    public Color effectColor = new(0, 0, 0, 0.5f);
    /// <summary>x to the right, y up (the usual drop shadow is down and right: (2, -2)).</summary>
    public Vector2 effectDistance = new(1, -1);
}
