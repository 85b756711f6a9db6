using System.Globalization;
using System.Numerics;

namespace Roomrise.Game.Replays;

/// <summary>
/// EXPORT on the watch screen (<see cref="ExportButtonName"/>): the replay being watched written as an animated PNG
/// (<see cref="ReplayExport"/>) into the data directory's exports folder, named by the date and the run's score. It is
/// played and drawn apart from the watch screen's own playback, which goes on meanwhile: a panel shows how far it has
/// come, with CANCEL (<see cref="CancelButtonName"/>), and where the picture went once it is done. Leaving the watch
/// screen cancels an export still running. The watch screen calls <see cref="Frame"/> once a frame.
/// </summary>
public sealed class ExportControls : Behaviour
{
    public const string ExportButtonName = "ExportReplayButton";
    public const string CancelButtonName = "ExportCancelButton";
    public const string PanelName = "ExportPanel";
    public const string MessageName = "ExportMessage";
    /// <summary>How long the line saying where the picture went (or why it did not) stays; a cancel's, a moment.</summary>
    public const double MessageSeconds = 12, CancelledSeconds = 3;
    /// <summary>How much of each of the game's frames the export may take to play its replay on (the rest is drawn on workers).</summary>
    public static readonly TimeSpan FrameBudget = TimeSpan.FromMilliseconds(6);

    private static readonly Color Strip = new(0f, 0f, 0f, 0.7f);
    private static readonly Color Ink = Color.white;
    private static readonly Color Bar = new(0.93f, 0.2f, 0.2f);

    private GameEngine? host;
    private Func<Replay?> replayOf = () => null;
    private Button? exportButton, cancelButton;
    private GameObject? panel, barTrack;
    private Image? fill;
    private Text? message;
    private Task<GlyphAtlas>? font;
    private ReplayExport? export;
    private double shownFor = -1, showFor;

    /// <summary>An export is being prepared or written.</summary>
    public bool Busy => font is not null || export is not null;
    /// <summary>The export being written, if one is.</summary>
    public ReplayExport? Running => export;
    /// <summary>Where the last export went (a full path), once one was done.</summary>
    public string? LastPath { get; private set; }

    /// <summary>The button and the panel, on the watch screen's canvas; <paramref name="replay"/> gives the replay being watched.</summary>
    public static ExportControls Build(Transform canvas, GameEngine host, Func<Replay?> replay)
    {
        var controls = canvas.gameObject.AddComponent<ExportControls>();
        controls.host = host;
        controls.replayOf = replay;
        controls.exportButton = WidgetFactory.CreateButton(ExportButtonName, canvas, new Vector2(1f, 1f), new Vector2(-170f, -230f), new Vector2(300f, 96f),
            Ink, "EXPORT", TextStyle.BoldLabel(50, Color.black));
        controls.exportButton.onClick.AddListener(controls.BeginExport);
        // nowhere to put the picture (a run with no data directory): no button
        controls.exportButton.gameObject.SetActive(host.Options.DataDirectory is not null);

        var box = WidgetFactory.CreateImage(PanelName, canvas, new Vector2(0.5f, 1f), new Vector2(0f, -420f), new Vector2(1000f, 210f), Strip);
        controls.panel = box.gameObject;
        controls.message = WidgetFactory.CreateText(MessageName, box.transform, WidgetFactory.Center, new Vector2(-120f, 25f), new Vector2(720f, 150f), "",
            new TextStyle(34, Ink) { RaycastTarget = false, Bold = true });
        var track = WidgetFactory.CreateImage("ExportProgress", box.transform, WidgetFactory.Center, new Vector2(-120f, -60f), new Vector2(700f, 24f), new Color(1f, 1f, 1f, 0.25f));
        track.raycastTarget = false;
        controls.barTrack = track.gameObject;
        controls.fill = WidgetFactory.CreateImage("ExportProgressFill", track.transform, WidgetFactory.Center, Vector2.Zero, new Vector2(700f, 24f), Bar);
        controls.fill.raycastTarget = false;
        controls.fill.fillMethod = FillMethod.Horizontal;
        controls.fill.fillAmount = 0f;
        controls.cancelButton = WidgetFactory.CreateButton(CancelButtonName, box.transform, WidgetFactory.Center, new Vector2(350f, 0f), new Vector2(240f, 120f),
            Ink, "CANCEL", TextStyle.BoldLabel(48, Color.black));
        controls.cancelButton.onClick.AddListener(controls.Cancel);
        controls.panel.SetActive(false);
        return controls;
    }

