
namespace Roomrise.Game.Screens;

/// <summary>
/// The settings panel's desktop rows: full screen, reduced motion and the frame rate. Like the menu's three
/// toggles they have no handlers: each frame writes their state to the store (1 on, 0 off) and applies it. The
/// window's own full-screen key (F11) flips the window too; the toggle then follows the window. It sits on
/// an object that is always shown (the menu's manager), since the panel is hidden most of the time.
/// </summary>
public sealed class DesktopSettingsPanel : Behaviour
{
    public Toggle? FullScreenToggle;
    public Toggle? ReducedMotionToggle;
    public Toggle? FrameRateToggle;

    private bool fullScreenShown;

    /// <summary>The frame-rate labels it switches.</summary>
    public List<FPSMeter> Meters = new();

    protected override void Start()
    {
        FullScreenToggle?.SetIsOnWithoutNotify(Screen.fullScreen);
        fullScreenShown = Screen.fullScreen;
        ReducedMotionToggle?.SetIsOnWithoutNotify(DesktopSettings.ReducedMotion);
        FrameRateToggle?.SetIsOnWithoutNotify(DesktopSettings.ShowFrameRate);
    }

    protected override void Update()
    {
        if (FullScreenToggle is not null)
        {
            if (Screen.fullScreen != fullScreenShown) FullScreenToggle.SetIsOnWithoutNotify(Screen.fullScreen);
            Screen.fullScreen = fullScreenShown = FullScreenToggle.isOn;
            PlayerPrefs.SetInt(PlayerPrefsConstants.FULL_SCREEN, FullScreenToggle.isOn ? 1 : 0);
        }
        if (ReducedMotionToggle is not null) PlayerPrefs.SetInt(PlayerPrefsConstants.REDUCED_MOTION, ReducedMotionToggle.isOn ? 1 : 0);
        if (FrameRateToggle is not null)
        {
            PlayerPrefs.SetInt(PlayerPrefsConstants.SHOW_FRAME_RATE, FrameRateToggle.isOn ? 1 : 0);
            foreach (var meter in Meters) meter.showFpsMeter = FrameRateToggle.isOn;
        }
    }
}
