using RL = Raylib_cs.Raylib;

namespace Roomrise.Engine.Raylib;

/// <summary>
/// The platform of the desktop window: the mouse, keyboard and touch through raylib, the sound device (or
/// none), the game's font for measuring text, the connected gamepads' rumble, the desktop's opener and device-id
/// bridge. Made by the window once its GL context exists (the font needs it), before the first frame; or ahead of
/// the window, on a worker, when the font's glyphs are ready to measure with (<see cref="Ahead"/>): the window then
/// only uploads the font's atlas (<see cref="WindowOpened"/>).
/// </summary>
public sealed class WindowPlatform : IPlatform, IDisposable
{
    private readonly IDeviceIdBridge deviceIdBridge = new DesktopDeviceIdBridge();
    private RaylibAudio? audio;

    public WindowPlatform(DeveloperLog log, bool sound) : this(GameFont.Load(log), log, sound) { }

    private WindowPlatform(GameFont font, DeveloperLog log, bool sound)
    {
        Font = font;
        if (sound) audio = RaylibAudio.Open(log);
    }

    /// <summary>The platform before the window is open (see <see cref="GameFont.Ahead"/>); null when the font needs the window to load.</summary>
    public static WindowPlatform? Ahead(DeveloperLog log, bool sound)
    {
        if (GameFont.Ahead(log) is not { } font) return null;
        var platform = new WindowPlatform(font, log, sound);
        platform.Input.OpenRawAhead();
        return platform;
    }

    /// <summary>The window is open, on this thread: the font's atlas goes to the GPU (nothing for a platform the window made itself).</summary>
    public void WindowOpened() => Font.Upload();

    /// <summary>The window's devices.</summary>
    public RaylibInput Input { get; } = new();
    IInputSource? IPlatform.Input => Input;
    public IAudioOutput? Audio => audio;
    /// <summary>The game's font: the widgets measure with it and the canvas draws with it.</summary>
    public GameFont Font { get; }
    public ITextMeasurer TextMeasurer => Font;
    public IDeviceIdBridge DeviceIdBridge => deviceIdBridge;

    /// <summary>The phone's vibration: a short rumble of every connected gamepad.</summary>
    public void Rumble(float seconds)
    {
        for (int pad = 0; pad < RaylibInput.MaxPads; pad++)
            if (RL.IsGamepadAvailable(pad)) RL.SetGamepadVibration(pad, 1f, 1f, seconds);
    }

    public bool OpenAddress(string? address) => AddressOpener.Open(address, AddressOpener.LaunchInBackground);

    /// <summary>Closes the devices and the font before the window's GL context goes.</summary>
    public void Dispose()
    {
        Input.Dispose();
        audio?.Shutdown();
        audio = null;
        Font.Dispose();
    }
}
