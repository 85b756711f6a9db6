namespace Roomrise.Engine.Drawing;

/// <summary>
/// One property of one object of an animated tree, through keyframes (linear between them, held before the
/// first and after the last). The object is the animator's own, or the child at <see cref="Path"/> ("a/b").
/// </summary>
public sealed class AnimationTrack
{
    public string? Path { get; }
    public AnimatedProperty Property { get; }
    private readonly Keyframe[] keys;
    private readonly Action<GameObject, float>? custom;

    public AnimationTrack(string? path, AnimatedProperty property, params Keyframe[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a track needs at least one keyframe", nameof(keys));
        Path = path;
        Property = property;
        this.keys = keys.OrderBy(k => k.time).ToArray();
    }

    /// <summary>A track that hands the value to code of its own.</summary>
    public AnimationTrack(string? path, Action<GameObject, float> apply, params Keyframe[] keys) : this(path, AnimatedProperty.LocalPositionX, keys)
    {
        custom = apply;
    }

    /// <summary>The time of the last keyframe.</summary>
    public float Length => keys[^1].time;

    public float Evaluate(float time)
    {
        if (time <= keys[0].time) return keys[0].value;
        for (int i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (time > b.time) continue;
            var a = keys[i - 1];
            float span = b.time - a.time;
            return span <= 0 ? b.value : a.value + (b.value - a.value) * (time - a.time) / span;
        }
        return keys[^1].value;
    }

    internal void Apply(GameObject target, float time)
    {
        float v = Evaluate(time);
        if (custom is not null) { custom(target, v); return; }
        var t = target.transform;
        switch (Property)
        {
            case AnimatedProperty.LocalPositionX: { var p = t.localPosition; p.X = v; t.localPosition = p; break; }
            case AnimatedProperty.LocalPositionY: { var p = t.localPosition; p.Y = v; t.localPosition = p; break; }
            case AnimatedProperty.LocalRotation: t.localRotation = v; break;
            case AnimatedProperty.LocalScaleX: { var s = t.localScale; s.X = v; t.localScale = s; break; }
            case AnimatedProperty.LocalScaleY: { var s = t.localScale; s.Y = v; t.localScale = s; break; }
            case AnimatedProperty.LocalScale: { var s = t.localScale; s.X = v; s.Y = v; t.localScale = s; break; }
            case AnimatedProperty.SpriteAlpha:
                if (target.GetComponent<SpriteRenderer>() is { } sr) sr.color = sr.color.WithAlpha(v);
                break;
            case AnimatedProperty.Active:
                if (target.activeSelf != v >= 0.5f) target.SetActive(v >= 0.5f);
                break;
        }
    }
}
