/*
 * Queues one action per frame and lets the engine pull them through Poll, so a test can write a
 * whole gesture before running it. Poll applies the oldest action to the engine's InputFrame and
 * drops it. WidgetScene.Play watches Pending and runs frames until the queue is empty.
 */
using System.Numerics;

namespace Roomrise.Engine.Tests.Widgets;

/// <summary>Pointer input queued frame by frame, delivered through the engine's ordinary input path.</summary>
internal sealed class ScriptedPointer : IInputSource
{
    private readonly Queue<Action<InputFrame>> frames = new();

    public ScriptedPointer Down(Vector2 at) { frames.Enqueue(f => { f.PointerDown = f.PointerHeld = true; f.PointerPosition = at; }); return this; }
    public ScriptedPointer Hold(Vector2 at) { frames.Enqueue(f => { f.PointerHeld = true; f.PointerPosition = at; }); return this; }
    public ScriptedPointer Up(Vector2 at) { frames.Enqueue(f => { f.PointerUp = true; f.PointerHeld = false; f.PointerPosition = at; }); return this; }
    public ScriptedPointer Wheel(Vector2 at, float notches) { frames.Enqueue(f => { f.ScrollDelta = notches; f.PointerPosition = at; }); return this; }
    public ScriptedPointer Key(KeyCode key) { frames.Enqueue(f => f.KeysDown.Add(key)); return this; }
    public ScriptedPointer Idle() { frames.Enqueue(_ => { }); return this; }
    /// <summary>
    /// A tap takes two frames, the press and then the release at the same point.
    /// </summary>
    public ScriptedPointer Tap(Vector2 at) => Down(at).Up(at);
    /// <summary>A frame in which that key goes down (with others held, for Shift+Tab).</summary>
    public ScriptedPointer Key(KeyCode key, params KeyCode[] held)
    {
        frames.Enqueue(f =>
        {
            f.KeysDown.Add(key);
            // Clearing first leaves just the given keys held in this frame.
            f.KeysHeld.Clear();
            foreach (var h in held) f.KeysHeld.Add(h);
        });
        return this;
    }

    public int Pending => frames.Count;

    public void Poll(int frameNumber, InputFrame frame)
    {
        // With the queue empty the frame is left untouched, so a test may run on past its script.
        if (frames.Count > 0) frames.Dequeue()(frame);
    }
}
