using System.Numerics;

namespace Roomrise;

/// <summary>
/// A tap made by a program rather than a hand: the pointer goes down at a point on one frame and up at the
/// same point on the next, as the shortest real tap does (widgets take a tap when the pointer goes up).
/// </summary>
internal sealed class PendingTap
{
    private int releaseFrame = -1;
    private Vector2 releaseAt;

    /// <summary>Pressed and not yet let go.</summary>
    public bool Holding => releaseFrame >= 0;

    public void Press(InputFrame frame, Vector2 at, int frameNumber)
    {
        frame.PointerDown = true;
        frame.PointerHeld = true;
        frame.PointerPosition = at;
        releaseFrame = frameNumber + 1;
        releaseAt = at;
    }

    /// <summary>Lets the pointer go once its frame has come.</summary>
    public void ReleaseIfDue(InputFrame frame, int frameNumber)
    {
        if (releaseFrame < 0 || releaseFrame > frameNumber) return;
        releaseFrame = -1;
        Release(frame, releaseAt);
    }

    public static void Release(InputFrame frame, Vector2 at)
    {
        frame.PointerUp = true;
        frame.PointerHeld = false;
        frame.PointerPosition = at;
    }
}
