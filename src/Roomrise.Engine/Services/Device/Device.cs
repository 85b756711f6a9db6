namespace Roomrise.Engine.Services.Device;

/// <summary>
/// The phone's device services on the desktop: vibration (a short rumble of the first gamepad, through the
/// hook the window sets), opening addresses, and the Android device id bridge (absent here).
/// </summary>
public static class Device
{
    /// <summary>How long a vibration rumbles, in seconds.</summary>
    public const float VibrateSeconds = 0.25f;

    /// <summary>Set by the window: rumbles the first gamepad for that many seconds if one is connected.
    /// Null headless, where vibrating does nothing.</summary>
    public static Action<float>? RumbleHandler { get; set; }

    /// <summary>The bridge to the Android runtime; on the desktop it reports that it is absent.</summary>
    public static IDeviceIdBridge DeviceIdBridge { get; set; } = new DesktopDeviceIdBridge();

    /// <summary>One short vibration. Logging it is the caller's.</summary>
    public static void Vibrate()
    {
        var rumble = RumbleHandler;
        if (rumble is null) return;
        try { rumble(VibrateSeconds); }
        catch (Exception e) { Log.Error($"vibration failed: {e.Message}"); }
    }

    /// <summary>Opens an http or https address with the operating system's opener; see <see cref="AddressOpener"/>.</summary>
    public static bool OpenURL(string? address) => AddressOpener.Open(address);
}
