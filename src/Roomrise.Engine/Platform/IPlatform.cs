namespace Roomrise.Engine.Platform;

/// <summary>
/// What the engine needs from the machine it runs on, in one object the host hands to the engine
/// (<see cref="GameEngine.UsePlatform"/>): where input comes from, where sound goes, how text measures,
/// the rumble, the address opener and the device-id bridge. <see cref="HeadlessPlatform"/> is the one
/// without a window; the window backend has its own.
/// </summary>
public interface IPlatform
{
    /// <summary>The devices' input, polled each frame unless the program set a source of its own (a script, the autoplayer); null: none.</summary>
    IInputSource? Input { get; }

    /// <summary>The sound device, or null for a silent run.</summary>
    IAudioOutput? Audio { get; }

    /// <summary>How texts are measured for layout: known before the first frame, the same before and after the first draw.</summary>
    ITextMeasurer TextMeasurer { get; }

    /// <summary>Rumbles (the first gamepad) for that many seconds, if there is anything to rumble.</summary>
    void Rumble(float seconds);

    /// <summary>Opens an http or https address with the operating system's opener; false (and a log line) when refused or it cannot start.</summary>
    bool OpenAddress(string? address);

    /// <summary>The bridge to the phone's runtime through which the Android device id is read.</summary>
    IDeviceIdBridge DeviceIdBridge { get; }
}
