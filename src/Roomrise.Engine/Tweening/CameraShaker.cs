using System.Numerics;

namespace Roomrise.Engine.Tweening;

/// <summary>
/// Camera shakes. A shake moves only what is drawn: it writes the main camera's
/// <see cref="Camera.ShakeOffset"/> and <see cref="Camera.ShakeRotation"/>, never its transform, so
/// whatever moves the camera keeps doing so during a shake. When the last shake ends both are exactly zero.
/// </summary>
public static class CameraShaker
{
    /// <summary>
    /// Starts a shake: <paramref name="magnitude"/> is its strength (times <see cref="CameraShakeSystem.PositionInfluence"/>
    /// world units and <see cref="CameraShakeSystem.RotationInfluence"/> degrees), <paramref name="roughness"/>
    /// how quickly it moves; it fades in over <paramref name="fadeInTime"/> and out over <paramref name="fadeOutTime"/>
    /// seconds of scaled time.
    /// </summary>
    public static CameraShakeInstance ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime) =>
        GameEngine.Current.GetSystem<CameraShakeSystem>().Start(magnitude, roughness, fadeInTime, fadeOutTime);

    /// <summary>The shakes running now.</summary>
    public static int ActiveCount => GameEngine.Current.FindSystem<CameraShakeSystem>()?.Count ?? 0;
}
