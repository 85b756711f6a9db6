namespace Roomrise.Engine.Widgets;

/// <summary>
/// Text sizes without a font: close to a plain sans-serif, so layouts made headless (tests, the headless
/// host) break lines and place labels about as the window does. The window replaces it with the real font.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float Width(string text, float fontSize, bool bold)
    {
        float w = 0;
        foreach (char c in text) w += Advance(c);
        return w * fontSize * (bold ? 1.06f : 1f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.15f;

    private static float Advance(char c)
    {
        if (c is ' ' or 'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '!' or '\'' or '|') return 0.3f;
        if (c is 'm' or 'w' or 'M' or 'W') return 0.85f;
        if (char.IsUpper(c) || char.IsDigit(c)) return 0.64f;
        return 0.56f;
    }
}
