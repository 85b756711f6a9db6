using System.Globalization;

namespace Roomrise.Game.Screens;

/// <summary>Shows the frame rate, smoothed over the last few dozen frames, when asked to.</summary>
public sealed class FPSMeter : Behaviour
{
    public bool showFpsMeter = true;
    public Text? fpsMeter;
    /// <summary>The smoothed frame time.</summary>
    public float deltaTime;

    protected override void Update()
    {
        if (fpsMeter is null) return;
        if (!showFpsMeter)
        {
            fpsMeter.gameObject.SetActive(false);
            return;
        }
        fpsMeter.gameObject.SetActive(true);
        deltaTime += (Time.deltaTime - deltaTime) * 0.1f;
        // frozen (time scale 0) the frame time reads 0 and the rate climbs without bound
        float rate = 1f / deltaTime;
        fpsMeter.text = string.Format(CultureInfo.InvariantCulture, "{0:0.} fps", MathF.Round(rate, MidpointRounding.AwayFromZero));
    }
}
