using System.Numerics;

namespace Roomrise.Engine.Tweening;

/// <summary>
/// A running animation of one value over a duration, in scaled time, advanced once a frame on the main
/// thread (after routines, before LateUpdate). The start value is read when the tween is made, and the
/// first advance happens in the frame it is made. When it ends it writes the exact end value and calls its
/// completion once; a killed tween stops where it is and never completes. Default ease: out-quad.
/// <code>Tween.To(() => shown, v => shown = v, 100, 1f).SetEase(EaseType.linear).OnComplete(Done);</code>
/// </summary>
public sealed class Tween
{
    /// <summary>The ease of typed tweens that name none.</summary>
    public const EaseType DefaultEase = EaseType.easeOutQuad;

    private readonly Action<float> apply;
    private Action? completed;
    private Action? updated;
    private double elapsed;
    private readonly bool rawProgress;

    internal TweenSystem? system;
    internal int slot = -1;
    /// <summary>Made by a table request: pause-all and resume-all leave it alone.</summary>
    internal readonly bool isTableRequest;

    public float duration { get; }
    public EaseType ease { get; private set; } = DefaultEase;
    /// <summary>The object the tween animates, if any: when it is destroyed the tween dies with it, silently.</summary>
    public object? target { get; private set; }
    public bool isPaused { get; private set; }
    /// <summary>Still running or paused (not yet completed or killed).</summary>
    public bool isActive => slot >= 0;
    public bool isComplete { get; private set; }
    /// <summary>Seconds of scaled time it has advanced.</summary>
    public float Elapsed => (float)elapsed;

    /// <param name="apply">Writes the value for an eased progress (0 at the start, 1 at the end).</param>
    /// <param name="rawProgress">Punches shape their own curve and are given the plain progress.</param>
    internal Tween(Action<float> apply, float duration, object? target, bool isTableRequest = false, bool rawProgress = false)
    {
        this.apply = apply;
        this.duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        this.target = target;
        this.isTableRequest = isTableRequest;
        this.rawProgress = rawProgress;
    }

    // ---------------------------------------------------------------- making tweens

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        To(getter, setter, endValue, duration, null);

    /// <summary>Counts through whole numbers (rounded), ending exactly on <paramref name="endValue"/>.</summary>
    public static Tween To(Func<int> getter, Action<int> setter, int endValue, float duration)
    {
        int start = getter();
        return Start(new Tween(e => setter((int)MathF.Round(start + (endValue - (float)start) * e)), duration, null));
    }

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        To(getter, setter, endValue, duration, null);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        To(getter, setter, endValue, duration, null);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        To(getter, setter, endValue, duration, null);

    // tied to a target from the start, so the tween runs in the target's engine

    internal static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration, object? target)
    {
        float start = getter();
        return Start(new Tween(e => setter(start + (endValue - start) * e), duration, target));
    }

    internal static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration, object? target)
    {
        var s = getter();
        return Start(new Tween(e => setter(new Color(
            s.r + (endValue.r - s.r) * e, s.g + (endValue.g - s.g) * e,
            s.b + (endValue.b - s.b) * e, s.a + (endValue.a - s.a) * e)), duration, target));
    }

    internal static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration, object? target)
    {
        var s = getter();
        return Start(new Tween(e => setter(s + (endValue - s) * e), duration, target));
    }

    internal static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration, object? target)
    {
        var s = getter();
        return Start(new Tween(e => setter(s + (endValue - s) * e), duration, target));
    }

    /// <summary>Runs the tween in its target's engine; one tied to no scene object runs in the running engine.</summary>
    internal static Tween Start(Tween t)
    {
        EngineOf(t.target).GetSystem<TweenSystem>().Add(t);
        return t;
    }

    private static GameEngine EngineOf(object? target) => (target as EngineObject)?.OwnerEngine ?? GameEngine.Current;

    // ---------------------------------------------------------------- settings (chainable)

    public Tween SetEase(EaseType e)
    {
        ease = e;
        return this;
    }

    /// <summary>Called once, after the end value is written. A second call replaces the action.</summary>
    public Tween OnComplete(Action? action)
    {
        completed = action;
        return this;
    }

    /// <summary>Called after every write of the value.</summary>
    public Tween OnUpdate(Action? action)
    {
        updated = action;
        return this;
    }

    /// <summary>Ties the tween to an object: it dies, without completing, when that object is destroyed.</summary>
    public Tween SetTarget(object? t)
    {
        target = t;
        return this;
    }

    // ---------------------------------------------------------------- control

    public void Pause() => isPaused = true;
    public void Play() => isPaused = false;

    /// <summary>Stops the tween for good. With <paramref name="complete"/> it first jumps to the end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive) return;
        if (complete)
        {
            elapsed = duration;
            Finish();
            return;
        }
        system?.Remove(this);
    }

    /// <summary>Pauses every running typed tween (table requests run on).</summary>
    public static int PauseAll() => GameEngine.Current.GetSystem<TweenSystem>().SetPausedAll(true);

    /// <summary>Resumes every paused typed tween. A killed tween stays dead.</summary>
    public static int PlayAll() => GameEngine.Current.GetSystem<TweenSystem>().SetPausedAll(false);

    /// <summary>Kills every tween, typed or table, without completing them.</summary>
    public static int KillAll() => GameEngine.Current.GetSystem<TweenSystem>().KillWhere(null);

    /// <summary>Kills every tween on that target, without completing them.</summary>
    public static int Kill(object target) => EngineOf(target).GetSystem<TweenSystem>().KillWhere(target);

    /// <summary>The running (or paused) tweens on that target.</summary>
    public static int CountOn(object target) => EngineOf(target).GetSystem<TweenSystem>().CountOn(target);

    // ---------------------------------------------------------------- advancing

    /// <summary>Advances by scaled seconds; ends (or dies) when its time is up or its object is gone.</summary>
    internal void Advance(float dt)
    {
        // a paused tween dies with its object too, or it would wait for a resume that never comes
        if (target is EngineObject eo && !eo.IsAlive)
        {
            system?.Remove(this);
            return;
        }
        if (isPaused) return;
        elapsed += dt;
        // a hair of tolerance: 60 frames of 1/60 s end a 1 s tween on the 60th frame, not the 61st
        if (elapsed >= duration - 1e-5) { Finish(); return; }
        float p = (float)(elapsed / duration);
        apply(rawProgress ? p : Easing.Evaluate(ease, p));
        updated?.Invoke();
    }

    private void Finish()
    {
        elapsed = duration;
        system?.Remove(this);
        isComplete = true;
        apply(rawProgress ? 1f : Easing.Evaluate(ease, 1f));
        updated?.Invoke();
        completed?.Invoke();
    }
}
