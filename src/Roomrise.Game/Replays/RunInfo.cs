namespace Roomrise.Game.Replays;

/// <summary>
/// One run of the level, from its start (the level built) to its end (the final game-over screen; a revive does not
/// end it). <see cref="Runs"/> raises <see cref="Runs.Started"/> with it and, once it ended, <see cref="Runs.Ended"/>
/// with its result filled in. A tutorial climb is a run that never ends: its death restarts the level.
/// </summary>
public sealed class RunInfo
{
    /// <summary>Every random draw of the run comes from this seed.</summary>
    public int Seed { get; init; }
    public bool Crazy { get; init; }
    /// <summary>The day whose tower this run climbs (the daily climb, in normal mode); null for any other run.</summary>
    public DateOnly? Daily { get; init; }
    public int Palette { get; init; }
    public int Character { get; init; }
    /// <summary>The first-run tutorial was already done, so this run is a normal climb.</summary>
    public bool TutorialDone { get; init; }

    /// <summary>The end-of-run screen showed: the fields below hold the result.</summary>
    public bool HasEnded { get; internal set; }
    public int Score { get; internal set; }
    public int Stars { get; internal set; }
    /// <summary>The character came back once through the rewarded video.</summary>
    public bool Revived { get; internal set; }
    /// <summary>The name of the object the character last died on ("" when unknown).</summary>
    public string Killer { get; internal set; } = "";
    /// <summary>Frames from the run's first to the one its end-of-run screen showed in, both counted.</summary>
    public int Frames { get; internal set; }
    /// <summary>The recording of the run (this engine's own runs; none while it plays a replay), once it ended.</summary>
    public Replay? Replay { get; internal set; }

    /// <summary>The run's mode as the run history names it: "normal", "crazy" or "daily".</summary>
    public string ModeName => Daily is not null ? RunModes.Daily : Crazy ? RunModes.Crazy : RunModes.Normal;
}
