namespace Roomrise.Engine.Drawing;

/// <summary>Advances animators and particle effects with the frame's scaled time, after Update, timers and routines;
/// animators only while they have something to do.</summary>
public sealed class AnimationWorld : EngineSystem
{
    // the enabled animators with something to do (see Animator.Busy); an idle one leaves after its step
    private readonly List<Animator> animators = new();
    private readonly List<ParticleEffect> effects = new();
    private Animator[] animatorBuffer = Array.Empty<Animator>();
    private ParticleEffect[] effectBuffer = Array.Empty<ParticleEffect>();

    internal void AddAnimator(Animator a) { if (!animators.Contains(a)) animators.Add(a); }
    internal void RemoveAnimator(Animator a) => animators.Remove(a);
    internal void AddEffect(ParticleEffect e) => effects.Add(e);
    internal void RemoveEffect(ParticleEffect e) => effects.Remove(e);

    public int EffectCount => effects.Count;
    /// <summary>Animators stepped at the next animation step (those with something to do).</summary>
    public int BusyAnimatorCount => animators.Count;

    protected internal override void OnAnimate(float deltaTime, float unscaledDeltaTime)
    {
        // copies: a clip may show or hide objects, which adds or removes animators meanwhile
        int na = Snapshot(animators, ref animatorBuffer);
        for (int i = 0; i < na; i++)
        {
            var a = animatorBuffer[i];
            if (!a.isActiveAndEnabled) continue;
            a.Advance(deltaTime);
            if (!a.Busy) animators.Remove(a);
        }
        int ne = Snapshot(effects, ref effectBuffer);
        for (int i = 0; i < ne; i++)
        {
            var e = effectBuffer[i];
            if (e.isActiveAndEnabled) e.Advance(deltaTime);
        }
        Array.Clear(animatorBuffer, 0, na);
        Array.Clear(effectBuffer, 0, ne);
    }

    private static int Snapshot<T>(List<T> list, ref T[] buffer)
    {
        if (buffer.Length < list.Count) buffer = new T[Math.Max(list.Count, buffer.Length * 2)];
        list.CopyTo(buffer);
        return list.Count;
    }
}
