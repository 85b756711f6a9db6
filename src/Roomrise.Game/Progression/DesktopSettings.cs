
namespace Roomrise.Game.Progression;

/// <summary>The desktop's own settings, read from the store at the moment they are needed (1 on, else off).</summary>
public static class DesktopSettings
{
    public static bool FullScreen => PlayerPrefs.GetInt(PlayerPrefsConstants.FULL_SCREEN) == 1;
    public static bool ReducedMotion => PlayerPrefs.GetInt(PlayerPrefsConstants.REDUCED_MOTION) == 1;
    public static bool ShowFrameRate => PlayerPrefs.GetInt(PlayerPrefsConstants.SHOW_FRAME_RATE) == 1;
}
