using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Roomrise.Game.Replays;

/// <summary>
/// The watch screen: a replay played in an engine of its own (<see cref="ReplayPlayer"/>) and shown in this engine's
/// place, with a "REPLAY" mark, a progress bar and the run's time, and its controls: pause and resume
/// (<see cref="PauseButtonName"/>, Space, the pad's A), double speed (<see cref="SpeedButtonName"/>), skip to the end
/// (<see cref="SkipButtonName"/>) and leave (<see cref="ExitButtonName"/>, Esc, the pad's B), which goes back to the
/// screen it was opened on, as that screen was. While it shows, this engine stands still (paused for
/// <see cref="PauseReason"/>); only the controls take taps.
/// </summary>
public sealed class ReplayWatch : Behaviour
{
    public const string CanvasName = "ReplayWatchCanvas";
    public const string ExitButtonName = "ReplayExitButton";
    public const string PauseButtonName = "ReplayPauseButton";
    public const string SpeedButtonName = "ReplaySpeedButton";
    public const string SkipButtonName = "ReplaySkipButton";
    public const string MarkName = "ReplayMark";
    public const string ProgressName = "ReplayProgress";
    public const string MarkText = "REPLAY";
    /// <summary>Why the engine under the watch screen stands still.</summary>
    public const string PauseReason = "replay";
    /// <summary>Over everything of the engine that opened it, the test ad's canvases too.</summary>
    public const int SortingOrder = 32100;
    /// <summary>How long the end-of-run screen goes on after the recording's last frame.</summary>
    public const double TailSeconds = 3.0;
    /// <summary>Skipping plays this long of the run's frames per shown frame, so the window keeps drawing.</summary>
    private static readonly TimeSpan SkipSlice = TimeSpan.FromMilliseconds(12);
    private const int MostFramesPerShownFrame = 16;

    private static readonly Color Strip = new(0f, 0f, 0f, 0.55f);
    private static readonly Color Ink = Color.white;
    private static readonly Color Mark = new(0.93f, 0.2f, 0.2f);

    private GameEngine? host;
    private ReplayPlayer? player;
    private Action? onLeave;
    private Action<ReplayResult>? onEnd;
    private ShownEngine? shown;
    private double budget, tail;
    private bool paused, skipping, fast, endReported, left;
    private Image? fill;
    private Text? clock, pauseLabel, speedLabel;
    private GameObject? dot;
    private ExportControls? exporting;
    private double blink;

    /// <summary>The open watch screen of the current engine, or null.</summary>
    public static ReplayWatch? Open => GameEngine.CurrentOrNull?.FindObjectOfType<ReplayWatch>();

    public ReplayPlayer? Player => player;
    public bool IsPaused => paused;
    public bool IsFast => fast;
    public bool IsSkipping => skipping;

    /// <summary>
    /// Opens the watch screen over the current scene and starts the replay. <paramref name="onLeave"/> runs once it is
    /// left (after this engine runs again); <paramref name="onEnd"/> once the playback reached the recording's end.
    /// </summary>
    public static ReplayWatch Show(Replay replay, Action? onLeave = null, Action<ReplayResult>? onEnd = null)
    {
        var engine = GameEngine.Current;
        var canvas = WidgetFactory.CreateCanvas(CanvasName, SortingOrder);
        canvas.takesTapsWhilePaused = true;
        var watch = canvas.gameObject.AddComponent<ReplayWatch>();
        watch.host = engine;
        watch.onLeave = onLeave;
        watch.onEnd = onEnd;
        watch.BuildControls(canvas.transform);
        watch.exporting = ExportControls.Build(canvas.transform, engine, () => watch.player?.Replay);
        watch.player = new ReplayPlayer(replay, engine.Platform.TextMeasurer);
        watch.shown = new ShownEngine(watch.player.Engine, SortingOrder);
        engine.Shown = watch.shown;
        engine.SetPaused(PauseReason, true);
        engine.PausedFrame += watch.Frame;
        watch.Refresh();
        Log.Info($"replay watched: {replay.ModeName} run of Roomrise {replay.BuildVersion}, score {replay.Score}, {replay.Frames.Count} frames");
        return watch;
    }

    // ---------------------------------------------------------------- controls

    private void BuildControls(Transform canvas)
    {
        var top = new Vector2(0f, 1f);
        var markBox = WidgetFactory.CreateImage(MarkName, canvas, top, new Vector2(170f, -230f), new Vector2(300f, 96f), Strip);
        markBox.raycastTarget = false;
        dot = WidgetFactory.CreateShape("ReplayMarkDot", markBox.transform, new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(36f, 36f), Mark, sprite: BuiltinSprites.Circle).gameObject;
        dot.GetComponent<Image>()!.raycastTarget = false;
        WidgetFactory.CreateText("ReplayMarkText", markBox.transform, WidgetFactory.Center, new Vector2(28f, 0f), new Vector2(220f, 90f), MarkText,
            TextStyle.BoldLabel(58, Ink) with { RaycastTarget = false });

        var bottom = new Vector2(0.5f, 0f);
        var strip = WidgetFactory.CreateImage("ReplayControls", canvas, bottom, new Vector2(0f, 150f), new Vector2(Canvas.DefaultReferenceResolution.X, 300f), Strip);
        // the strip takes the taps that miss a button, so none reaches the screen underneath
        var track = WidgetFactory.CreateImage(ProgressName, strip.transform, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(960f, 22f), new Color(1f, 1f, 1f, 0.25f));
        track.raycastTarget = false;
        fill = WidgetFactory.CreateImage("ReplayProgressFill", track.transform, WidgetFactory.Center, Vector2.Zero, new Vector2(960f, 22f), Mark);
        fill.raycastTarget = false;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        clock = WidgetFactory.CreateText("ReplayClock", strip.transform, new Vector2(0.5f, 1f), new Vector2(0f, -95f), new Vector2(600f, 60f), "0:00 / 0:00",
            new TextStyle(44, Ink) { RaycastTarget = false });

        pauseLabel = ControlButton(strip.transform, PauseButtonName, "PAUSE", -375f, TogglePause);
        speedLabel = ControlButton(strip.transform, SpeedButtonName, "2x", -125f, ToggleSpeed);
        ControlButton(strip.transform, SkipButtonName, "SKIP", 125f, Skip);
        var exit = ControlButton(strip.transform, ExitButtonName, "EXIT", 375f, Leave);
        // Esc and the pad's B press it, as they press every screen's back button
        exit.transform.parent!.gameObject.GetComponent<Button>()!.closesPanel = true;
    }

