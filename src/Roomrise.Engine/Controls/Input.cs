using System.Numerics;

namespace Roomrise.Engine.Controls;

/// <summary>
/// Input as the game reads it. Button 0 is the tap: the pointer (mouse or touch) and, on the desktop, every key
/// of the jump binding (<see cref="KeyBindings.Jump"/>: Space, Up, W, the left mouse button and a gamepad's A by
/// default) make <see cref="GetMouseButtonDown"/> true; a key does so without pressing a widget at the pointer
/// (once the keyboard focus shows, those keys also press the focused widget, see <see cref="Widgets.FocusNavigator"/>).
/// The pointer is a tap only while the left mouse button is bound to jump.
/// </summary>
public static class Input
{
    private static InputFrame F => GameEngine.Current.CurrentInput;
    private static KeyBinding Jump => GameEngine.Current.Bindings.Jump;

    public static bool GetMouseButtonDown(int button) => button == 0 && Jump.WentDown(F);
    public static bool GetMouseButton(int button) => button == 0 && Jump.Held(F);
    public static bool GetMouseButtonUp(int button) => button == 0 && F.PointerUp;
    public static Vector3 mousePosition => new(F.PointerPosition.X, F.PointerPosition.Y, 0);
    /// <summary>The mouse wheel this frame: y is notches turned away from the player.</summary>
    public static Vector2 mouseScrollDelta => new(0, F.ScrollDelta);
    public static bool GetKeyDown(KeyCode key) => F.KeysDown.Contains(key);
    public static bool GetKey(KeyCode key) => F.KeysHeld.Contains(key) || F.KeysDown.Contains(key);
    public static bool anyKeyDown => F.KeysDown.Count > 0 || F.PointerDown;

    /// <summary>True when the real pointer (not a tap key) went down this frame.</summary>
    public static bool PointerWentDown => F.PointerDown;

    /// <summary>A key of the pause binding (Esc, a pad's Start by default) went down this frame.</summary>
    public static bool PausePressed => GameEngine.Current.Bindings.Pause.WentDown(F);

    /// <summary>Gamepads connected now.</summary>
    public static int padCount => F.PadsConnected;
    /// <summary>A gamepad was plugged in since the last frame.</summary>
    public static bool padConnected => F.PadConnected;
    /// <summary>A gamepad was unplugged since the last frame.</summary>
    public static bool padDisconnected => F.PadDisconnected;
}
