namespace Roomrise.Engine.Audio;

/// <summary>
/// The engine's sounds: every play is recorded (<see cref="Played"/>), and sent to the output when there is one.
/// Without an output (headless, or no sound device) a voice counts as playing for its clip's length in real time,
/// so game code that asks <see cref="AudioSource.isPlaying"/> behaves the same. While the engine is paused (the
/// window lost focus) every voice is paused and resumes with it.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private const int KeptPlays = 1000;

    private sealed class Voice
    {
        public int Handle;
        public AudioSource? Source;
        public AudioClip Clip = null!;
        public bool Loop;
        public double EndsAt; // unscaled time, for a silent run
        public float Volume;
    }

    private readonly List<PlayedSound> played = new();
    private readonly List<Voice> voices = new();
    private int nextSilentHandle;
    private bool paused;
    private double pausedFor;

    private IAudioOutput? ownOutput;
    private bool hasOwnOutput;

    /// <summary>The sound device, or null for a silent run: the platform's, unless one is set here (a test's).</summary>
    public IAudioOutput? Output
    {
        get => hasOwnOutput ? ownOutput : EngineOrNull?.Platform.Audio;
        set
        {
            ownOutput = value;
            hasOwnOutput = true;
        }
    }

    /// <summary>Sounds started, oldest first (the last thousand).</summary>
    public IReadOnlyList<PlayedSound> Played => played;

    public void ClearPlayed() => played.Clear();

    /// <summary>How many voices are playing now.</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (var v in voices) if (IsAlive(v)) n++;
            return n;
        }
    }

    internal int Start(AudioSource? source, AudioClip clip, float volume, bool loop, bool oneShot)
    {
        var engine = Engine;
        if (played.Count >= KeptPlays) played.RemoveRange(0, KeptPlays / 2);
        played.Add(new PlayedSound(clip.name, source is null ? "" : source.gameObject.name, volume, oneShot, loop, engine.FrameCount));
        int handle = Output?.Play(clip, volume, loop) ?? 0;
        if (Output is null) handle = ++nextSilentHandle;
        if (handle == 0) return 0;
        if (paused) Output?.PauseAll();
        voices.Add(new Voice
        {
            Handle = handle,
            Source = source,
            Clip = clip,
            Loop = loop,
            Volume = volume,
            EndsAt = engine.Clock.UnscaledNow + clip.length,
        });
        return handle;
    }

    internal void Stop(int handle)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
            if (voices[i].Handle == handle)
            {
                Output?.Stop(handle);
                voices.RemoveAt(i);
            }
    }

    internal void StopAll(AudioSource source)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
            if (voices[i].Source == source)
            {
                Output?.Stop(voices[i].Handle);
                voices.RemoveAt(i);
            }
    }

    internal bool IsPlaying(int handle)
    {
        foreach (var v in voices)
            if (v.Handle == handle) return IsAlive(v);
        return false;
    }

    internal bool AnyPlaying(AudioSource source)
    {
        foreach (var v in voices)
            if (v.Source == source && IsAlive(v)) return true;
        return false;
    }

    internal void SetVolume(int handle, float volume)
    {
        foreach (var v in voices)
            if (v.Handle == handle && v.Volume != volume)
            {
                v.Volume = volume;
                Output?.SetVolume(handle, volume);
            }
    }

    private bool IsAlive(Voice v)
    {
        if (v.Loop) return true;
        if (Output is not null) return paused || Output.IsPlaying(v.Handle);
        return Engine.Clock.UnscaledNow < v.EndsAt;
    }

    protected internal override void OnInput()
    {
        var engine = Engine;
        if (engine.Paused != paused)
        {
            paused = engine.Paused;
            if (paused) Output?.PauseAll();
            else Output?.ResumeAll();
            // a silent voice keeps its remaining length across the pause
            if (!paused) foreach (var v in voices) v.EndsAt += pausedFor;
            pausedFor = 0;
        }
        if (paused) pausedFor += engine.Clock.UnscaledDeltaTime;
    }
    protected internal override void OnFrameEnd()
    {
        Output?.Update();
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (!IsAlive(v)) voices.RemoveAt(i);
        }
    }

    protected internal override void OnShutdown()
    {
        voices.Clear();
        Output?.Shutdown();
        Output = null;
    }
}
