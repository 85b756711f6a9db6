
namespace Roomrise.Game.Art;

/// <summary>
/// The game's sounds, synthesised in code (44100 Hz, mono). Each is made on first use; <see cref="Preload"/>
/// makes them all at start-up so no frame waits for one. Effects are short and fade in and out.
/// </summary>
public static class GameSounds
{
    // one lazy a sound: a thread making the music never keeps the game from a jump sound made already
    private static readonly Lazy<AudioClip> jump = new(MakeJump), launchPad = new(MakeLaunchPad), death = new(MakeDeath),
        star = new(MakeStar), buttonClick = new(MakeButtonClick), buySuccess = new(MakeBuySuccess), buyFail = new(MakeBuyFail),
        gameOverReveal = new(MakeGameOverReveal), music = new(MusicComposer.Compose);
    private static Task? warming;

    /// <summary>The warm-up started by <see cref="PreloadInBackground"/>, if any.</summary>
    internal static Task? Warming => warming;

    public static AudioClip Jump => jump.Value;
    public static AudioClip LaunchPad => launchPad.Value;
    public static AudioClip Death => death.Value;
    public static AudioClip Star => star.Value;
    public static AudioClip ButtonClick => buttonClick.Value;
    public static AudioClip BuySuccess => buySuccess.Value;
    public static AudioClip BuyFail => buyFail.Value;
    public static AudioClip GameOverReveal => gameOverReveal.Value;
    /// <summary>The music loop, 64 s, starting and ending in silence.</summary>
    public static AudioClip Music => music.Value;
    /// <summary>The music loop once it has been made, else null (never waits for it).</summary>
    public static AudioClip? MusicIfMade => music.IsValueCreated ? music.Value : null;

    /// <summary>Every sound of the game, in a fixed order.</summary>
    public static IReadOnlyList<AudioClip> All =>
        new[] { Jump, LaunchPad, Death, Star, ButtonClick, BuySuccess, BuyFail, GameOverReveal, Music };

    /// <summary>True once every sound has been made.</summary>
    public static bool AllMade =>
        jump.IsValueCreated && launchPad.IsValueCreated && death.IsValueCreated && star.IsValueCreated && buttonClick.IsValueCreated
        && buySuccess.IsValueCreated && buyFail.IsValueCreated && gameOverReveal.IsValueCreated && music.IsValueCreated;

    /// <summary>Makes every sound now (the music takes the longest), so that none is made during play.</summary>
    public static void Preload() => _ = All;

    /// <summary>
    /// Starts making every sound on a worker thread (the effects first, the music last) and returns at once,
    /// so the splash keeps its frames; a sound asked for meanwhile is made or waited for on its own.
    /// A failure is written to the developer log of <paramref name="engine"/>; the sound then fails again where it is used.
    /// </summary>
    public static Task PreloadInBackground(GameEngine engine)
    {
        if (warming is { } started) return started;
        var queue = engine.MainQueue;
        return warming = Task.Run(Preload).ContinueWith(t =>
        {
            if (t.Exception is { } e) queue.Post(() => Log.Error("sounds could not be made: " + e.GetBaseException().Message));
        }, TaskScheduler.Default);
    }

    private static AudioClip MakeJump()
    {
        var s = new SoundSynth(0.16f);
        s.Tone(0, 0.16f, 360f, 780f, Waveform.SoftSquare, 0.35f, attack: 0.003f, decay: 0.09f, release: 0.04f);
        s.Tone(0, 0.14f, 720f, 1560f, Waveform.Sine, 0.15f, attack: 0.003f, decay: 0.06f, release: 0.04f);
        return s.ToClip("Jump", 0.55f);
    }

    private static AudioClip MakeLaunchPad()
    {
        var s = new SoundSynth(0.45f);
        s.Tone(0, 0.45f, 170f, 1150f, Waveform.Triangle, 0.6f, attack: 0.004f, decay: 0.3f, release: 0.12f, vibrato: 0.025f, vibratoRate: 18f);
        s.Tone(0, 0.3f, 340f, 2300f, Waveform.Sine, 0.15f, attack: 0.004f, decay: 0.15f, release: 0.1f);
        s.Noise(0, 0.4f, 0.35f, 1500f, 7000f, attack: 0.01f, decay: 0.15f, release: 0.12f, highPass: true);
        return s.ToClip("LaunchPad", 0.65f);
    }

