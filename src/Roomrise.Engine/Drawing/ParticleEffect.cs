using System.Numerics;

namespace Roomrise.Engine.Drawing;

/// <summary>
/// A burst of particles: all are born at once where the object is, fly out at a random speed and direction,
/// fall with gravity, change colour and size and fade over their life; when the last one is gone the object
/// removes itself. Advanced with the other animations in scaled time (frozen at time scale 0).
/// Use as a template: <see cref="Template(string, Action{ParticleEffect})"/>.
/// </summary>
public sealed class ParticleEffect : Renderer
{
    public int count = 20;
    public float speedMin = 1f, speedMax = 3f;
    public float lifetimeMin = 0.5f, lifetimeMax = 1f;
    /// <summary>Downward acceleration in world units per second squared (negative lifts).</summary>
    public float gravity = 9.81f;
    /// <summary>The middle of the directions particles fly in (degrees, 90 = up) and how wide the spread is.</summary>
    public float direction = 90f, spread = 360f;
    public Color startColor = Color.white, endColor = Color.white;
    /// <summary>Diameter in world units at birth and at the end.</summary>
    public float startSize = 0.2f, endSize = 0.2f;
    /// <summary>Alpha falls to 0 over each particle's life.</summary>
    public bool fade = true;
    /// <summary>Picture of one particle (tinted); a circle unless set.</summary>
    public Sprite? sprite;
    /// <summary>Removes the object when the burst is over.</summary>
    public bool destroyWhenDone = true;

    private Particle[] particles = Array.Empty<Particle>();
    private bool emitted;
    private int alive;
    private bool finished;

    public IReadOnlyList<Particle> Particles => particles;
    public int AliveCount => alive;
    /// <summary>Every particle has lived its life.</summary>
    public bool IsDone => emitted && alive == 0;

    public ParticleEffect() : base(boundsChangeEveryFrame: true) { }

    /// <summary>A template that builds an object with an effect configured by <paramref name="configure"/>.</summary>
    public static Template Template(string name, Action<ParticleEffect> configure) =>
        new(name, go => configure(go.AddComponent<ParticleEffect>()));

    protected override void Awake() => Engine.GetSystem<AnimationWorld>().AddEffect(this);

    protected override void OnDestroy() => Engine.GetSystem<AnimationWorld>().RemoveEffect(this);

    /// <summary>Starts the burst now (otherwise it starts in the first animation step after the object is made).</summary>
    public void Emit()
    {
        emitted = true;
        finished = false;
        var origin = transform.position;
        int n = Math.Max(0, count);
        if (particles.Length != n) particles = new Particle[n];
        for (int i = 0; i < n; i++)
        {
            float angle = (direction + GameRandom.Range(-spread * 0.5f, spread * 0.5f)) * Mathf.Deg2Rad;
            float speed = GameRandom.Range(speedMin, speedMax);
            particles[i] = new Particle
            {
                Position = new Vector2(origin.X, origin.Y),
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Lifetime = Math.Max(0f, GameRandom.Range(lifetimeMin, lifetimeMax)),
            };
        }
        alive = n;
    }

    internal void Advance(float dt)
    {
        if (!emitted) Emit();
        else if (dt <= 0) return;
        int living = 0;
        for (int i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            if (!p.Alive) continue;
            p.Age += dt;
            p.Velocity.Y -= gravity * dt;
            p.Position += p.Velocity * dt;
            if (p.Alive) living++;
        }
        alive = living;
        if (alive == 0 && !finished)
        {
            finished = true;
            if (destroyWhenDone) Destroy(gameObject);
        }
    }

    /// <summary>Colour and diameter of a particle at its age.</summary>
    public (Color color, float size) Look(in Particle p)
    {
        float t = p.NormalizedAge;
        var c = Color.Lerp(startColor, endColor, t);
        if (fade) c = c.WithAlpha(c.a * (1f - t));
        return (c, startSize + (endSize - startSize) * t);
    }

    internal override bool ComputeWorldBounds(out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        if (alive == 0) return false;
        float r = Math.Max(startSize, endSize) * 0.5f;
        foreach (var p in particles)
        {
            if (!p.Alive) continue;
            min = Vector2.Min(min, p.Position);
            max = Vector2.Max(max, p.Position);
        }
        min -= new Vector2(r);
        max += new Vector2(r);
        return true;
    }
}
