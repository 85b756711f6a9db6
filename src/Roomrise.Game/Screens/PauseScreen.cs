using System.Numerics;

namespace Roomrise.Game.Screens;

/// <summary>
/// The level's pause screen, on a canvas of its own over the level and its other screens: the level dimmed,
/// a card in the palette's colours with "PAUSED", RESUME and MENU. Its canvas takes taps while the game
/// stands still, as every other canvas then takes none.
/// </summary>
public static class PauseScreen
{
    // object names are part of the command line's interface (click NAME) and listed in the README
    public const string ResumeButtonName = "PauseResumeButton";
    public const string MenuButtonName = "PauseMenuButton";
    public const string CanvasName = "PauseCanvas";
    public const string PanelName = "PausePanel";

    /// <summary>The scene MENU goes to (the level's own scene again where a test registers no menu).</summary>
    public const string MenuSceneName = "MenuScene";

    /// <summary>Over the level's labels, the tutorial's windows and the end-of-run screens.</summary>
    public const int SortingOrder = 20;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static PauseMenu Build(PaletteData palette, GameObject player)
    {
        var canvas = WidgetFactory.CreateCanvas(CanvasName, SortingOrder);
        canvas.takesTapsWhilePaused = true;
        var menu = canvas.gameObject.AddComponent<PauseMenu>();

        // the dimming also takes every tap meant for what lies under it
        var panel = WidgetFactory.CreateImage(PanelName, canvas.transform, Centre, Vector2.Zero, new Vector2(4000, 4000), new Color(0f, 0f, 0f, 0.55f));
        var back = palette.BackgroundColor;
        var ink = palette.ObstacleColor;
        var card = new Vector2(760, 900);
        WidgetFactory.CreateImage("PauseCardFrame", panel.transform, Centre, Vector2.Zero, card, ink, GameIcons.Panel(card.X, card.Y, 60));
        WidgetFactory.CreateImage("PauseCard", panel.transform, Centre, Vector2.Zero, card - new Vector2(24, 24), back, GameIcons.Panel(card.X - 24, card.Y - 24, 48));
        WidgetFactory.CreateText("PausedText", panel.transform, Centre, new Vector2(0, 250), new Vector2(700, 180), "PAUSED",
            TextStyle.BoldLabel(120, ink).WithShadow(new Vector2(0, -10), ink.WithAlpha(0.3f)));

        var resume = Button(panel.transform, ResumeButtonName, "RESUME", new Vector2(0, 20), new Vector2(640, 170), 76, back, ink, GameIcons.Play);
        resume.onClick.AddListener(menu.Resume);
        var toMenu = Button(panel.transform, MenuButtonName, "MENU", new Vector2(0, -220), new Vector2(460, 140), 60, back, ink, GameIcons.Home);
        toMenu.onClick.AddListener(menu.GoToMenu);

        menu.Panel = panel.gameObject;
        menu.Player = player;
        panel.gameObject.SetActive(false);
        return menu;
    }

    /// <summary>An ink frame around a face of the background colour, with an ink icon and label.</summary>
    private static Button Button(Transform parent, string name, string text, Vector2 at, Vector2 size, int fontSize, Color back, Color ink, Sprite icon)
    {
        const float border = 12;
        float radius = size.Y * 0.3f;
        var frame = WidgetFactory.CreateImage(name, parent, Centre, at, size, ink, GameIcons.Panel(size.X, size.Y, radius));
        var button = frame.gameObject.AddComponent<Button>();
        var face = WidgetFactory.CreateImage(name + "Face", frame.transform, Centre, Vector2.Zero, size - new Vector2(2 * border, 2 * border), back,
            GameIcons.Panel(size.X - 2 * border, size.Y - 2 * border, radius - border));
        face.raycastTarget = false;
        float iconSize = size.Y * 0.5f, iconX = -size.X / 2 + size.Y * 0.55f;
        var mark = WidgetFactory.CreateImage(name + "Icon", frame.transform, Centre, new Vector2(iconX, 0), new Vector2(iconSize, iconSize), ink, icon);
        mark.preserveAspect = true;
        mark.raycastTarget = false;
        float labelLeft = iconX + iconSize * 0.6f, labelRight = size.X / 2 - size.Y * 0.3f;
        var label = WidgetFactory.CreateText(name + "Label", frame.transform, Centre, new Vector2((labelLeft + labelRight) / 2, 0),
            new Vector2(labelRight - labelLeft, fontSize * 1.3f), text, TextStyle.BoldLabel(fontSize, ink));
        label.raycastTarget = false;
        return button;
    }
}

