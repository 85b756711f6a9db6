
namespace Roomrise.Game.Progression;

/// <summary>
/// The desktop's own settings, read from the store at the moment they are needed. A missing key is the default;
/// so is a value out of its range, which is refused (a volume that is no number from 0 to 1, a frame-rate mode
/// no mode has).
/// </summary>
public static class DesktopSettings
{
    public static bool FullScreen => PlayerPrefs.GetInt(PlayerPrefsConstants.FULL_SCREEN) == 1;
    public static bool ReducedMotion => PlayerPrefs.GetInt(PlayerPrefsConstants.REDUCED_MOTION) == 1;
    public static bool ShowFrameRate => PlayerPrefs.GetInt(PlayerPrefsConstants.SHOW_FRAME_RATE) == 1;
    public static bool LargeText => PlayerPrefs.GetInt(PlayerPrefsConstants.LARGE_TEXT) == 1;

    /// <summary>How much larger the labels are with larger text on.</summary>
    public const float LargeTextScale = 1.25f;

    /// <summary>The widgets' text scale the setting asks for.</summary>
    public static float TextScale => LargeText ? LargeTextScale : 1f;

    /// <summary>The music's volume, 0 to 1 (1 when missing or out of range).</summary>
    public static float MusicVolume => Volume(PlayerPrefsConstants.MUSIC_VOLUME);

    /// <summary>The sound effects' volume, 0 to 1 (1 when missing or out of range).</summary>
    public static float SfxVolume => Volume(PlayerPrefsConstants.SFX_VOLUME);

    /// <summary>A stored volume, or 1 (full) when there is none or it is no number from 0 to 1.</summary>
    public static float Volume(string key)
    {
        float v = PlayerPrefs.GetFloat(key, 1f);
        return float.IsFinite(v) && v >= 0f && v <= 1f ? v : 1f;
    }

    /// <summary>The frame-rate mode: the stored one, or the display's rate with sync when missing or unknown.</summary>
    public static FrameRateMode FrameRate
    {
        get
        {
            int stored = PlayerPrefs.GetInt(PlayerPrefsConstants.FRAME_RATE_MODE);
            // the modes are numbered from 0 without a gap (asking the enum compiles a generic method at run time)
            return stored >= (int)FrameRateMode.Display && stored <= (int)FrameRateMode.Unlimited ? (FrameRateMode)stored : FrameRateMode.Display;
        }
    }

    /// <summary>The labels of the frame-rate modes, in their stored order.</summary>
    public static readonly string[] FrameRateLabels = { "VSYNC", "60 FPS", "120 FPS", "UNLIMITED" };

    /// <summary>Where the engine's bindings are stored, and the settings the engine follows each frame (frame rate, text size).</summary>
    public static void Apply(GameEngine engine)
    {
        engine.Bindings.Jump.StoredUnder = PlayerPrefsConstants.BIND_JUMP;
        engine.Bindings.Pause.StoredUnder = PlayerPrefsConstants.BIND_PAUSE;
        engine.Bindings.FullScreen.StoredUnder = PlayerPrefsConstants.BIND_FULL_SCREEN;
        engine.FrameRate = FrameRate;
        engine.GetSystem<WidgetSystem>().TextScale = TextScale;
    }
}