    private static AudioClip MakeDeath()
    {
        var s = new SoundSynth(0.75f);
        s.Noise(0, 0.75f, 1f, 3200f, 220f, attack: 0.002f, decay: 0.22f, release: 0.25f);
        s.Tone(0, 0.6f, 320f, 55f, Waveform.SoftSaw, 0.55f, attack: 0.003f, decay: 0.22f, release: 0.2f);
        s.Tone(0, 0.25f, 90f, 40f, Waveform.Sine, 0.6f, attack: 0.002f, decay: 0.1f, release: 0.08f);
        return s.ToClip("Death", 0.75f);
    }

    private static AudioClip MakeStar()
    {
        var s = new SoundSynth(0.38f);
        float e6 = SoundSynth.Note(88), b6 = SoundSynth.Note(95);
        s.Tone(0, 0.09f, e6, e6, Waveform.SoftSquare, 0.22f, attack: 0.002f, decay: 0.06f, release: 0.015f);
        s.Tone(0.07f, 0.31f, b6, b6, Waveform.SoftSquare, 0.2f, attack: 0.002f, decay: 0.1f, release: 0.08f);
        s.Tone(0.07f, 0.31f, b6 * 2f, b6 * 2f, Waveform.Sine, 0.1f, attack: 0.002f, decay: 0.07f, release: 0.08f);
        return s.ToClip("Star", 0.5f);
    }

    private static AudioClip MakeButtonClick()
    {
        var s = new SoundSynth(0.06f);
        s.Tone(0, 0.06f, 1500f, 900f, Waveform.Sine, 0.8f, attack: 0.001f, decay: 0.014f, release: 0.02f);
        s.Noise(0, 0.025f, 0.2f, 5000f, attack: 0.001f, decay: 0.006f, release: 0.01f, highPass: true);
        return s.ToClip("ButtonClick", 0.5f, edge: 0.002f);
    }

    private static AudioClip MakeBuySuccess()
    {
        var s = new SoundSynth(0.7f);
        int[] notes = { 72, 76, 79, 84 };
        for (int i = 0; i < notes.Length; i++)
        {
            float f = SoundSynth.Note(notes[i]), t = i * 0.075f;
            float length = i == notes.Length - 1 ? 0.7f - t : 0.26f;
            s.Tone(t, length, f, f, Waveform.Triangle, 0.3f, attack: 0.003f, decay: i == 3 ? 0.22f : 0.1f, release: 0.08f);
            s.Tone(t, length, f * 2f, f * 2f, Waveform.Sine, 0.1f, attack: 0.003f, decay: 0.08f, release: 0.08f);
        }
        return s.ToClip("BuySuccess", 0.55f);
    }

    private static AudioClip MakeBuyFail()
    {
        var s = new SoundSynth(0.38f);
        s.Tone(0, 0.15f, 233f, 220f, Waveform.SoftSquare, 0.3f, attack: 0.003f, decay: 0.1f, release: 0.03f);
        s.Tone(0.17f, 0.21f, 185f, 165f, Waveform.SoftSquare, 0.3f, attack: 0.003f, decay: 0.12f, release: 0.06f);
        return s.ToClip("BuyFail", 0.5f);
    }

    private static AudioClip MakeGameOverReveal()
    {
        var s = new SoundSynth(0.5f);
        s.Tone(0, 0.06f, 520f, 880f, Waveform.Sine, 0.4f, attack: 0.002f, decay: 0.03f, release: 0.02f);
        float f = SoundSynth.Note(81);
        s.Tone(0.04f, 0.46f, f, f, Waveform.Sine, 0.45f, attack: 0.002f, decay: 0.16f, release: 0.1f);
        s.Tone(0.04f, 0.3f, f * 2.76f, f * 2.76f, Waveform.Sine, 0.12f, attack: 0.002f, decay: 0.05f, release: 0.08f);
        return s.ToClip("GameOverReveal", 0.5f);
    }
}