/// <summary>
/// Pauses a run in play: Esc or a gamepad's Start (or the keys bound to pause instead), a gamepad unplugged, or the
/// window losing the focus, stop the game (one of the
/// engine's pause reasons, so the tutorial's freezes and an ad's pause keep their own meaning) and show the
/// pause screen. Only RESUME, Esc or Start again go on: the focus coming back does not, so the character is
/// never killed mid-jump by a game that started again unseen.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    /// <summary>The engine pause reason of the pause screen.</summary>
    public const string Reason = "pause screen";

    public GameObject? Panel;
    /// <summary>The character: a run is in play while it is shown.</summary>
    public GameObject? Player;
    private GameEngine? engine;
    private int resumedOnFrame = -1;

    public bool IsShown => Panel.IsAlive() && Panel.activeSelf;

    protected override void OnEnable()
    {
        engine = GameEngine.Current;
        engine.PausedFrame += WhilePaused;
    }

    protected override void OnDisable()
    {
        if (engine is not null) engine.PausedFrame -= WhilePaused;
    }

    protected override void OnDestroy()
    {
        if (engine is null) return;
        engine.PausedFrame -= WhilePaused;
        // a pause screen that goes away takes its pause with it
        engine.SetPaused(Reason, false);
    }

    protected override void Update()
    {
        // the key that resumed this very frame must not pause again
        if (PausePressed() && RunInPlay() && resumedOnFrame != Time.frameCount) Pause();
        // a pad unplugged in the middle of a run: its player can no longer play it
        else if (Input.padDisconnected && RunInPlay()) Pause();
    }

    private void WhilePaused()
    {
        if (engine is null) return;
        if (engine.IsPausedFor(Reason))
        {
            if (PausePressed()) Resume();
        }
        else if (engine.IsPausedFor(GameEngine.WindowFocusPause) && RunInPlay()) Pause();
    }

    /// <summary>Stops the run and shows the pause screen.</summary>
    public void Pause()
    {
        if (engine is null || engine.IsPausedFor(Reason)) return;
        engine.SetPaused(Reason, true);
        Panel?.SetActive(true);
        Log.Info("run paused");
    }

    /// <summary>RESUME: hides the pause screen and lets the run go on (unless something else still pauses it).</summary>
    public void Resume()
    {
        if (engine is null || !engine.IsPausedFor(Reason)) return;
        engine.SetPaused(Reason, false);
        Panel?.SetActive(false);
        resumedOnFrame = Time.frameCount;
        Log.Info("run resumed");
    }

    /// <summary>MENU: leaves the run for the menu scene.</summary>
    public void GoToMenu()
    {
        Resume();
        if (engine is not null && engine.Scenes.Any(s => s.Name == PauseScreen.MenuSceneName)) SceneManager.LoadScene(PauseScreen.MenuSceneName);
        else SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }

    /// <summary>A key of the pause binding: Esc or a gamepad's Start, unless the player bound others.</summary>
    private static bool PausePressed() => Input.PausePressed;

    /// <summary>A run is in play while the character is there, no end-of-run screen shows and no ad holds the game.</summary>
    private bool RunInPlay()
    {
        if (engine is null || !Player.IsAlive() || !Player.activeInHierarchy) return false;
        var ui = UIManager.Instance;
        if (ui.IsAlive() && (Shown(ui.GameOverPanel) || Shown(ui.RevivePanel))) return false;
        // a shown ad pauses under the unnamed reason: the game is already held, by something else
        return !engine.IsPausedFor("");
    }

    private static bool Shown(GameObject? go) => go.IsAlive() && go.activeInHierarchy;
}