    /// <summary>EXPORT: the font is made ready on a worker, then the export starts (at the next frame that finds it ready).</summary>
    public void BeginExport()
    {
        if (Busy || host?.Options.DataDirectory is null || replayOf() is null) return;
        var load = ReplayExport.LoadFont;
        font = Task.Run(() =>
        {
            // whatever keeps the window's font from being had here, the texts are drawn in the plain one
            try { return load() ?? GlyphAtlas.BuiltIn; }
            catch (Exception) { return GlyphAtlas.BuiltIn; }
        });
        Show("EXPORTING", progress: 0f, cancellable: true);
        Log.Info("replay export started");
    }

    /// <summary>CANCEL: the export stops and no picture is left.</summary>
    public void Cancel()
    {
        if (!Busy) return;
        bool started = export is not null;
        Stop();
        Show("EXPORT CANCELLED", progress: null, cancellable: false, seconds: CancelledSeconds);
        Log.Info(started ? "replay export cancelled" : "replay export cancelled before it started");
    }

    /// <summary>Once a frame, from the watch screen: plays the export's replay on within the frame's budget and shows how far it is.</summary>
    public void Frame(double realSeconds)
    {
        if (font is { IsCompleted: true } ready)
        {
            font = null;
            BeginWith(ready.Result);
        }
        if (export is { } running)
        {
            running.Advance(FrameBudget);
            switch (running.Status)
            {
                case ReplayExport.State.Running:
                    Show($"EXPORTING {(int)(running.Progress * 100)}%", running.Progress, cancellable: true);
                    break;
                case ReplayExport.State.Done:
                    LastPath = running.Path;
                    Stop();
                    Show("SAVED TO\n" + LastPath, progress: null, cancellable: false);
                    Log.Info(string.Create(CultureInfo.InvariantCulture, $"replay exported: {LastPath}, {running.Written} frames, {running.Bytes} bytes, in {running.Elapsed.TotalSeconds:0.0} s"));
                    break;
                case ReplayExport.State.Failed:
                    Stop();
                    Show("EXPORT FAILED\n" + running.Failure, progress: null, cancellable: false);
                    Log.Error($"replay export failed: {running.Failure}");
                    break;
                default:
                    Stop();
                    break;
            }
        }
        if (shownFor >= 0 && !Busy)
        {
            shownFor += realSeconds;
            if (shownFor >= showFor) Hide();
        }
    }

    private void BeginWith(GlyphAtlas atlas)
    {
        var replay = replayOf();
        var dir = host?.Options.DataDirectory;
        if (replay is null || dir is null) { Hide(); return; }
        try
        {
            export = new ReplayExport(replay, ReplayExport.NewPath(dir, replay, DateTime.Now), atlas);
            if (atlas.Source is null) Log.Info("replay export: no TrueType font found; its texts are drawn in a plain built-in font");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Show("EXPORT FAILED\n" + e.Message, progress: null, cancellable: false);
            Log.Error($"replay export could not start: {e.Message}");
        }
    }

    /// <summary>Ends the export being prepared or written (cancelled when still running).</summary>
    private void Stop()
    {
        font = null;
        var running = export;
        export = null;
        running?.Dispose();
    }

    private void Show(string text, float? progress, bool cancellable, double seconds = MessageSeconds)
    {
        showFor = seconds;
        if (panel is null || message is null) return;
        panel.SetActive(true);
        if (message.text != text) message.text = text;
        barTrack?.SetActive(progress is not null);
        if (fill is not null && progress is { } p) fill.fillAmount = p;
        cancelButton?.gameObject.SetActive(cancellable);
        exportButton?.gameObject.SetActive(!cancellable && host?.Options.DataDirectory is not null);
        shownFor = cancellable ? -1 : 0;
    }

    private void Hide()
    {
        panel?.SetActive(false);
        shownFor = -1;
    }

    /// <summary>The watch screen is left (or its scene goes): an export still running goes with it, and writes nothing.</summary>
    protected override void OnDestroy()
    {
        if (!Busy) return;
        Stop();
        Log.Info("replay export cancelled");
    }
}