    private static Text ControlButton(Transform parent, string name, string label, float x, Action onClick)
    {
        var button = WidgetFactory.CreateButton(name, parent, new Vector2(0.5f, 0f), new Vector2(x, 95f), new Vector2(230f, 120f), Ink, label, TextStyle.BoldLabel(54, Color.black));
        button.onClick.AddListener(onClick);
        return button.GetComponentInChildren<Text>()!;
    }

    /// <summary>PAUSE / PLAY: the replay stands still or goes on.</summary>
    public void TogglePause()
    {
        if (player is null) return;
        paused = !paused;
        Refresh();
    }

    /// <summary>2x / 1x: the run at twice its speed, or as it was.</summary>
    public void ToggleSpeed()
    {
        fast = !fast;
        Refresh();
    }

    /// <summary>SKIP: to the end of the run, as fast as the window lets it draw on.</summary>
    public void Skip()
    {
        if (player is null || player.AtEnd) return;
        skipping = true;
        paused = false;
        Refresh();
    }

    /// <summary>EXIT: closes the watch screen; the screen it was opened on goes on as it was.</summary>
    public void Leave()
    {
        if (left) return;
        left = true;
        var engine = host;
        if (engine is not null)
        {
            engine.PausedFrame -= Frame;
            if (ReferenceEquals(engine.Shown, shown)) engine.Shown = null;
            engine.SetPaused(PauseReason, false);
        }
        player?.Dispose();
        player = null;
        Destroy(gameObject);
        Log.Info("replay left");
        onLeave?.Invoke();
    }

    protected override void OnDestroy()
    {
        // a scene load takes the screen away: the replay and the pause go with it
        if (!left) Leave();
    }

    // ---------------------------------------------------------------- each frame (this engine stands still meanwhile)

    private void Frame()
    {
        var engine = host;
        if (engine is null || player is null || left) return;
        double real = engine.RealFrameSeconds;
        if (!engine.Focus().Awake && (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.GamepadA))) TogglePause();
        if (player is null) return;
        exporting?.Frame(real);
        bool away = engine.IsPausedFor(GameEngine.WindowFocusPause);

        if (!player.AtEnd && !paused && !away)
        {
            if (skipping)
            {
                var watch = Stopwatch.StartNew();
                while (!player.AtEnd && watch.Elapsed < SkipSlice) player.StepFrame();
            }
            else
            {
                budget += real * (fast ? 2 : 1);
                int ran = 0;
                while (!player.AtEnd && ran < MostFramesPerShownFrame && budget + 1e-9 >= player.Replay.Frames[player.FramesPlayed].Seconds)
                {
                    budget -= player.Replay.Frames[player.FramesPlayed].Seconds;
                    player.StepFrame();
                    ran++;
                }
                // far behind (a stall, a slow machine): the replay goes on from here rather than racing to catch up
                if (ran == MostFramesPerShownFrame) budget = 0;
            }
        }
        if (player.AtEnd)
        {
            skipping = false;
            if (!endReported)
            {
                endReported = true;
                onEnd?.Invoke(player.Result);
            }
            // the end-of-run screen goes on a little, as it did
            if (!paused && !away && tail < TailSeconds)
            {
                double step = Math.Min(real * (fast ? 2 : 1), FrameTiming.MaxFrameSeconds);
                tail += step;
                player.StepIdle(step);
            }
        }
        blink += real;
        Refresh();
    }

    private void Refresh()
    {
        if (player is null) return;
        if (fill is not null) fill.fillAmount = player.FrameCount == 0 ? 1f : player.FramesPlayed / (float)player.FrameCount;
        if (clock is not null)
        {
            var text = $"{Minutes(player.SecondsPlayed)} / {Minutes(totalSeconds ??= player.Replay.Seconds)}";
            if (clock.text != text) clock.text = text;
        }
        SetText(pauseLabel, paused ? "PLAY" : "PAUSE");
        SetText(speedLabel, fast ? "1x" : "2x");
        // the mark's dot blinks while the replay plays
        dot?.SetActive(paused || player.AtEnd || (int)(blink * 2) % 2 == 0);
        // an export goes on while the replay stands still: the window does not slow down meanwhile
        if (shown is not null) shown.StandsStill = (paused || (player.AtEnd && tail >= TailSeconds)) && exporting is not { Busy: true };
    }

    private double? totalSeconds;

    private static void SetText(Text? label, string text)
    {
        if (label is not null && label.text != text) label.text = text;
    }

    private static string Minutes(double seconds)
    {
        int s = (int)Math.Floor(seconds + 1e-6);
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }
}

internal static class ReplayWatchFocus
{
    /// <summary>The engine's keyboard focus (Space presses the focused button once it shows, so it does not also pause).</summary>
    public static FocusNavigator Focus(this GameEngine engine) => engine.GetSystem<WidgetSystem>().Focus;
}
