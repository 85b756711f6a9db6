namespace Roomrise.Engine.Audio;

/// <summary>
/// Plays clips: one voice of its own (<see cref="Play"/>, following <see cref="volume"/>, <see cref="mute"/> and
/// <see cref="loop"/>) and any number of one-shots. Disabling the source, or hiding its object, stops what it
/// plays; enabling it again plays its clip when <see cref="playOnAwake"/> is set (how music starts).
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float vol = 1f;
    private int voice;

    public AudioClip? clip;
    public bool loop;
    public bool mute;
    public bool playOnAwake = true;

    /// <summary>0 to 1; values outside are held at the ends.</summary>
    public float volume
    {
        get => vol;
        set
        {
            vol = Math.Clamp(value, 0f, 1f);
            if (voice != 0) Audio.SetVolume(voice, EffectiveVolume(1f));
        }
    }

    /// <summary>True while the source's own voice or one of its one-shots is sounding.</summary>
    public bool isPlaying => isActiveAndEnabled && Audio.AnyPlaying(this);

    private AudioSystem Audio => Engine.GetSystem<AudioSystem>();

    private float EffectiveVolume(float scale) => mute ? 0f : vol * scale;

    /// <summary>Plays <see cref="clip"/> from the start on the source's own voice.</summary>
    public void Play()
    {
        if (!isActiveAndEnabled || clip is null) return;
        if (voice != 0) Audio.Stop(voice);
        voice = Audio.Start(this, clip, EffectiveVolume(1f), loop, oneShot: false);
    }

    public void Stop()
    {
        if (voice != 0) Audio.Stop(voice);
        voice = 0;
    }

    /// <summary>Plays a clip once over whatever is playing, at <see cref="volume"/> times the scale.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!isActiveAndEnabled || oneShot is null) return;
        Audio.Start(this, oneShot, EffectiveVolume(Math.Max(0f, volumeScale)), loop: false, oneShot: true);
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected override void OnDisable()
    {
        voice = 0;
        Audio.StopAll(this);
    }

    protected override void LateUpdate()
    {
        // volume and mute may be set as fields every frame; the device follows
        if (voice != 0) Audio.SetVolume(voice, EffectiveVolume(1f));
    }
}
