namespace Roomrise.Engine.Tweening;

/// <summary>
/// Keeps the running tweens and advances them once a frame in scaled time. Tweens made while others advance
/// get their first advance in the same pass; removed ones leave a hole that is closed after the pass.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<Tween?> tweens = new();
    private int holes;
    private bool advancing;

    public int Count => tweens.Count - holes;

    internal void Add(Tween t)
    {
        t.system = this;
        t.slot = tweens.Count;
        tweens.Add(t);
    }

    internal void Remove(Tween t)
    {
        if (t.slot < 0 || t.system != this) return;
        tweens[t.slot] = null;
        t.slot = -1;
        holes++;
    }

    protected internal override void OnAnimate(float deltaTime, float unscaledDeltaTime)
    {
        if (tweens.Count == 0) return;
        advancing = true;
        try
        {
            // a tween's callbacks may start more tweens; they are appended and advanced in this loop
            for (int i = 0; i < tweens.Count; i++)
            {
                var t = tweens[i];
                if (t is null) continue;
                try { t.Advance(deltaTime); }
                catch (Exception e)
                {
                    // a tween whose object or action fails is dropped; the rest go on
                    Remove(t);
                    var engine = Engine;
                    engine.DevLog.Error($"a tween failed and was stopped: {e.GetType().Name}: {e.Message}");
                    if (engine.Options.ThrowOnException) throw new InvalidOperationException("a tween failed", e);
                }
            }
        }
        finally
        {
            advancing = false;
            Compact();
        }
    }

    private void Compact()
    {
        if (holes == 0 || advancing) return;
        int w = 0;
        for (int r = 0; r < tweens.Count; r++)
        {
            var t = tweens[r];
            if (t is null) continue;
            t.slot = w;
            tweens[w++] = t;
        }
        tweens.RemoveRange(w, tweens.Count - w);
        holes = 0;
    }

    internal int SetPausedAll(bool paused)
    {
        int n = 0;
        foreach (var t in tweens)
        {
            if (t is null || t.isTableRequest || t.isPaused == paused) continue;
            if (paused) t.Pause(); else t.Play();
            n++;
        }
        return n;
    }

    internal int KillWhere(object? target)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t is null || (target is not null && !Equals(t.target, target))) continue;
            Remove(t);
            n++;
        }
        Compact();
        return n;
    }

    internal int CountOn(object target)
    {
        int n = 0;
        foreach (var t in tweens)
            if (t is not null && Equals(t.target, target)) n++;
        return n;
    }

    protected internal override void OnShutdown()
    {
        foreach (var t in tweens)
            if (t is not null) t.slot = -1;
        tweens.Clear();
        holes = 0;
    }
}
