namespace Roomrise.Engine.Services.Device;

/// <summary>
/// The phone's device services on the desktop, as the game calls them: vibration (a short rumble of the first
/// gamepad in the window, nothing headless), opening addresses, and the Android device id bridge (absent
/// here). Each goes to the running engine's platform.
/// </summary>
public static class Device
{
    /// <summary>How long a vibration rumbles, in seconds.</summary>
    public const float VibrateSeconds = 0.25f;

    private static readonly HeadlessPlatform outsideEngines = new();
    private static IPlatform Platform => GameEngine.CurrentOrNull?.Platform ?? outsideEngines;

    /// <summary>The bridge to the Android runtime; on the desktop it reports that it is absent.</summary>
    public static IDeviceIdBridge DeviceIdBridge => Platform.DeviceIdBridge;

    /// <summary>One short vibration. Logging it is the caller's.</summary>
    public static void Vibrate()
    {
        try { Platform.Rumble(VibrateSeconds); }
        catch (Exception e) { Log.Error($"vibration failed: {e.Message}"); }
    }

    /// <summary>Opens an http or https address with the operating system's opener; see <see cref="AddressOpener"/>.</summary>
    public static bool OpenURL(string? address) => Platform.OpenAddress(address);
}
