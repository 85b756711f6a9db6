
/*
 * Composes the music bar by bar into one SoundSynth and returns it as a clip. Compose gets the
 * melody from LeadLine, then walks the bars, finds each chord through Progression and has Pad,
 * Bass, Arpeggio and Drums add their tones from the bar's start time, with more parts from bar 4
 * and a fuller beat from bar 8. The melody is added last. Times are in seconds, bars count from 0,
 * and pitches are MIDI note numbers until SoundSynth.Note turns them into frequencies.
 */
namespace Roomrise.Game.Art;

/// <summary>
/// Writes the game's music: 32 bars at 120 beats a minute (64 s) in C major, intro, verse, bridge,
/// verse again and an ending that dies away before the loop point, so the loop restarts from silence
/// without a click. Soft pad, bass, plucked arpeggio, a lead and light drums; mixed to sit under the
/// sound effects at the game's music volumes (0.82 in play, 0.54 on the game-over screen).
/// </summary>
internal static class MusicComposer
{
    public const float Bpm = 120f;
    public const int Bars = 32;
    /// <summary>
    /// In seconds: a beat is 0.5, a bar 2 and an eighth 0.25.
    /// </summary>
    private const float Beat = 60f / Bpm, Bar = Beat * 4f, Eighth = Beat / 2f;

    /// <summary>
    /// The root comes first in each row, since Bass and Arpeggio rely on chord[0]. Progression
    /// refers to rows by index, so new chords belong at the end.
    /// </summary>
    private static readonly int[][] Chords =
    {
        new[] { 60, 64, 67 }, // 0 C
        new[] { 57, 60, 64 }, // 1 Am
        new[] { 53, 57, 60 }, // 2 F
        new[] { 55, 59, 62 }, // 3 G
        new[] { 52, 55, 59 }, // 4 Em
        new[] { 50, 53, 57 }, // 5 Dm
    };

    /// <summary>
    /// One chord a bar, so it needs at least Bars entries or Compose runs past its end. Bars 16 to
    /// 19 must keep the chords of bars 4 to 7, because LeadLine repeats that melody over them.
    /// </summary>
    private static readonly int[] Progression =
    {
        0, 1, 2, 3, 0, 1, 2, 3,  // intro and verse
        2, 3, 4, 1, 2, 3, 0, 0,  // bridge
        0, 1, 2, 3, 0, 1, 2, 3,  // verse again
        5, 3, 4, 1, 2, 3, 0, 0,  // ending
    };

    // rhythms of one bar of the lead, as (start, length) in eighths
    private static readonly (int start, int length)[][] Rhythms =
    {
        new[] { (0, 2), (2, 1), (3, 1), (4, 4) },
        new[] { (0, 3), (3, 1), (4, 2), (6, 2) },
        new[] { (0, 1), (1, 1), (2, 2), (4, 2), (6, 1), (7, 1) },
        new[] { (0, 4), (4, 4) },
        new[] { (0, 2), (2, 2), (4, 2), (6, 2) },
    };

    /// <summary>
    /// Semitones above C: C, D, E, G and A.
    /// </summary>
    private static readonly int[] Pentatonic = { 0, 2, 4, 7, 9 };

