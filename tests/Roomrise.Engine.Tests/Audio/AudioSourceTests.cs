
/*
 * Plays silent, generated clips through an AudioSource in a small engine scene and checks what the
 * AudioSystem logs and for how long it counts them as playing. Scene starts an engine holding one
 * object, "Sfx", and hands back the engine, the source and the audio system. A test then changes
 * the source or the pause state, runs frames, and reads audio.Played, PlayingCount or isPlaying.
 * Two tests also go through RaylibAudio.Open, with and without a usable device.
 */
namespace Roomrise.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// All samples are zero; just the length matters: 0.2 s at 22050 samples a second gives 4410
    /// samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(22050 * seconds)], 22050);

    /// <summary>
    /// The source is assigned inside the scene callback, so it can be returned only because that
    /// callback has run by the time Start returns. setup runs there too, before the test's first
    /// frame, which is how a clip is in place from the beginning.
    /// </summary>
    private static (GameEngine engine, AudioSource source, AudioSystem audio) Scene(Action<AudioSource>? setup = null)
    {
        AudioSource source = null!;
        var engine = EngineFixture.Start(() =>
        {
            source = new GameObject("Sfx").AddComponent<AudioSource>();
            setup?.Invoke(source);
        });
        return (engine, source, engine.GetSystem<AudioSystem>());
    }

    /// <summary>
    /// The heard volume is the source volume, capped at 1, times the scale: 3 is held to 1, then 1
    /// * 0.5 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.75f, 0.75f)]
    [InlineData(0.69f, false, 1f, 0.69f)]
    [InlineData(0.5f, true, 1f, 0f)]   // muted: still started, at no volume
    [InlineData(3f, false, 0.5f, 0.5f)] // volume is held to 1
    public void One_shots_are_recorded_at_the_source_volume_times_the_scale(float volume, bool mute, float scale, float heard)
    {
        var (engine, source, audio) = Scene();
        source.volume = volume;
        source.mute = mute;
        source.PlayOneShot(Clip("coin", 0.2f), scale);
        engine.Run(1);
        var p = Assert.Single(audio.Played);
        Assert.Equal(("coin", "Sfx", true), (p.Clip, p.Source, p.OneShot));
        Assert.Equal(heard, p.Volume, 4);
    }

    [Fact]
    public void A_disabled_or_hidden_source_plays_nothing_and_disabling_stops_it()
    {
        var (engine, source, audio) = Scene(s => { s.clip = Clip("music", 1f); s.loop = true; });
        engine.Run(1);
        Assert.True(source.isPlaying); // plays when enabled, like music that starts with its scene
        source.enabled = false;
        Assert.False(source.isPlaying);
        // Neither one-shots nor Play get through while the source is disabled, nor once its object
        // is hidden as well, so the log below still holds the first music entry alone.
        source.PlayOneShot(Clip("jump", 0.1f));
        source.Play();
        source.gameObject.SetActive(false);
        source.PlayOneShot(Clip("jump", 0.1f));
        engine.Run(1);
        Assert.Equal(new[] { "music" }, audio.Played.Select(p => p.Clip));
        Assert.Equal(0, audio.PlayingCount);

        // Showing the object leaves the source disabled; enabling it starts the clip afresh, which
        // adds the second "music" entry.
        source.gameObject.SetActive(true);
        source.enabled = true; // the music setting switched back on
        engine.Run(1);
        Assert.Equal(new[] { "music", "music" }, audio.Played.Select(p => p.Clip));
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void A_silent_run_counts_a_sound_as_playing_for_its_length_and_a_pause_holds_it()
    {
        var (engine, source, audio) = Scene();
        // The clip must end between 25 and 35 unpaused frames. The 60 paused frames would outlast
        // it on their own if they counted.
        source.PlayOneShot(Clip("death", 0.5f));
        engine.Run(20);
        Assert.True(source.isPlaying);
        engine.Paused = true; // the window lost focus
        engine.Run(60);
        Assert.True(source.isPlaying);
        engine.Paused = false;
        engine.Run(5);
        Assert.True(source.isPlaying);
        engine.Run(10);
        Assert.False(source.isPlaying);
        Assert.Equal(0, audio.PlayingCount);
    }

    [Fact]
    public void Without_an_audio_device_the_game_runs_silent_and_says_so_once()
    {
        // The report is remembered outside any one engine, so an earlier test could have used it
        // up; the reset lets this engine's log receive it.
        RaylibAudio.ResetSilentReport();
        var (engine, source, audio) = Scene();
        audio.Output = RaylibAudio.Open(engine.DevLog, () => false);
        Assert.Null(audio.Output);
        // A second failure, this time by exception, also gives null and must not add a second log
        // line.
        Assert.Null(RaylibAudio.Open(engine.DevLog, () => throw new DllNotFoundException("no audio library")));
        source.PlayOneShot(Clip("jump", 0.1f));
        engine.Run(3);
        Assert.Single(audio.Played);
        Assert.Single(engine.DevLog.Lines, l => l == "[info] no audio device: the game runs silent");
    }

    [Fact]
    public void The_real_device_either_opens_or_leaves_the_game_silent()
    {
        RaylibAudio.ResetSilentReport();
        var (engine, source, audio) = Scene();
        audio.Output = RaylibAudio.Open(engine.DevLog);
        // The test passes on machines with or without a device: the log line must be there exactly
        // when Output is null.
        bool silent = audio.Output is null;
        Assert.Equal(silent, engine.DevLog.Lines.Contains("[info] no audio device: the game runs silent"));
        source.PlayOneShot(Clip("jump", 0.05f));
        engine.Run(2);
        Assert.Single(audio.Played);
        engine.Dispose(); // closes the device when there was one
    }

    [Fact]
    public void Focus_and_an_ad_pause_independently_and_the_music_waits_for_both()
    {
        var (engine, source, audio) = Scene(s => { s.clip = Clip("music", 0.2f); });
        engine.Run(1);
        // Each pause has its own holder, so ending the focus pause leaves the one set through
        // engine.Paused in force.
        engine.SetPaused(GameWindow.FocusPause, true); // the window loses focus
        engine.Paused = true;                          // and an ad shows
        engine.SetPaused(GameWindow.FocusPause, false); // focus is back, the ad still shows
        double before = Time.time;
        engine.Run(30);
        Assert.True(engine.Paused);
        Assert.Equal(before, Time.time);
        Assert.True(source.isPlaying, "a paused clip keeps what is left of it");
        engine.Paused = false; // the ad closes
        engine.Run(30);
        Assert.True(Time.time > before);
        Assert.False(source.isPlaying);
    }
}
