using System.Numerics;

namespace Roomrise;

/// <summary>
/// Plays an input script into the frames. A tap or click puts the pointer down on its frame and up on
/// the next; a click presses the shown widget of that name at its click point, through the ordinary
/// pointer path, and logs an error (and goes on) when there is none.
/// </summary>
public sealed class InputScriptSource : IInputSource
{
    private readonly GameEngine engine;
    private readonly List<ScriptEvent> events;
    private readonly PendingTap tap = new();
    private int next;

    public InputScriptSource(GameEngine engine, List<ScriptEvent> events)
    {
        this.engine = engine;
        this.events = events;
    }

    /// <summary>True once every event has been played.</summary>
    public bool Done => next >= events.Count && !tap.Holding;

    public void Poll(int frameNumber, InputFrame frame)
    {
        tap.ReleaseIfDue(frame, frameNumber);
        // events of frames already passed (a script started late) are dropped, not played at once
        while (next < events.Count && events[next].Frame < frameNumber) next++;
        while (next < events.Count && events[next].Frame == frameNumber)
        {
            var e = events[next++];
            switch (e.Kind)
            {
                case ScriptEventKind.Tap:
                    tap.Press(frame, new Vector2(engine.ViewWidth / 2f, engine.ViewHeight / 2f), frameNumber);
                    break;
                case ScriptEventKind.Click:
                    var target = ClickTargets.Find(engine, e.Name!);
                    if (target is null) engine.DevLog.Error($"click: no shown button named \"{MessageText.Safe(e.Name)}\" on frame {frameNumber}");
                    else tap.Press(frame, target.ClickPoint, frameNumber);
                    break;
                case ScriptEventKind.Down:
                    frame.PointerDown = true;
                    frame.PointerHeld = true;
                    frame.PointerPosition = e.Position;
                    break;
                case ScriptEventKind.Up:
                    PendingTap.Release(frame, e.Position);
                    break;
                case ScriptEventKind.Move:
                    frame.PointerPosition = e.Position; // a drag while held, or the pointer passing by
                    break;
                case ScriptEventKind.Wheel:
                    frame.PointerPosition = e.Position;
                    frame.ScrollDelta += e.Notches;
                    break;
                case ScriptEventKind.Key:
                    frame.KeysDown.Add(e.Key);
                    break;
                case ScriptEventKind.Quit:
                    frame.Quit = true;
                    break;
            }
        }
    }
}
