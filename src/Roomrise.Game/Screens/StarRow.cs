using System.Numerics;

namespace Roomrise.Game.Screens;

/// <summary>
/// Lays out the game-over screen's star row, left to right and centred as a whole: the star, the banked
/// total, a gap, then " + " and the run's stars. Each label is given the width of its text, so the row reads
/// "128  + 3" at any count while both numbers count; once the run's stars are counted in and their label is
/// hidden, the star and the total alone are centred. It is laid out again only when a text or that changes.
/// </summary>
public sealed class StarRow : Behaviour
{
    public RectTransform? Icon;
    public Text? Total;
    public Text? Collected;
    /// <summary>Between the star and the total, and between the total and " + ", in reference pixels.</summary>
    public float IconGap = 28f, NumberGap = 36f;
    /// <summary>Where the middle of the row sits, in its parent's reference pixels.</summary>
    public float CentreX;

    private string? laidTotal, laidCollected;
    private bool laidWithCollected;

    // laid out the moment the row is shown, so its first drawn frame already reads right
    protected override void OnEnable() => Layout();

    protected override void LateUpdate()
    {
        // the labels are rewritten with the same string while their numbers stand still
        if (Total is not null && Collected is not null
            && (!ReferenceEquals(Total.text, laidTotal) || !ReferenceEquals(Collected.text, laidCollected) || Collected.enabled != laidWithCollected))
            Layout();
    }

    /// <summary>Places the star and both labels for their texts now.</summary>
    public void Layout()
    {
        if (Icon is null || Total is null || Collected is null) return;
        laidTotal = Total.text;
        laidCollected = Collected.text;
        laidWithCollected = Collected.enabled;
        float icon = Icon.sizeDelta.X, total = Total.preferredWidth, collected = Collected.preferredWidth;
        float width = icon + IconGap + total + (laidWithCollected ? NumberGap + collected : 0f);
        float left = CentreX - width / 2f;
        Place(Icon, left, icon);
        Place(Total.rectTransform!, left + icon + IconGap, total);
        Place(Collected.rectTransform!, left + icon + IconGap + total + NumberGap, collected);
    }

    /// <summary>Puts a centre-pivoted rectangle so its left edge is at <paramref name="left"/>, <paramref name="width"/> wide.</summary>
    private static void Place(RectTransform rect, float left, float width)
    {
        rect.sizeDelta = new Vector2(width, rect.sizeDelta.Y);
        rect.anchoredPosition = new Vector2(left + width * rect.pivot.X, rect.anchoredPosition.Y);
    }
}
