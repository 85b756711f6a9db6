using System.Numerics;

namespace Roomrise.Engine.Tweening;

/// <summary>
/// One shake: smooth noise scaled by <see cref="Magnitude"/>, fading in over the fade-in seconds and out
/// over the fade-out seconds right after. <see cref="Roughness"/> is how fast the noise moves.
/// </summary>
public sealed class CameraShakeInstance
{
    private readonly float fadeInTime, fadeOutTime;
    private readonly int seedX, seedY, seedR;
    private float tick, fade;
    private double elapsed;

    public float Magnitude { get; set; }
    public float Roughness { get; set; }
    /// <summary>How much of the magnitude is felt now (0..1).</summary>
    public float CurrentFade => fade;
    public bool IsDone { get; private set; }

    internal Vector2 Offset { get; private set; }
    internal float Rotation { get; private set; }

    internal CameraShakeInstance(float magnitude, float roughness, float fadeIn, float fadeOut, Random random)
    {
        Magnitude = Finite(magnitude);
        Roughness = Finite(roughness);
        fadeInTime = Math.Max(0f, Finite(fadeIn));
        fadeOutTime = Math.Max(0f, Finite(fadeOut));
        seedX = random.Next();
        seedY = random.Next();
        seedR = random.Next();
        tick = (float)random.NextDouble() * 1000f;
        fade = fadeInTime > 0 ? 0f : 1f;
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    /// <summary>Ends the shake now.</summary>
    public void Stop() => IsDone = true;

    internal void Advance(float dt)
    {
        if (IsDone) return;
        elapsed += dt;
        const double hair = 1e-5; // frames of 1/60 s end a 1.1 s shake on frame 66, not 67
        if (elapsed < fadeInTime - hair) fade = (float)(elapsed / fadeInTime);
        else if (fadeOutTime > 0 && elapsed < fadeInTime + fadeOutTime - hair) fade = Math.Max(0f, 1f - (float)((elapsed - fadeInTime) / fadeOutTime));
        else
        {
            // over: nothing is left, exactly
            fade = 0f;
            IsDone = true;
            Offset = Vector2.Zero;
            Rotation = 0f;
            return;
        }
        tick += dt * Roughness;
        float a = Magnitude * fade;
        Offset = new Vector2(Noise(seedX, tick), Noise(seedY, tick)) * a;
        Rotation = Noise(seedR, tick) * a;
    }

    /// <summary>Smooth value noise in -1..1.</summary>
    internal static float Noise(int seed, float x)
    {
        float f = MathF.Floor(x);
        int i = (int)f;
        float t = x - f;
        t = t * t * (3f - 2f * t);
        return Lattice(seed, i) + (Lattice(seed, i + 1) - Lattice(seed, i)) * t;
    }

    private static float Lattice(int seed, int i)
    {
        unchecked
        {
            uint h = (uint)(i * 374761393 + seed * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return h / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
