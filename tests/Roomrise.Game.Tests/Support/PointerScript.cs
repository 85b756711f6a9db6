/*
 * Plays back input that tests book under coming frame numbers: Poll removes and applies what is
 * booked for its frame, so an entry acts once.
 */
using System.Numerics;

namespace Roomrise.Game.Tests.Support;

/// <summary>Pointer taps at chosen frames and places, and keys.</summary>
public sealed class PointerScript : IInputSource
{
    private readonly Dictionary<int, Vector2> downs = new();
    private readonly Dictionary<int, Vector2> ups = new();

    private readonly Dictionary<int, KeyCode> keys = new();

    public void Key(int frame, KeyCode key) => keys[frame] = key;

    public void Tap(int frame, Vector2 at)
    {
        downs[frame] = at;
        ups[frame + 1] = at;
    }

    public void Poll(int frameNumber, InputFrame frame)
    {
        if (keys.Remove(frameNumber, out var k)) frame.KeysDown.Add(k);
        if (downs.Remove(frameNumber, out var d))
        {
            frame.PointerDown = frame.PointerHeld = true;
            frame.PointerPosition = d;
        }
        // Handled after the downs, so the release wins where two taps meet: with taps at frames 5
        // and 6, frame 6 has both flags, PointerHeld false and the first tap's position.
        if (ups.Remove(frameNumber, out var u))
        {
            frame.PointerUp = true;
            frame.PointerHeld = false;
            frame.PointerPosition = u;
        }
    }
}
