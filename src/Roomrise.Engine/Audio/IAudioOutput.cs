namespace Roomrise.Engine.Audio;

/// <summary>A sound device as the engine's audio system drives it (the window's, or none when headless or silent).</summary>
public interface IAudioOutput
{
    /// <summary>Starts a voice; returns its handle (never 0), or 0 when it could not be played.</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
    /// <summary>Everything stops where it is (the window lost focus) and goes on from there on <see cref="ResumeAll"/>.</summary>
    void PauseAll();
    void ResumeAll();
    /// <summary>Once a frame: finished voices are freed and loops go round.</summary>
    void Update();
    void Shutdown();
}
