namespace Roomrise.Game.Replays;

/// <summary>
/// A recorded run, whole: who recorded it (the build's version and its game rules), how the run started (its seed,
/// mode, palette and character, the engine's clock and the settings the run read), every frame as the engine ran it,
/// the answers and events from outside the game's clock, and how it ended. <see cref="ReplayFile"/> writes and reads it.
/// </summary>
public sealed class Replay
{
    public string BuildVersion = "";
    /// <summary>The rules' fingerprint of the build that recorded it (<see cref="GameRules"/>).</summary>
    public byte[] Rules = Array.Empty<byte>();

    public int Seed;
    public bool Crazy;
    public int Palette;
    public int Character;
    public bool TutorialDone;
    public EngineClockState Clock = new(0, 0, 0, 0, 1);
    /// <summary>The settings store as the run started: a playback reads its own copy of these.</summary>
    public List<KeyValuePair<string, object>> Settings = new();

    public ReplayFrames Frames = new();
    public List<ReplayTape.Answered> Answers = new();
    public List<ReplayTape.Delivered> Events = new();

    /// <summary>How the run ended: its score, its stars, whether it revived, and what ended it (an object's name, or "").</summary>
    public int Score;
    public int Stars;
    public bool Revived;
    public string Killer = "";

    /// <summary>Seconds of the run as it was played (the sum of its frames' real times).</summary>
    public double Seconds => Frames.Sum(f => f.Seconds);

    /// <summary>Its mode as a word: "crazy" or "normal".</summary>
    public string ModeName => Crazy ? "crazy" : "normal";
}
