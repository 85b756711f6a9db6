
using System.Numerics;

namespace Roomrise.Game.Screens;

/// <summary>
/// Keeps the engine on the desktop's stored settings for the whole program: where the key bindings are stored,
/// the frame-rate mode and the text size, every frame (what the settings panel writes is in force at once; a
/// store deleted or edited under it too). One copy lives for the whole program.
/// </summary>
public sealed class DesktopPreferences : Behaviour
{
    public static DesktopPreferences? Instance;

    protected override void Awake()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        DesktopSettings.Apply(Engine);
    }

    protected override void Update() => DesktopSettings.Apply(Engine);
}

/// <summary>
/// A short line at the bottom of the screen when a gamepad is plugged in ("Controller connected") or out
/// ("Controller disconnected"), over every screen, for <see cref="ShownSeconds"/> of real time (also while the game
/// is paused). It takes no taps. One lives for the whole program, on a canvas of its own.
/// </summary>
public sealed class PadNotice : Behaviour
{
    public const string Connected = "Controller connected";
    public const string Disconnected = "Controller disconnected";
    public const string LabelName = "PadNotice";
    public const string CanvasName = "NoticeCanvas";
    public const float ShownSeconds = 2.5f;
    /// <summary>Over the pause screen.</summary>
    public const int SortingOrder = 40;

    public Text? Label;
    public GameObject? Box;
    /// <summary>The program's notice.</summary>
    public static PadNotice? Instance;
    private double shownFor;
    private GameEngine? engine;

    /// <summary>The line shown now, or null.</summary>
    public string? Shown => Box.IsAlive() && Box!.activeSelf ? Label?.text : null;

    /// <summary>The notice on a canvas of its own, kept across scene loads.</summary>
    public static PadNotice Build()
    {
        var canvas = WidgetFactory.CreateCanvas(CanvasName, SortingOrder, keepAcrossLoads: true);
        var notice = canvas.gameObject.AddComponent<PadNotice>();
        var box = WidgetFactory.CreateImage(LabelName + "Box", canvas.transform, new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(880, 120),
            new Color(0.08f, 0.08f, 0.1f, 0.88f), GameIcons.Panel(880, 120, 40));
        box.raycastTarget = false;
        notice.Label = WidgetFactory.CreateText(LabelName, box.transform, WidgetFactory.Center, Vector2.Zero, new Vector2(840, 100), "",
            TextStyle.BoldLabel(52, Color.white) with { Wrapping = false });
        notice.Box = box.gameObject;
        box.gameObject.SetActive(false);
        return notice;
    }

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        engine = GameEngine.Current;
        engine.PausedFrame += Tick;
    }

    protected override void OnDisable()
    {
        if (engine is not null) engine.PausedFrame -= Tick;
    }

    protected override void Update() => Tick();

    private void Tick()
    {
        if (engine is null) return;
        if (Input.padDisconnected) Show(Disconnected);
        else if (Input.padConnected) Show(Connected);
        else if (Box.IsAlive() && Box!.activeSelf)
        {
            shownFor += engine.RealFrameSeconds;
            if (shownFor >= ShownSeconds) Box.SetActive(false);
        }
    }

    private void Show(string line)
    {
        if (Label is not null) Label.text = line;
        Box?.SetActive(true);
        shownFor = 0;
        Log.Info(line);
    }
}