    public static AudioClip Compose()
    {
        var s = new SoundSynth(Bars * Bar, seed: 11);
        var lead = LeadLine();
        for (int bar = 0; bar < Bars; bar++)
        {
            float t0 = bar * Bar;
            var chord = Chords[Progression[bar]];
            bool last = bar == Bars - 1, ending = bar >= Bars - 2;
            // A pad runs 0.15 s into the next bar, so chords overlap without a hole; the last one
            // stops 0.25 s before the loop point.
            Pad(s, t0, chord, last ? Bar - 0.25f : Bar + 0.15f, last);
            Bass(s, t0, chord[0], bar, last);
            if (bar >= 4 && !last) Arpeggio(s, t0, chord, bar >= 8 ? 1f : 0.7f);
            if (bar >= 4 && !ending) Drums(s, t0, bar);
            // Bar 30 is shut out by ending above and gets its beat here, with the fill; bar 31 has
            // just the single drum hit below.
            if (bar == Bars - 2) Drums(s, t0, bar, fill: true);
            if (last) s.Tone(t0, 0.2f, 130f, 45f, Waveform.Sine, 0.45f, attack: 0.002f, decay: 0.07f, release: 0.05f);
        }
        foreach (var (time, length, midi) in lead)
        {
            s.Tone(time, length, SoundSynth.Note(midi), SoundSynth.Note(midi), Waveform.SoftSquare, 0.07f,
                attack: 0.012f, decay: 0.45f, release: 0.06f, vibrato: 0.004f, vibratoRate: 5.5f);
            s.Tone(time, length, SoundSynth.Note(midi), SoundSynth.Note(midi), Waveform.Sine, 0.09f,
                attack: 0.012f, decay: 0.6f, release: 0.06f);
        }
        return s.ToClip("Music", 0.5f, edge: 0.02f);
    }

    private static void Pad(SoundSynth s, float t0, int[] chord, float length, bool last)
    {
        foreach (int n in chord)
        {
            float f = SoundSynth.Note(n);
            s.Tone(t0, length, f, f, Waveform.Triangle, 0.035f, attack: 0.25f, release: last ? 1.2f : 0.35f, vibrato: 0.002f, vibratoRate: 4f);
            // A second voice 0.3 % sharp beats slowly against the first, about 0.8 times a second
            // at middle C.
            s.Tone(t0, length, f * 1.003f, f * 1.003f, Waveform.Sine, 0.03f, attack: 0.3f, release: last ? 1.2f : 0.35f);
        }
    }

    private static void Bass(SoundSynth s, float t0, int root, int bar, bool last)
    {
        float f = SoundSynth.Note(root - 24);
        if (last)
        {
            s.Tone(t0, Bar - 0.4f, f, f, Waveform.Triangle, 0.3f, attack: 0.01f, decay: 0.9f, release: 0.8f);
            return;
        }
        // Loudness of each eighth, 0 being a rest. Before bar 4 the bass sounds on beats one and
        // three, in long notes of 0.9 s.
        float[] accents = bar < 4 ? new[] { 1f, 0f, 0f, 0f, 0.8f, 0f, 0f, 0f } : new[] { 1f, 0f, 0.55f, 0f, 0.9f, 0f, 0.55f, 0.5f };
        for (int e = 0; e < 8; e++)
        {
            if (accents[e] <= 0f) continue;
            // 1.498 is close to seven semitones up. It is heard from bar 4 on, as the earlier
            // pattern rests on this eighth.
            float ff = e == 7 ? f * 1.498f : f; // a fifth leading into the next bar
            s.Tone(t0 + e * Eighth, bar < 4 ? Beat * 1.8f : Eighth * 0.95f, ff, ff, Waveform.Triangle, 0.3f * accents[e],
                attack: 0.006f, decay: 0.35f, release: 0.04f);
        }
    }

    private static void Arpeggio(SoundSynth s, float t0, int[] chord, float level)
    {
        int[] order = { 0, 1, 2, 1, 3, 2, 1, 2 };
        for (int e = 0; e < 8; e++)
        {
            // Index 3 means the root an octave up. With the next line's octave added, C major
            // gives 72, 76, 79, 76, 84, 79, 76, 79.
            int n = order[e] == 3 ? chord[0] + 12 : chord[order[e]];
            float f = SoundSynth.Note(n + 12);
            s.Tone(t0 + e * Eighth, Eighth * 1.6f, f, f, Waveform.Triangle, 0.05f * level, attack: 0.003f, decay: 0.11f, release: 0.05f);
        }
    }

