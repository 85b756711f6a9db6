namespace Roomrise.Game.Replays;

/// <summary>What is wrong with a file given as a replay.</summary>
public enum ReplayProblem
{
    /// <summary>It could not be read at all (missing, a folder, no permission).</summary>
    Unreadable,
    /// <summary>Larger than any replay may be (<see cref="ReplayFile.MaxFileBytes"/>).</summary>
    TooLarge,
    /// <summary>It does not begin as a replay does.</summary>
    NotAReplay,
    /// <summary>It begins as one but ends before its own length.</summary>
    CutShort,
    /// <summary>Its bytes do not add up: a changed byte, a bad value, bytes past its end.</summary>
    Damaged,
    /// <summary>Recorded by a build whose game rules differ from this one's (or in a replay format it does not read).</summary>
    OtherRules,
}

/// <summary>A file that cannot be played as a replay; the message is one line that says why.</summary>
public sealed class ReplayFileException : Exception
{
    public ReplayFileException(ReplayProblem problem, string message, Exception? inner = null) : base(message, inner) => Problem = problem;

    public ReplayProblem Problem { get; }
}
