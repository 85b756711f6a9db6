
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

    public static bool Near(float y) =>
        Focus is not { } f || !f.IsAlive() || MathF.Abs(y - f.position.Y) <= Reach;
}
