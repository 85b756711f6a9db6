namespace Roomrise.Engine.Drawing;

/// <summary>
/// Plays clips on its object's tree. Named triggers start clips (<see cref="SetTrigger"/> with a name given to
/// <see cref="AddTrigger"/>); a set trigger is taken at the next animation step. Clips advance in scaled time,
/// so they freeze at time scale 0, and only while the animator is enabled on a shown object. A clip that does
/// not loop holds its last frame and then the animator goes back to its <see cref="defaultClip"/>, if any.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, AnimationClip> byTrigger = new(StringComparer.Ordinal);
    private readonly List<string> pending = new();
    private AnimationClip? playing;
    private float time;
    private bool defaultStarted;

    private AnimationClip? defaultClipValue;

    /// <summary>Played (looped or not, as the clip says) when nothing else plays.</summary>
    public AnimationClip? defaultClip
    {
        get => defaultClipValue;
        set
        {
            defaultClipValue = value;
            Stir();
        }
    }
    /// <summary>Multiplies the animator's time.</summary>
    public float speed = 1f;

    public AnimationClip? currentClip => playing;
    /// <summary>Seconds into the current clip.</summary>
    public float currentTime => time;
    /// <summary>0 to 1 through the current clip (past 1 for a looping clip's later rounds, wrapped).</summary>
    public float normalizedTime => playing is null || playing.length <= 0 ? 1f : (playing.loop ? time % playing.length : time) / playing.length;
    public bool isPlaying => playing is not null && (playing.loop || time < playing.length);

    public void AddTrigger(string trigger, AnimationClip clip) => byTrigger[trigger] = clip;

    /// <summary>Asks for the clip of that trigger; an unknown name is logged and changes nothing.</summary>
    public void SetTrigger(string trigger)
    {
        if (!byTrigger.ContainsKey(trigger))
        {
            Log.Error($"Animator on \"{gameObject.name}\" has no trigger \"{trigger}\"");
            return;
        }
        if (!pending.Contains(trigger)) pending.Add(trigger);
        Stir();
    }

    public void ResetTrigger(string trigger) => pending.Remove(trigger);

    /// <summary>Starts a clip from its start now.</summary>
    public void Play(AnimationClip clip)
    {
        playing = clip;
        time = 0;
        Sample();
        Stir();
    }

    /// <summary>Something to do at the next step: a trigger waiting, a clip playing (or ended, with a default clip to go
    /// back to), the default clip not yet begun. Only such animators are stepped, so a thousand idle ones (shut doors'
    /// animations, whose clips ended on their last frame) cost nothing; a clip that ended holds its time.</summary>
    internal bool Busy => pending.Count > 0 || (playing is not null && !Ended(playing)) || (defaultClipValue is not null && !defaultStarted);

    /// <summary>A clip that shows its last frame and has nothing to go on to: stepping it would change nothing on screen.</summary>
    private bool Ended(AnimationClip clip) => !clip.loop && time >= clip.length && (defaultClipValue is null || clip == defaultClipValue);

    private void Stir()
    {
        if (isLive && !destroyed && Busy) Engine.GetSystem<AnimationWorld>().AddAnimator(this);
    }

    protected override void OnEnable() { if (Busy) Engine.GetSystem<AnimationWorld>().AddAnimator(this); }
    protected override void OnDisable() => Engine.GetSystem<AnimationWorld>().RemoveAnimator(this);

    internal void Advance(float dt)
    {
        if (pending.Count > 0)
        {
            var clip = byTrigger[pending[0]];
            pending.RemoveAt(0);
            Play(clip);
            return; // the trigger's clip shows its first frame in the step it was taken
        }
        if (playing is null)
        {
            if (defaultClipValue is not null && !defaultStarted) { defaultStarted = true; Play(defaultClipValue); }
            return;
        }
        if (dt <= 0) return;
        float len = playing.length;
        bool wasDone = !playing.loop && time >= len;
        time += dt * speed;
        if (wasDone)
        {
            if (defaultClipValue is not null && playing != defaultClipValue) Play(defaultClipValue);
            return;
        }
        Sample();
    }

    private void Sample()
    {
        if (playing is null) return;
        float len = playing.length;
        float t = playing.loop && len > 0 ? time % len : Math.Min(time, len);
        foreach (var track in playing.tracks)
        {
            var target = track.Path is null ? gameObject : transform.Find(track.Path)?.gameObject;
            if (target is not null) track.Apply(target, t);
        }
        playing.onUpdate?.Invoke(gameObject, len > 0 ? t / len : 1f);
    }
}
