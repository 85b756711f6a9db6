using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Roomrise.Engine.Raylib;

/// <summary>
/// The window's input: the mouse (or a touch) as the pointer in game-view pixels, keys from raylib's key queue
/// (so a press and release inside one frame still counts) and the first gamepad's A button as a tap.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    /// <summary>Set by the window every frame before the engine polls.</summary>
    public ViewMapping Mapping;

    public void Poll(int frameNumber, InputFrame frame)
    {
        bool touching = RL.GetTouchPointCount() > 0;
        var windowPos = touching ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        frame.PointerPosition = Mapping.WindowToView(windowPos);
        frame.PointerDown = RL.IsMouseButtonPressed(MouseButton.Left);
        frame.PointerUp = RL.IsMouseButtonReleased(MouseButton.Left);
        frame.PointerHeld = RL.IsMouseButtonDown(MouseButton.Left) || touching;

        // the queue holds every press since the last frame, even one released already
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            var key = KeyMap.FromRaylib(k);
            if (key != KeyCode.None && !frame.KeysDown.Contains(key)) frame.KeysDown.Add(key);
        }
        frame.KeysHeld.Clear();
        foreach (var (raylib, key) in KeyMap.Pairs)
            if (RL.IsKeyDown(raylib)) frame.KeysHeld.Add(key);

        if (RL.IsGamepadAvailable(0))
        {
            if (RL.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown) && !frame.KeysDown.Contains(KeyCode.GamepadA))
                frame.KeysDown.Add(KeyCode.GamepadA);
            if (RL.IsGamepadButtonDown(0, GamepadButton.RightFaceDown)) frame.KeysHeld.Add(KeyCode.GamepadA);
        }
    }
}
