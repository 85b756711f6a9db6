using System.Numerics;
using Raylib_cs;
using Color = Roomrise.Engine.Core.Color;
using Image = Roomrise.Engine.Widgets.Image;
using RL = Raylib_cs.Raylib;

namespace Roomrise.Engine.Raylib;

/// <summary>
/// The window's input: the mouse (or a touch) as the pointer in game-view pixels, keys from raylib's key queue
/// (so a press and release inside one frame still counts), and the buttons of every connected gamepad (A a tap by
/// default, B and the d-pad for the widgets' focus, the rest for the controls to bind); a pad plugged in or out
/// between two frames is reported in the frame (<see cref="InputFrame.PadConnected"/>). Where
/// the X server's raw button events can be read, the left button's presses come from them, so a click
/// pressed and released between two frames counts too (its release is then reported a frame later).
/// The window system's events are read twice a frame (raylib reads them after each frame is shown, the
/// window once more as the next frame starts, <see cref="PollWindowEvents"/>): what each read brought is
/// gathered, so nothing pressed between the two is lost and the pointer is where it is when the frame starts.
/// </summary>
public sealed class RaylibInput : IInputSource, IDisposable
{
    /// <summary>Set by the window every frame before the engine polls.</summary>
    public ViewMapping Mapping;

    private RawPointerButtons? raw;
    private bool rawTried;
    private readonly List<bool> rawEvents = new();
    private bool pointerOpen;  // a press reported whose release is not yet
    private bool releaseDue;   // a release that came in the press's own frame, reported on the next
    // what the reads of the window system's events since the last frame brought
    private readonly List<KeyCode> keysGathered = new();
    private bool downGathered, upGathered;
    private float wheelGathered;
    private bool gathered; // the last read's news are gathered already
    private bool taken = true; // the frame read what was gathered (a script or the autoplayer may drive it instead)

    /// <summary>
    /// Gathers what the last read of the window system's events brought, then reads them again: what came since
    /// (while the window waited between idle frames, say) is seen by the frame about to run.
    /// </summary>
    public void PollWindowEvents()
    {
        if (!taken) ClearGathered(); // the last frame went by without the devices: their news are old
        taken = false;
        Gather();
        RL.PollInputEvents();
        gathered = false;
    }

    /// <summary>Says raylib read the window system's events again (it does after showing each frame): there is news to gather.</summary>
    public void EventsRead() => gathered = false;

