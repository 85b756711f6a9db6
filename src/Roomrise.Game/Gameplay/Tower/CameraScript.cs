using System.Numerics;

namespace Roomrise.Game.Gameplay.Tower;

/// <summary>
/// Keeps the camera on the character with a lag: 40 % of the remaining way every physics step, so the lag
/// depends on the step length and not on the frame rate. In crazy mode it also turns, 30 degrees a second;
/// with reduced motion it only sways, a few degrees either way and slowly.
/// </summary>
public sealed class CameraScript : Behaviour
{
    public const float Follow = 0.4f;
    public const float CrazyTurn = 30f;
    /// <summary>The reduced-motion sway: its widest angle either way (degrees) and one swing there and back (seconds).</summary>
    public const float SwayDegrees = 8f, SwaySeconds = 6f;

    private float swayTime;

    public Vector3 offset;
    public Transform? FollowTransform;

    protected override void FixedUpdate()
    {
        if (FollowTransform.IsAlive())
        {
            HazardRange.Focus = FollowTransform;
            var target = FollowTransform.position + offset;
            transform.position = Vector3.Lerp(transform.position, target, Follow);
        }
        if (!GameModeManager.CrazyModeActive) return;
        if (DesktopSettings.ReducedMotion)
        {
            swayTime += Time.fixedDeltaTime;
            transform.rotation = SwayDegrees * MathF.Sin(swayTime * 2f * MathF.PI / SwaySeconds);
        }
        else transform.Rotate(CrazyTurn * Time.fixedDeltaTime);
    }
}
