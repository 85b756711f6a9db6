namespace Roomrise.RoomTools;

/// <summary>
/// What the room checker found for one template: whether some tap schedule carries the character through,
/// one such schedule, and the difficulty: the share of random tap schedules that fail (0 easy, 1 hardest).
/// </summary>
public sealed record RoomCheckResult(string Name, DoorSide Door, int Index, bool Passable, int[]? Witness,
    double SuccessShare, int Samples, int Trials)
{
    public double Difficulty => 1.0 - SuccessShare;
    /// <summary>Random trials that ended with the character alive and held in one place: a pocket it cannot leave.</summary>
    public int Held { get; init; }
}
