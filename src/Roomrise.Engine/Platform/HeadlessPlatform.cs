using System.Diagnostics;

namespace Roomrise.Engine.Platform;

/// <summary>
/// The platform without a window: no devices' input, no sound, texts measured by approximation (or by a font
/// in memory, <see cref="GlyphAtlas"/>, when one is given), nothing to rumble; addresses still go to the desktop's opener and the device-id bridge is the desktop's (absent).
/// Its hooks let a test see what would have rumbled or run.
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    public IInputSource? Input => null;
    public IAudioOutput? Audio => null;
    public ITextMeasurer TextMeasurer { get; init; } = ApproximateTextMeasurer.Instance;

    /// <summary>What a rumble does: nothing, unless a test listens.</summary>
    public Action<float>? RumbleHandler { get; set; }

    /// <summary>Starts the opener for a checked address; the desktop's by default. Tests replace it to see what would run.</summary>
    public Func<ProcessStartInfo, bool> Launcher
    {
        // the desktop's opener is taken when first asked for: the process library is not loaded by every headless start
        get => launcher ??= AddressOpener.LaunchInBackground;
        set => launcher = value;
    }
    private Func<ProcessStartInfo, bool>? launcher;

    public IDeviceIdBridge DeviceIdBridge { get; set; } = new DesktopDeviceIdBridge();

    public void Rumble(float seconds) => RumbleHandler?.Invoke(seconds);

    public bool OpenAddress(string? address) => AddressOpener.Open(address, Launcher);
}
