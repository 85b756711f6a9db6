using System.Numerics;

namespace Roomrise.Engine.Drawing;

/// <summary>One particle of an effect, in world space.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public bool Alive => Age < Lifetime;
    /// <summary>0 at birth, 1 at the end of its life.</summary>
    public float NormalizedAge => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
