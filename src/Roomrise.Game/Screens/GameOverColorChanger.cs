
namespace Roomrise.Game.Screens;

/// <summary>
/// Colours the level's tagged screen objects from the palette. In normal mode it colours the game-over
/// screen once, when it shows (every frame while it shows, once a level-up panel is set, so parts shown
/// later take the colours too). In crazy mode it starts a timer on its first frame that colours every shown
/// tagged object from a random palette (never the last one) every half second; with reduced motion no colour
/// flashes by: each screen (the running level, the revive offer, the game-over screen, the level-up panel)
/// takes one random palette, from the frame it shows, and keeps it while it shows. A label tagged for its
/// shadow takes the colour on its text as well as on its shadow.
/// </summary>
public sealed class GameOverColorChanger : Behaviour
{
    public List<GameObject> BackColorObjects = new();
    public List<GameObject> FrontColorObjects = new();
    public List<GameObject> SHadowChangeObjects = new();
    /// <summary>The level-up panel; only whether it is set matters here.</summary>
    public GameObject? LevelUpPanel;
    public bool happenOnce;
    public bool happenOnce2;

    // with reduced motion: the screen shown (-1 before the first frame) and the palette it keeps
    private int heldScreen = -1;
    private int heldPalette;

    protected override void Update()
    {
        if (!GameModeManager.CrazyModeActive)
        {
            var ui = UIManager.Instance;
            var panel = ui.IsAlive() ? ui!.GameOverPanel : null;
            if (!happenOnce && panel.IsAlive() && panel!.activeInHierarchy)
            {
                ColourShown(PlayerPrefs.GetInt(PlayerPrefsConstants.CURRENT_PALETTE));
                happenOnce = true;
            }
            if (LevelUpPanel.IsAlive()) happenOnce = false;
            return;
        }
        if (!happenOnce2)
        {
            InvokeRepeating(nameof(ColorChangerCrazyModeUI), 0.1f, 0.5f);
            happenOnce2 = true;
        }
    }

    public void ColorChangerCrazyModeUI()
    {
        // with reduced motion the timer only brings parts shown since in the screen's colours
        if (DesktopSettings.ReducedMotion) { if (heldScreen >= 0) ColourShown(heldPalette); }
        else ColourShown(GameRandom.Range(0, PaletteTable.Highest));
    }

    protected override void LateUpdate()
    {
        if (!GameModeManager.CrazyModeActive || !DesktopSettings.ReducedMotion) return;
        int screen = ShownScreen();
        if (screen != heldScreen)
        {
            heldScreen = screen;
            heldPalette = GameRandom.Range(0, PaletteTable.Highest);
            ColourShown(heldPalette);
        }
        // after every frame's work, so a screen (or a part of it) shown this frame is drawn in its colours at once
        else if (screen != 0) ColourShown(heldPalette);
    }

    /// <summary>Which of the level's full screens are shown, one bit each; 0 while the level runs under none.</summary>
    private int ShownScreen()
    {
        var ui = UIManager.Instance;
        static bool Shown(GameObject? o) => o.IsAlive() && o.activeInHierarchy;
        int shown = 0;
        if (ui.IsAlive() && Shown(ui.RevivePanel)) shown |= 1;
        if (ui.IsAlive() && Shown(ui.GameOverPanel)) shown |= 2;
        if (Shown(LevelUpPanel)) shown |= 4;
        return shown;
    }

    private void ColourShown(int index)
    {
        GameObject.FindGameObjectsWithTag(Tags.BackColor, BackColorObjects);
        GameObject.FindGameObjectsWithTag(Tags.FrontColor, FrontColorObjects);
        GameObject.FindGameObjectsWithTag(Tags.ShadowColor, SHadowChangeObjects);
        var palettes = GameManager.Instance.IsAlive() ? GameManager.Instance!.ColorPalettes : null;
        if (palettes is null || index < 0 || index >= palettes.Count) return;
        var palette = palettes[index];
        ScreenTint.Back(BackColorObjects, palette.BackgroundColor);
        ScreenTint.Front(FrontColorObjects, palette.ObstacleColor);
        foreach (var o in SHadowChangeObjects)
        {
            var shadow = o.GetComponent<Shadow>();
            // the shadow's opacity stays: a solid one in the text's colour would fill the gaps of its letters (the point of "!")
            if (shadow is not null) shadow.effectColor = palette.ObstacleColor.WithAlpha(shadow.effectColor.a);
            // a shadowed label is one object, tagged for its shadow: its text takes the same colour, or crazy
            // mode's random backgrounds would leave the title and the score in the starting palette's ink
            var text = o.GetComponent<Text>();
            if (text is not null) text.color = palette.ObstacleColor;
        }
    }
}
