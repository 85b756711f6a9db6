namespace Roomrise.Game.Ads;

/// <summary>
/// A line over every screen that says what just went wrong (a game's page that could not be opened): shown
/// at once, held for <see cref="HoldSeconds"/>, then faded out over <see cref="FadeSeconds"/>, on the program's
/// clock so a paused or frozen game still sees it go.
/// </summary>
public sealed class FadingNotice : Behaviour
{
    public const string PageNotOpened = "Could not open the game's page";
    public const float HoldSeconds = 2f, FadeSeconds = 1f;

    /// <summary>The live notice, if the program made one.</summary>
    public static FadingNotice? Instance;

    public Image? Plate;
    public Text? Line;
    private float shownAt;
    private Color plateColour, lineColour;

    protected override void Awake()
    {
        Instance = this;
        if (Plate is not null) plateColour = Plate.color;
        if (Line is not null) lineColour = Line.color;
    }

    /// <summary>Says <paramref name="text"/> on the live notice (nothing without one).</summary>
    public static void Say(string text)
    {
        if (Instance.IsAlive()) Instance!.Show(text);
    }

    public void Show(string text)
    {
        if (Plate is null || Line is null) return;
        Line.text = text;
        shownAt = Time.unscaledTime;
        Plate.gameObject.SetActive(true);
        Fade(1f);
    }

    protected override void Update()
    {
        if (Plate is null || !Plate.gameObject.activeSelf) return;
        float t = Time.unscaledTime - shownAt;
        if (t >= HoldSeconds + FadeSeconds) Plate.gameObject.SetActive(false);
        else Fade(t <= HoldSeconds ? 1f : 1f - (t - HoldSeconds) / FadeSeconds);
    }

    private void Fade(float opacity)
    {
        Plate!.color = plateColour.WithAlpha(plateColour.a * opacity);
        Line!.color = lineColour.WithAlpha(lineColour.a * opacity);
    }
}
