
namespace Roomrise.Game.Gameplay.Tower;

/// <summary>
/// Hazards far above or below the character cannot touch it (doors shut behind it, and a bullet lives 2 s),
/// so they keep moving and firing but leave the physics world: the cost of a tall tower stays that of the
/// few rooms around the character. The focus is what the camera follows; without one every hazard counts.
/// </summary>
public static class HazardRange
{
    /// <summary>Four rooms each way: more than a launch pad and a double jump climb in a bullet's life.</summary>
    public const float Reach = 12f;

    internal static Transform? Focus;

    /// <summary>
    /// Beyond the reach and the largest view the camera shows around the character (turned, in any window):
    /// a shot fired this far away flies out its life where nobody can see or meet it.
    /// </summary>
    public const float Unseen = Reach + 3f * Tuning.ViewHalfHeight + 8f;

    /// <summary>True when a shot fired at height <paramref name="y"/> can never be seen or touched.</summary>
    public static bool OutOfSight(float y) =>
        Focus is { } f && f.IsAlive() && MathF.Abs(y - f.position.Y) > Unseen;

    public static bool Near(float y) =>
        Focus is not { } f || !f.IsAlive() || MathF.Abs(y - f.position.Y) <= Reach;
}
