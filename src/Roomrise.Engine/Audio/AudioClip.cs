/*
 * Pairs a sound's samples with their rate and numbers clips atomically from 1.
 */
namespace Roomrise.Engine.Audio;

/// <summary>Mono PCM samples from -1 to 1, made in code at start-up.</summary>
public sealed class AudioClip
{
    public string name { get; }
    public float[] Samples { get; }
    public int frequency { get; }
    public int Id { get; } = Interlocked.Increment(ref nextId);
    private static int nextId;

    public AudioClip(string name, float[] samples, int frequency)
    {
        this.name = name;
        Samples = samples;
        this.frequency = frequency;
    }

    /// <summary>
    /// In seconds: 22050 samples at 44100 a second give 0.5, where integer division would give 0.
    /// </summary>
    public float length => Samples.Length / (float)frequency;
}
