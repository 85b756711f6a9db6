namespace Roomrise.Engine.Widgets;

/// <summary>How an image shows less than all of itself when its fill amount is below 1.</summary>
public enum FillMethod
{
    /// <summary>Cut from the side: origin 0 keeps the left part, 1 the right part.</summary>
    Horizontal,
    /// <summary>Cut from the top or bottom: origin 0 keeps the bottom part, 1 the top part.</summary>
    Vertical,
    /// <summary>A sweep around the centre starting at origin 0 bottom, 1 right, 2 top, 3 left.</summary>
    Radial360,
}
