namespace Roomrise.Game.Art;

/// <summary>The oscillator shapes of the game's synthesiser.</summary>
internal enum Waveform
{
    Sine,
    Triangle,
    /// <summary>A square built from its first odd harmonics only: bright without aliasing hiss.</summary>
    SoftSquare,
    /// <summary>A saw built from its first harmonics.</summary>
    SoftSaw,
}
