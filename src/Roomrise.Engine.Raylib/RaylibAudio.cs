using Raylib_cs;
using Color = Roomrise.Engine.Core.Color;
using Image = Roomrise.Engine.Widgets.Image;
using RL = Raylib_cs.Raylib;

namespace Roomrise.Engine.Raylib;

/// <summary>
/// Sound through raylib's audio device. Each clip becomes one sound (16-bit mono) on first play; overlapping
/// plays of a clip get aliases of it, so one-shots can stack. Loops go round by starting again when they end.
/// </summary>
public sealed class RaylibAudio : IAudioOutput
{
    private const int MaxVoicesPerClip = 8;

    private sealed class ClipSounds
    {
        public Sound Main;
        public readonly List<Sound> Aliases = new();
    }

    private sealed class Voice
    {
        public Sound Sound;
        public bool Loop;
    }

    private readonly Dictionary<int, ClipSounds> sounds = new();
    private readonly Dictionary<int, Voice> voices = new();
    private int nextHandle;
    private bool paused;

    private RaylibAudio() { }

    /// <summary>
    /// Opens the sound device. Without one (a machine without a sound card) the game runs silent: null comes back
    /// and the developer log says so once. <paramref name="openDevice"/> replaces the real attempt in tests.
    /// </summary>
    public static RaylibAudio? Open(DeveloperLog log, Func<bool>? openDevice = null)
    {
        bool ready;
        try
        {
            ready = (openDevice ?? OpenRaylibDevice)();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            ready = false;
        }
        if (!ready)
        {
            if (!silentReported)
            {
                silentReported = true;
                log.Info("no audio device: the game runs silent");
            }
            return null;
        }
        return new RaylibAudio();
    }

    private static bool silentReported;

    /// <summary>The next failed open reports again (one process opening the sound device afresh, a test).</summary>
    public static void ResetSilentReport() => silentReported = false;

    private static bool OpenRaylibDevice()
    {
        // without a sound card or a sound server the device's libraries only fill standard error with complaints
        if (OperatingSystem.IsLinux() && !LinuxHasSound()) return false;
        if (!RL.IsAudioDeviceReady()) RL.InitAudioDevice();
        return RL.IsAudioDeviceReady();
    }

    private static bool LinuxHasSound()
    {
        if (Directory.Exists("/dev/snd") || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
               && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var sound = FreeSound(clip);
        if (sound is not Sound s) return 0;
        RL.SetSoundVolume(s, volume);
        RL.PlaySound(s);
        if (paused) RL.PauseSound(s);
        int handle = ++nextHandle;
        voices[handle] = new Voice { Sound = s, Loop = loop };
        return handle;
    }

    private unsafe Sound? FreeSound(AudioClip clip)
    {
        if (!sounds.TryGetValue(clip.Id, out var cs))
        {
            if (clip.Samples.Length == 0) return null;
            var pcm = new short[clip.Samples.Length];
            for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
            fixed (short* p = pcm)
            {
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = 1, Data = p };
                cs = new ClipSounds { Main = RL.LoadSoundFromWave(wave) }; // copies the samples
            }
            sounds[clip.Id] = cs;
        }
        if (!InUse(cs.Main)) return cs.Main;
        foreach (var a in cs.Aliases) if (!InUse(a)) return a;
        if (cs.Aliases.Count >= MaxVoicesPerClip) return null; // the ear does not miss a ninth copy of one sound
        var alias = RL.LoadSoundAlias(cs.Main);
        cs.Aliases.Add(alias);
        return alias;
    }

    private bool InUse(Sound s)
    {
        foreach (var v in voices.Values)
            if (SameSound(v.Sound, s)) return true;
        return false;
    }

    private static unsafe bool SameSound(Sound a, Sound b) => a.Stream.Buffer == b.Stream.Buffer;

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var v)) RL.StopSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) RL.SetSoundVolume(v.Sound, volume);
    }

    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    public void PauseAll()
    {
        paused = true;
        foreach (var v in voices.Values) RL.PauseSound(v.Sound);
    }

    public void ResumeAll()
    {
        paused = false;
        foreach (var v in voices.Values) RL.ResumeSound(v.Sound);
    }

    private readonly List<int> finished = new();

    public void Update()
    {
        if (paused) return;
        foreach (var (handle, v) in voices)
        {
            if (RL.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) RL.PlaySound(v.Sound);
            else finished.Add(handle);
        }
        foreach (var h in finished) voices.Remove(h);
        finished.Clear();
    }

    public void Shutdown()
    {
        foreach (var cs in sounds.Values)
        {
            foreach (var a in cs.Aliases) RL.UnloadSoundAlias(a);
            RL.UnloadSound(cs.Main);
        }
        sounds.Clear();
        voices.Clear();
        if (RL.IsAudioDeviceReady()) RL.CloseAudioDevice();
    }
}
