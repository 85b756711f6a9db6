using System.Numerics;

namespace Roomrise.Engine.Controls;

/// <summary>
/// Input as the game reads it. Button 0 is the pointer (mouse or touch). On the desktop, Space, Up, W and
/// a gamepad's A button also count as a tap: they make <see cref="GetMouseButtonDown"/> true without
/// pressing a widget at the pointer (once the keyboard focus shows, Space and A also press the focused widget,
/// see <see cref="Widgets.FocusNavigator"/>).
/// </summary>
public static class Input
{
    private static InputFrame F => GameEngine.Current.CurrentInput;

    public static readonly KeyCode[] TapKeys = { KeyCode.Space, KeyCode.UpArrow, KeyCode.W, KeyCode.GamepadA };

    public static bool GetMouseButtonDown(int button) => button == 0 && (F.PointerDown || TapKeyDown);
    public static bool GetMouseButton(int button) => button == 0 && (F.PointerHeld || TapKeyHeld);
    public static bool GetMouseButtonUp(int button) => button == 0 && F.PointerUp;
    public static Vector3 mousePosition => new(F.PointerPosition.X, F.PointerPosition.Y, 0);
    /// <summary>The mouse wheel this frame: y is notches turned away from the player.</summary>
    public static Vector2 mouseScrollDelta => new(0, F.ScrollDelta);
    public static bool GetKeyDown(KeyCode key) => F.KeysDown.Contains(key);
    public static bool GetKey(KeyCode key) => F.KeysHeld.Contains(key) || F.KeysDown.Contains(key);
    public static bool anyKeyDown => F.KeysDown.Count > 0 || F.PointerDown;

    /// <summary>True when the real pointer (not a tap key) went down this frame.</summary>
    public static bool PointerWentDown => F.PointerDown;

    private static bool TapKeyDown
    {
        get
        {
            var keys = F.KeysDown;
            for (int i = 0; i < keys.Count; i++)
                if (Array.IndexOf(TapKeys, keys[i]) >= 0) return true;
            return false;
        }
    }

    private static bool TapKeyHeld
    {
        get
        {
            foreach (var k in TapKeys)
                if (F.KeysHeld.Contains(k)) return true;
            return false;
        }
    }
}
