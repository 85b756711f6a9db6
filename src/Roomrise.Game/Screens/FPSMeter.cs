using System.Globalization;

namespace Roomrise.Game.Screens;

/// <summary>
/// Shows the frames drawn a second, when asked to: the frames the host ran over the last half second of real
/// time. It counts on every frame, also while the game stands still (paused, or its time frozen), when the
/// window draws only a few frames a second: the label then says so.
/// </summary>
public sealed class FPSMeter : Behaviour
{
    public bool showFpsMeter = true;
    public Text? fpsMeter;
    /// <summary>The frames a second last shown (0 before the first frame that took any time).</summary>
    public float rate;
    /// <summary>The real time each count of frames spans.</summary>
    public const double CountSeconds = 0.5;

    private GameEngine? engine;
    private int frames, countedFrame = -1;
    private double seconds;
    private bool counted; // a whole count is done: the label shows it until the next

    protected override void OnEnable()
    {
        engine = GameEngine.Current;
        // paused, the engine runs no updates; it still draws, and calls this
        engine.PausedFrame += Count;
    }

    protected override void OnDisable()
    {
        if (engine is not null) engine.PausedFrame -= Count;
    }

    protected override void OnDestroy()
    {
        if (engine is not null) engine.PausedFrame -= Count;
    }

    protected override void Update() => Count();

    private void Count()
    {
        if (fpsMeter is null || engine is null) return;
        if (!showFpsMeter)
        {
            fpsMeter.gameObject.SetActive(false);
            return;
        }
        fpsMeter.gameObject.SetActive(true);
        // a frame that ends a pause is seen by both ways in: it counts once
        if (countedFrame == engine.FrameCount) return;
        countedFrame = engine.FrameCount;
        frames++;
        seconds += engine.RealFrameSeconds;
        if (seconds >= CountSeconds - 1e-9)
        {
            rate = (float)(frames / seconds);
            frames = 0;
            seconds = 0;
            counted = true;
        }
        else if (!counted && seconds > 0) rate = (float)(frames / seconds); // until the first whole count
        else if (!counted) return;
        fpsMeter.text = string.Format(CultureInfo.InvariantCulture, "{0:0.} fps", MathF.Round(rate, MidpointRounding.AwayFromZero));
    }
}
