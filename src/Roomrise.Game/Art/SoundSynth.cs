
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
        bool glide = f0 != f1;
        float ratio = f1 / f0;
        double phase = 0;
        var env = new Envelope(length, attack, decay, release);
        for (int i = 0; i < n; i++)
        {
            int k = s0 + i;
            if (k >= buffer.Length) break;
            float t = i / (float)Rate;
            float f = glide ? f0 * MathF.Pow(ratio, t / length) : f0;
            if (vibrato > 0f) f *= 1f + vibrato * Wave(Waveform.Sine, (vibratoRate * t) % 1f);
            phase += f / Rate;
            float p = (float)(phase - Math.Floor(phase));
            buffer[k] += amp * env.Next(i) * Wave(wave, p);
        }
    }

    /// <summary>Noise through a one-pole low-pass at <paramref name="cutoff"/> Hz (sweeping to cutoff1), with the same envelope.</summary>
    public void Noise(float start, float length, float amp, float cutoff, float cutoff1 = -1f,
        float attack = 0.002f, float decay = 0f, float release = 0.02f, bool highPass = false)
    {
        if (cutoff1 < 0f) cutoff1 = cutoff;
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        float low = 0f;
        var env = new Envelope(length, attack, decay, release);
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
            buffer[k] += amp * env.Next(i) * v;
        }
    }

    /// <summary>Attack ramp, exponential decay and release ramp, stepped sample by sample without a call to Exp each.</summary>
    private struct Envelope
    {
        private readonly int attackSamples, releaseStart, releaseSamples;
        private readonly float decayStep;
        private float decayed;

        public Envelope(float length, float attack, float decay, float release)
        {
            attackSamples = Math.Max(0, (int)(attack * Rate));
            releaseSamples = Math.Max(0, (int)(release * Rate));
            releaseStart = (int)(length * Rate) - releaseSamples;
            decayStep = decay > 0f ? MathF.Exp(-1f / (decay * Rate)) : 1f;
            decayed = 1f;
        }

        /// <summary>The level at sample i; called once for each i in order.</summary>
        public float Next(int i)
        {
            float e = decayed;
            decayed *= decayStep;
            if (i < attackSamples) e *= i / (float)attackSamples;
            if (releaseSamples > 0 && i >= releaseStart) e *= MathF.Max(0f, (releaseStart + releaseSamples - i) / (float)releaseSamples);
            return e;
        }
    }

    private const int TableSize = 4096;
    private static readonly float[][] tables = Enum.GetValues<Waveform>().Select(BuildTable).ToArray();

    /// <summary>One cycle of a waveform, read with linear interpolation: far cheaper than summing harmonics per sample.</summary>
    private static float Wave(Waveform w, float p)
    {
        var table = tables[(int)w];
        float x = p * TableSize;
        int i = (int)x;
        float frac = x - i;
        i &= TableSize - 1;
        return table[i] + (table[(i + 1) & (TableSize - 1)] - table[i]) * frac;
    }

    private static float[] BuildTable(Waveform w)
    {
        const float Tau = 2f * MathF.PI;
        var t = new float[TableSize];
        for (int k = 0; k < TableSize; k++)
        {
            float p = k / (float)TableSize, v = 0f;
            switch (w)
            {
                case Waveform.Sine: v = MathF.Sin(Tau * p); break;
                case Waveform.Triangle: v = p < 0.25f ? 4f * p : p < 0.75f ? 2f - 4f * p : 4f * p - 4f; break;
                case Waveform.SoftSquare:
                    for (int h = 1; h <= 9; h += 2) v += MathF.Sin(Tau * p * h) / h;
                    v *= 0.95f;
                    break;
                case Waveform.SoftSaw:
                    for (int h = 1; h <= 8; h++) v += MathF.Sin(Tau * p * h) / h;
                    v *= 0.6f;
                    break;
            }
            t[k] = v;
        }
        return t;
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