    private static void Drums(SoundSynth s, float t0, int bar, bool fill = false)
    {
        for (int beat = 0; beat < 4; beat++)
        {
            float t = t0 + beat * Beat;
            if (beat % 2 == 0) s.Tone(t, 0.2f, 130f, 45f, Waveform.Sine, 0.45f, attack: 0.002f, decay: 0.07f, release: 0.05f);
            if (beat % 2 == 1 && bar >= 8)
            {
                s.Noise(t, 0.16f, 0.35f, 4500f, 2500f, decay: 0.05f, release: 0.04f);
                s.Tone(t, 0.12f, 210f, 160f, Waveform.Sine, 0.12f, attack: 0.002f, decay: 0.04f, release: 0.03f);
            }
            s.Noise(t + Eighth, 0.05f, bar >= 8 ? 0.16f : 0.1f, 6500f, decay: 0.014f, release: 0.02f, highPass: true);
        }
        // Four hits over the last two beats, at 1, 1.25, 1.5 and 1.75 s into the bar, growing from
        // 0.2 to 0.35, on top of the normal beat.
        if (fill)
            for (int e = 0; e < 4; e++)
                s.Noise(t0 + Bar - Beat * 2 + e * Eighth, 0.12f, 0.2f + 0.05f * e, 4000f, 2000f, decay: 0.04f, release: 0.03f);
    }

    /// <summary>The lead: phrases made once from a fixed seed, the first verse's opening coming back in the second verse.</summary>
    private static List<(float time, float length, int midi)> LeadLine()
    {
        // The order of draws is part of the tune: one for a bar's rhythm, then one for each note
        // off beats one and three. An added draw or rhythm can change the notes that follow.
        var rng = new Random(2718);
        var notes = new List<(float, float, int)>();
        var phrases = new Dictionary<int, List<(float, float, int)>>();
        int last = 72;
        for (int bar = 0; bar < Bars - 1; bar++)
        {
            bool plays = bar is >= 4 and < 8 || bar is >= 12 and < 16 || bar is >= 16 and < 24 || bar is >= 24 and < 30;
            if (!plays) continue;
            float t0 = bar * Bar;
            // Bars 16 to 19 copy bars 4 to 7, moved 24 s later. They draw no random numbers and
            // leave last alone, so bar 20 carries on from the end of bar 15.
            if (bar is >= 16 and < 20 && phrases.TryGetValue(bar - 12, out var again))
            {
                foreach (var (t, l, m) in again) notes.Add((t + 12 * Bar, l, m));
                continue;
            }
            var chord = Chords[Progression[bar]];
            var rhythm = Rhythms[rng.Next(Rhythms.Length)];
            var phrase = new List<(float, float, int)>();
            foreach (var (start, length) in rhythm)
            {
                // Beats one and three (start 0 and 4) land on a chord tone; the notes between step
                // through the scale.
                int midi = start % 4 == 0 ? NearestChordTone(chord, last) : StepInScale(last, rng.Next(2) == 0 ? -1 : 1);
                // Both limits, G and D, are in the scale, so a clamped note still fits, though it
                // may repeat the one before.
                midi = Math.Clamp(midi, 67, 86);
                phrase.Add((t0 + start * Eighth, length * Eighth * 0.92f, midi));
                last = midi;
            }
            phrases[bar] = phrase;
            notes.AddRange(phrase);
        }
        return notes;
    }

    /// <summary>
    /// Never returns near itself while another chord tone is in reach, so the melody moves: from 72
    /// over C major it gives 76 (4 away), not 67 (5 away). On a tie the first found wins: from 74
    /// it picks 72 over 76.
    /// </summary>
    private static int NearestChordTone(int[] chord, int near)
    {
        int best = near, bestDistance = int.MaxValue;
        foreach (int n in chord)
            for (int octave = -2; octave <= 3; octave++)
            {
                int m = n + 12 * octave, d = Math.Abs(m - near);
                if (d < bestDistance && m != near) { best = m; bestDistance = d; }
            }
        return best;
    }

    /// <summary>
    /// Walks by semitones to the next scale note: 76 up passes 77 and 78 and returns 79. The
    /// direction must be 1 or -1, as 0 would never leave a note outside the scale.
    /// </summary>
    private static int StepInScale(int midi, int direction)
    {
        for (int m = midi + direction; ; m += direction)
            if (Array.IndexOf(Pentatonic, ((m % 12) + 12) % 12) >= 0) return m;
    }
}
