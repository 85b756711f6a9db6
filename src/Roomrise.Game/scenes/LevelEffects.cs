/*
 * Configures each burst once, in a callback given to ParticleEffect.Template, and keeps the result
 * in a static field that its users share; in all three, particles shrink from startSize to
 * endSize.
 */
using Roomrise.Engine;

namespace Roomrise.Game;

/// <summary>The level's particle bursts.</summary>
public static class LevelEffects
{
    public static readonly Template DoubleJump = ParticleEffect.Template("DoubleJumpParticles", e =>
    {
        e.count = 10;
        e.direction = -90f;
        e.spread = 120f;
        e.speedMin = 1f;
        e.speedMax = 2.5f;
        e.lifetimeMin = 0.25f;
        e.lifetimeMax = 0.45f;
        e.startSize = 0.18f;
        e.endSize = 0.05f;
        e.gravity = 2f;
        e.sortingOrder = 15;
    });

    /// <summary>
    /// Direction, spread and colours are left unset here, so ParticleEffect's own values apply;
    /// order 25 puts it above the other bursts at 15.
    /// </summary>
    public static readonly Template Death = ParticleEffect.Template("DeathParticles", e =>
    {
        e.count = 36;
        e.speedMin = 2f;
        e.speedMax = 7f;
        e.lifetimeMin = 0.5f;
        e.lifetimeMax = 1.1f;
        e.startSize = 0.3f;
        e.endSize = 0.08f;
        e.gravity = 6f;
        e.sortingOrder = 25;
    });

    public static readonly Template StarCollected = ParticleEffect.Template("StarCollected", e =>
    {
        e.count = 14;
        e.speedMin = 1.5f;
        e.speedMax = 3.5f;
        e.lifetimeMin = 0.3f;
        e.lifetimeMax = 0.6f;
        // Only this burst fixes its colours, fading from yellow to white.
        e.startColor = Color.yellow;
        e.endColor = Color.white;
        e.startSize = 0.16f;
        e.endSize = 0.04f;
        // Without gravity the sparks are not pulled down.
        e.gravity = 0f;
        e.sortingOrder = 15;
    });
}
