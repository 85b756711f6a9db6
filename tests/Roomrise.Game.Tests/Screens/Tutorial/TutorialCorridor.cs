using System.Numerics;

namespace Roomrise.Game.Tests.Screens.Tutorial;

/// <summary>
/// The tutorial on one floor between two walls: the character starts at the left running right and meets
/// the four zones in order, and, when asked, a spike on the way. The real windows, manager, character and
/// analytics (written to a data directory of its own) and the tower's spawner, laid out off.
/// </summary>
public sealed class TutorialCorridor : IDisposable
{
    public static readonly float[] ZoneX = { 0f, 1.2f, 2.2f, 3.1f };
    private static readonly string[] ZoneTags = { Tags.Tutorial1, Tags.Tutorial2, Tags.Tutorial3, Tags.TutorialFinish };
    private static readonly Color Grey = Color.gray;

    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "roomrise-tutorial-" + Guid.NewGuid().ToString("N"));
    public readonly Level Level;
    public readonly PromptInput Input;
    public PlayerScript Player = null!;
    public TutorialManager Manager = null!;
    public SpawnerScript Spawner = null!;
    public GameObject Rooms = null!;
    public int Builds;
    private readonly float? spikeAt;

    public TutorialCorridor(bool tutorialDone = false, float? spikeAt = null)
    {
        this.spikeAt = spikeAt;
        Level = new Level(tutorialDone, dataDirectory: dataDirectory);
        Input = new PromptInput(Level.Engine);
        Level.Engine.InputSource = Input;
        AnalyticsClient.Current.Initialize();
        Level.Load(Build);
    }

    private void Build()
    {
        Builds++;
        LevelPieces.Floor(null, "Floor", -6f, 6f, 0f, PhysicsLayers.Ground, Grey);
        foreach (var x in new[] { -4f, 4f })
        {
            var wall = LevelPieces.Piece(null, "Wall", new Vector2(x, 4f), new Vector2(0.5f, 8f), Tags.Wall, PhysicsLayers.Wall, Grey);
            wall.GetComponent<BoxCollider2D>()!.isTrigger = false;
        }
        Rooms = new GameObject("TutorialRoomsHolder");
        for (int i = 0; i < ZoneX.Length; i++)
            LevelPieces.Piece(Rooms.transform, ZoneTags[i], new Vector2(ZoneX[i], 4f), new Vector2(0.3f, 8f), ZoneTags[i], PhysicsLayers.Trigger, Color.clear);
        if (spikeAt is float s)
            LevelPieces.Piece(Rooms.transform, "Spike", new Vector2(s, 0.3f), new Vector2(0.5f, 0.5f), Tags.Obstacle, PhysicsLayers.Hazard, Grey);
        Spawner = TowerStart.BuildSpawner();
        Spawner.enabled = false;
        var holder = Spawner.gameObject;
        Player = CharacterBuilder.Build(new Vector3(-3f, Tuning.PlayerRadius + 0.001f, 0f));
        Manager = TutorialScreens.Build(holder, Rooms);
    }

    public GameEngine Engine => Level.Engine;
    public float TimeScale => Time.timeScale;

    /// <summary>The windows in order, window 1 first.</summary>
    public GameObject[] Windows => new[] { Manager.WelcomePrompt!, Manager.LaunchpadPrompt!, Manager.TapOncePrompt!, Manager.TapTwicePrompt!, Manager.FinishPrompt! };

    public bool Shown(int window) => Windows[window - 1].activeInHierarchy;

    /// <summary>Clicks window <paramref name="window"/>'s close button on the next frame and runs that frame and the one of the release.</summary>
    public void Close(int window)
    {
        Input.ClickOn(Level.FrameCount + 1, "closeWindow" + window);
        Level.Run(2);
    }

    /// <summary>Runs on (closing nothing) until window <paramref name="window"/> shows.</summary>
    public bool RunUntilShown(int window, int maxFrames = 600) => Level.RunUntil(() => Shown(window), maxFrames);

    /// <summary>Closes every window as it comes, up to and with window <paramref name="last"/>.</summary>
    public void Follow(int last)
    {
        for (int w = 1; w <= last; w++)
        {
            Assert.True(RunUntilShown(w), $"window {w} never showed");
            Level.Run(10);
            Close(w);
        }
    }

    public List<string> Events(int expected) => ProgressionEvents.Read(AnalyticsClient.Current, expected);

    public void Dispose()
    {
        Level.Dispose();
        try { Directory.Delete(dataDirectory, true); } catch (IOException) { }
    }
}
