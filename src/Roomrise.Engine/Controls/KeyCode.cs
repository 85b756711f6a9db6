namespace Roomrise.Engine.Controls;

/// <summary>The keyboard keys the game and the desktop controls read.</summary>
public enum KeyCode
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Backspace, Tab,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    PageUp, PageDown, Home, End,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftAlt, RightAlt, LeftShift, RightShift, LeftControl, RightControl,
    GamepadA,
    /// <summary>The pad's B button and d-pad: back and the widgets' focus (<see cref="Widgets.FocusNavigator"/>).</summary>
    GamepadB, GamepadUp, GamepadDown, GamepadLeft, GamepadRight,
    /// <summary>A gamepad's Start (menu) button.</summary>
    GamepadStart,
    /// <summary>The pad's other buttons, which the controls may bind: X, Y, the shoulders, the triggers, Back (Select) and the sticks pressed.</summary>
    GamepadX, GamepadY, GamepadLeftShoulder, GamepadRightShoulder, GamepadLeftTrigger, GamepadRightTrigger, GamepadBack,
    GamepadLeftStick, GamepadRightStick,
    /// <summary>The left mouse button (or a touch) as a bound key: a pointer press anywhere (see <see cref="KeyBinding"/>).</summary>
    MouseLeft,
}
