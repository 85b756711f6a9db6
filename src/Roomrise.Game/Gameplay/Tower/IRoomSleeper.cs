namespace Roomrise.Game.Gameplay.Tower;

/// <summary>
/// Something in a room that works every frame and can sleep while its room is far from the character: woken,
/// it catches up on the frames it missed, so that it is where (and on the beat) it would have been had it run
/// all along. What it shows is a function of time; what it missed is never seen.
/// </summary>
public interface IRoomSleeper
{
    /// <summary>The behaviour that sleeps.</summary>
    Behaviour Sleeper { get; }

    /// <summary>Runs the missed frames' work that anybody could later see: (frame time, frames) in order.</summary>
    void CatchUp(List<(float seconds, long frames)> missed);
}
