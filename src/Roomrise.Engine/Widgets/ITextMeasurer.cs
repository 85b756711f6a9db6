namespace Roomrise.Engine.Widgets;

/// <summary>Sizes of text in a font, in the units of the font size (reference pixels on a canvas).</summary>
public interface ITextMeasurer
{
    /// <summary>The width of one line of text.</summary>
    float Width(string text, float fontSize, bool bold);
    /// <summary>The distance from one line's top to the next line's top.</summary>
    float LineHeight(float fontSize);
}
