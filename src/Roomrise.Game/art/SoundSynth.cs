using Roomrise.Engine;

namespace Roomrise.Game.Art;

/// <summary>
/// A small additive synthesiser writing into one mono buffer. Every note has an attack and a release,
/// so nothing starts or stops with a jump (a click); <see cref="ToClip"/> also fades the buffer's edges
/// and scales it to a chosen peak.
/// </summary>
internal sealed class SoundSynth
{
    public const int Rate = 44100;
    private readonly float[] buffer;
    private readonly Random noise;

    public SoundSynth(float seconds, int seed = 7)
    {
        buffer = new float[(int)Math.Ceiling(seconds * Rate)];
        noise = new Random(seed);
    }

    public float Seconds => buffer.Length / (float)Rate;

    /// <summary>
    /// A tone from <paramref name="start"/> for <paramref name="length"/> seconds, its pitch gliding
    /// exponentially from f0 to f1; it rises over <paramref name="attack"/>, decays with time constant
    /// <paramref name="decay"/> (0: holds) and fades out over the last <paramref name="release"/> seconds.
    /// </summary>
    public void Tone(float start, float length, float f0, float f1, Waveform wave, float amp,
        float attack = 0.005f, float decay = 0f, float release = 0.02f, float vibrato = 0f, float vibratoRate = 6f)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            int k = s0 + i;
            if (k >= buffer.Length) break;
            float t = i / (float)Rate;
            float f = f0 * MathF.Pow(f1 / f0, t / length);
            if (vibrato > 0f) f *= 1f + vibrato * MathF.Sin(2f * MathF.PI * vibratoRate * t);
            phase += f / Rate;
            float p = (float)(phase - Math.Floor(phase));
            buffer[k] += amp * Envelope(t, length, attack, decay, release) * Wave(wave, p);
        }
    }

    /// <summary>Noise through a one-pole low-pass at <paramref name="cutoff"/> Hz (sweeping to cutoff1), with the same envelope.</summary>
    public void Noise(float start, float length, float amp, float cutoff, float cutoff1 = -1f,
        float attack = 0.002f, float decay = 0f, float release = 0.02f, bool highPass = false)
    {
        if (cutoff1 < 0f) cutoff1 = cutoff;
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            int k = s0 + i;
            if (k >= buffer.Length) break;
            float t = i / (float)Rate;
            float fc = cutoff * MathF.Pow(cutoff1 / cutoff, t / length);
            float a = 1f - MathF.Exp(-2f * MathF.PI * fc / Rate);
            float white = (float)(noise.NextDouble() * 2 - 1);
            low += a * (white - low);
            float v = highPass ? white - low : low;
            buffer[k] += amp * Envelope(t, length, attack, decay, release) * v;
        }
    }

    private static float Envelope(float t, float length, float attack, float decay, float release)
    {
        float e = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        if (decay > 0f) e *= MathF.Exp(-t / decay);
        float left = length - t;
        if (release > 0f && left < release) e *= MathF.Max(0f, left / release);
        return e;
    }

    private static float Wave(Waveform w, float p)
    {
        const float Tau = 2f * MathF.PI;
        switch (w)
        {
            case Waveform.Sine: return MathF.Sin(Tau * p);
            case Waveform.Triangle: return p < 0.25f ? 4f * p : p < 0.75f ? 2f - 4f * p : 4f * p - 4f;
            case Waveform.SoftSquare:
            {
                float v = 0f;
                for (int h = 1; h <= 9; h += 2) v += MathF.Sin(Tau * p * h) / h;
                return v * 0.95f;
            }
            case Waveform.SoftSaw:
            {
                float v = 0f;
                for (int h = 1; h <= 8; h++) v += MathF.Sin(Tau * p * h) / h;
                return v * 0.6f;
            }
            default: throw new ArgumentOutOfRangeException(nameof(w));
        }
    }

    /// <summary>The buffer as a clip: edges faded over <paramref name="edge"/> seconds, scaled so its loudest sample is <paramref name="peak"/>.</summary>
    public AudioClip ToClip(string name, float peak, float edge = 0.004f)
    {
        int fade = Math.Min(buffer.Length / 2, (int)(edge * Rate));
        for (int i = 0; i < fade; i++)
        {
            float g = i / (float)fade;
            buffer[i] *= g;
            buffer[buffer.Length - 1 - i] *= g;
        }
        float max = 0f;
        foreach (var v in buffer) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0f)
        {
            float scale = peak / max;
            for (int i = 0; i < buffer.Length; i++) buffer[i] *= scale;
        }
        return new AudioClip(name, buffer, Rate);
    }

    /// <summary>The frequency of a MIDI note number (69 = A 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}
