namespace Roomrise.Engine.Drawing;

/// <summary>
/// Changes of properties over time: keyframed tracks and, for anything else, a callback of normalised time
/// (0 at the start, 1 at the end). Its length is the longest track's, or <see cref="length"/> when set.
/// </summary>
public sealed class AnimationClip
{
    public string name;
    public readonly List<AnimationTrack> tracks = new();
    /// <summary>Called every animation step while the clip plays, with the normalised time.</summary>
    public Action<GameObject, float>? onUpdate;
    public bool loop;
    private float? fixedLength;

    public AnimationClip(string name) => this.name = name;

    public float length
    {
        get
        {
            if (fixedLength is float l) return l;
            float max = 0;
            foreach (var t in tracks) max = Math.Max(max, t.Length);
            return max;
        }
        set => fixedLength = Math.Max(0f, value);
    }

    public AnimationClip Add(AnimationTrack track)
    {
        tracks.Add(track);
        return this;
    }
}
