namespace Roomrise.Game.Progression;

/// <summary>
/// Follows one run of the level for the run history: the rooms it enters (by their score gates), the seconds the
/// character is alive, what killed it last; at the run's end (<see cref="EndRun"/>, from the one place that ends a
/// run) it hands the whole run to the <see cref="RunHistory"/>. A revive continues the same run, so a run is
/// recorded once, at its final game over. A level that climbs the tutorial records nothing: it ends in no game
/// over. Lives on the game manager's object: every start of the level is a new run.
/// </summary>
public sealed class RunRecorder : Behaviour
{
    public static RunRecorder? Instance;

    /// <summary>The character: its seconds alive are the run's seconds played.</summary>
    public GameObject? Player;

    private readonly List<string> rooms = new();
    private string hazard = HazardKind.Other;
    private double seconds;
    private bool dead, ended, tutorial;

    /// <summary>The rooms entered so far, in order.</summary>
    public IReadOnlyList<string> Rooms => rooms;

    /// <summary>The run this recorder handed to the history, once it has ended.</summary>
    public RunRecord? Recorded { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        tutorial = PlayerPrefs.GetInt(PlayerPrefsConstants.TUTORIAL_DONE) != 1;
        // the history's file is read on its worker while the run goes on, not at its end
        RunHistory.Of(Engine);
    }

    protected override void Update()
    {
        if (ended || !Player.IsAlive() || !Player.activeInHierarchy) return;
        seconds += Time.deltaTime;
        dead = false; // alive again after a revive: the next death is the one that counts
    }

    /// <summary>The score gate of a room was passed: the run is in that room now.</summary>
    public static void RoomEntered(Transform gate)
    {
        var r = Instance;
        if (!r.IsAlive() || r.ended) return;
        var room = TowerRoom.Of(gate);
        r.rooms.Add(room is null ? gate.gameObject.name : room.gameObject.name);
    }

    /// <summary>The character touched something deadly: the first touch of each life names what ended it.</summary>
    public static void Killed(GameObject hazardObject)
    {
        var r = Instance;
        if (!r.IsAlive() || r.ended || r.dead) return;
        r.dead = true;
        r.hazard = HazardKind.Of(hazardObject);
    }

    /// <summary>
    /// The run has ended (the game-over screen is shown): the run goes to the history, once. Its mode, score, stars,
    /// palette, character and revive are the ones the run's own account holds (<see cref="Runs.End"/> filled it in
    /// first); what this recorder followed (the rooms, the seconds, the hazard) comes beside them.
    /// </summary>
    public static void EndRun(RunInfo? info)
    {
        var r = Instance;
        if (!r.IsAlive() || r.ended || r.tutorial || info is not { HasEnded: true }) return;
        r.ended = true;
        var run = new RunRecord
        {
            Time = DateTime.UtcNow,
            Mode = info.ModeName,
            Score = info.Score,
            Stars = Math.Max(0, info.Stars),
            Seconds = r.seconds,
            Palette = info.Palette,
            Character = info.Character,
            Revived = info.Revived,
            Hazard = r.hazard,
            Rooms = r.rooms.ToArray(),
            Version = MenuScene.Version,
        };
        r.Recorded = run;
        RunHistory.Of(r.Engine).Add(run);
    }

    /// <summary>The mode of the run in play, as the history names it.</summary>
    public static string ModeNow() => Runs.Of(GameEngine.Current).Current?.ModeName
        ?? (GameModeManager.CrazyModeActive ? RunModes.Crazy : RunModes.Normal);
}
