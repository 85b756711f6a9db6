namespace Roomrise.Engine.Core;

/// <summary>
/// The one shared random source of the engine and the game. Seeded from the command line when asked,
/// so that the same seed and the same input replay the same run.
/// </summary>
public static class GameRandom
{
    private static Random R => GameEngine.Current.Random;

    /// <summary>A uniform integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : R.Next(min, maxExclusive);

    /// <summary>A uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)R.NextDouble() * (max - min);

    /// <summary>A uniform float in [0, 1].</summary>
    public static float value => (float)R.NextDouble();

    /// <summary>A new GUID drawn from the shared source (so seeded runs replay).</summary>
    public static Guid NewGuid()
    {
        Span<byte> bytes = stackalloc byte[16];
        R.NextBytes(bytes);
        bytes[7] = (byte)((bytes[7] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes);
    }
}
