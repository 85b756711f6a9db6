using System.Globalization;

namespace Roomrise.Game.Gameplay;

/// <summary>Writes a number into a label every frame, making a new string only when the number changes.</summary>
internal sealed class NumberLabel
{
    private readonly string prefix;
    private int shown;
    private string? text;

    public NumberLabel(string prefix = "") => this.prefix = prefix;

    public void Show(Text? label, int value)
    {
        if (label is null) return;
        if (text is null || value != shown)
        {
            shown = value;
            text = prefix + value.ToString(CultureInfo.InvariantCulture);
        }
        label.text = text;
    }
}