    /// <summary>The presses of the last read of events (raylib forgets them at the next read).</summary>
    private void Gather()
    {
        if (gathered) return;
        gathered = true;
        // the queue holds every press since the read before, even one released already
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            var key = KeyMap.FromRaylib(k);
            if (key != KeyCode.None && !keysGathered.Contains(key)) keysGathered.Add(key);
        }
        downGathered |= RL.IsMouseButtonPressed(MouseButton.Left);
        upGathered |= RL.IsMouseButtonReleased(MouseButton.Left);
        wheelGathered += RL.GetMouseWheelMove();
        for (int pad = 0; pad < MaxPads; pad++)
            if (RL.IsGamepadAvailable(pad))
                foreach (var (button, key) in PadButtons)
                    if (RL.IsGamepadButtonPressed(pad, button) && !keysGathered.Contains(key)) keysGathered.Add(key);
    }

    public void Poll(int frameNumber, InputFrame frame)
    {
        Gather();
        bool touching = RL.GetTouchPointCount() > 0;
        var windowPos = touching ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        frame.PointerPosition = Mapping.WindowToView(windowPos);
        frame.ScrollDelta = wheelGathered;
        if (!rawTried)
        {
            rawTried = true;
            raw = Interlocked.Exchange(ref rawAhead, null) is { } opening ? Opened(opening) : RawPointerButtons.TryOpen();
        }
        if (raw is null)
        {
            frame.PointerDown = downGathered;
            frame.PointerUp = upGathered;
        }
        else ReadRawButtons(frame, windowPos);
        frame.PointerHeld = RL.IsMouseButtonDown(MouseButton.Left) || touching || pointerOpen;

        foreach (var key in keysGathered)
            if (!frame.KeysDown.Contains(key)) frame.KeysDown.Add(key);
        frame.KeysHeld.Clear();
        foreach (var (raylib, key) in KeyMap.Pairs)
            if (RL.IsKeyDown(raylib)) frame.KeysHeld.Add(key);

        // any connected pad drives the game, not only the first (their presses are gathered with the keys)
        int connected = 0;
        for (int pad = 0; pad < MaxPads; pad++)
        {
            bool available = RL.IsGamepadAvailable(pad);
            if (padsSeen && available != padAvailable[pad])
            {
                if (available) frame.PadConnected = true;
                else frame.PadDisconnected = true;
            }
            padAvailable[pad] = available;
            if (!available) continue;
            connected++;
            foreach (var (button, key) in PadButtons)
                if (RL.IsGamepadButtonDown(pad, button)) frame.KeysHeld.Add(key);
        }
        // the pads there at the start are no news
        padsSeen = true;
        frame.PadsConnected = connected;

        ClearGathered();
        taken = true;
    }

    private void ClearGathered()
    {
        keysGathered.Clear();
        downGathered = upGathered = false;
        wheelGathered = 0;
    }

    /// <summary>The gamepads the window looks at (raylib's count).</summary>
    public const int MaxPads = 4;
    private readonly bool[] padAvailable = new bool[MaxPads];
    private bool padsSeen;

    /// <summary>The pad's buttons the engine reads: A (a tap, or a press of the focused widget), B (back), the d-pad (focus), Start (pause), and the rest for the controls.</summary>
    private static readonly (GamepadButton button, KeyCode key)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, KeyCode.GamepadA),
        (GamepadButton.RightFaceRight, KeyCode.GamepadB),
        (GamepadButton.LeftFaceUp, KeyCode.GamepadUp),
        (GamepadButton.LeftFaceDown, KeyCode.GamepadDown),
        (GamepadButton.LeftFaceLeft, KeyCode.GamepadLeft),
        (GamepadButton.LeftFaceRight, KeyCode.GamepadRight),
        (GamepadButton.MiddleRight, KeyCode.GamepadStart),
        (GamepadButton.RightFaceLeft, KeyCode.GamepadX),
        (GamepadButton.RightFaceUp, KeyCode.GamepadY),
        (GamepadButton.LeftTrigger1, KeyCode.GamepadLeftShoulder),
        (GamepadButton.RightTrigger1, KeyCode.GamepadRightShoulder),
        (GamepadButton.LeftTrigger2, KeyCode.GamepadLeftTrigger),
        (GamepadButton.RightTrigger2, KeyCode.GamepadRightTrigger),
        (GamepadButton.MiddleLeft, KeyCode.GamepadBack),
        (GamepadButton.LeftThumb, KeyCode.GamepadLeftStick),
        (GamepadButton.RightThumb, KeyCode.GamepadRightStick),
    };

    private void ReadRawButtons(InputFrame frame, System.Numerics.Vector2 windowPos)
    {
        raw!.Drain(rawEvents);
        if (releaseDue)
        {
            frame.PointerUp = true;
            releaseDue = false;
            pointerOpen = false;
        }
        // the raw events are the whole screen's: only a press on our window, while it has the focus, is a tap
        bool onWindow = RL.IsWindowFocused() && windowPos.X >= 0 && windowPos.Y >= 0
                        && windowPos.X < Mapping.WindowWidth && windowPos.Y < Mapping.WindowHeight;
        foreach (bool press in rawEvents)
        {
            if (press)
            {
                if (!onWindow || pointerOpen) continue;
                frame.PointerDown = true;
                pointerOpen = true;
            }
            else if (pointerOpen)
            {
                // a release in the press's own frame waits for the next, so the press is seen held once
                if (frame.PointerDown) releaseDue = true;
                else
                {
                    frame.PointerUp = true;
                    pointerOpen = false;
                }
            }
        }
    }

    private Task<RawPointerButtons?>? rawAhead;

    /// <summary>
    /// Opens the raw pointer buttons' connection on a worker now, ahead of the first frame, which then only takes it
    /// (opening it, a few round trips to the X server, was the first frame's). For a platform made ahead of its window.
    /// </summary>
    public void OpenRawAhead()
    {
        if (rawTried || rawAhead is not null) return;
        rawAhead = Task.Run(RawPointerButtons.TryOpen);
    }

    /// <summary>The connection opened ahead, as if opened now: what the server sent before this frame is dropped.</summary>
    private RawPointerButtons? Opened(Task<RawPointerButtons?> opening)
    {
        var opened = opening.GetAwaiter().GetResult();
        if (opened is null) return null;
        opened.Drain(rawEvents);
        rawEvents.Clear();
        return opened;
    }

    public void Dispose()
    {
        raw?.Dispose();
        raw = null;
        // opened ahead and never taken: closed once it is open
        Interlocked.Exchange(ref rawAhead, null)?.ContinueWith(t => t.Result?.Dispose(), TaskScheduler.Default);
    }
}
