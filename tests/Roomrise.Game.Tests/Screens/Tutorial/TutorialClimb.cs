
namespace Roomrise.Game.Tests.Screens.Tutorial;

/// <summary>
/// The real level from a fresh install, with a player who reads each window for a while and closes it, and
/// who taps where the windows say: in room 1 under the gap to room 2, in room 2 a jump over the spike's
/// place and a second tap at its top. Analytics go to a data directory of its own.
/// </summary>
public sealed class TutorialClimb : IDisposable
{
    public const int ReadFrames = 45;
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "roomrise-climb-" + Guid.NewGuid().ToString("N"));
    public readonly Level Level;
    public readonly PromptInput Input;
    /// <summary>Windows in the order they were shown, over every start.</summary>
    public readonly List<int> Shown = new();
    public int Starts;
    private int shownWindow, shownAt, quietUntil;

    public TutorialClimb()
    {
        Level = new Level(tutorialDone: false, dataDirectory: dataDirectory);
        Input = new PromptInput(Level.Engine);
        Level.Engine.InputSource = Input;
        Level.Load(GameScene.Build);
    }

    public TutorialManager Manager => TutorialManager.Instance!;
    public PlayerScript Player => EngineObject.FindObjectOfType<PlayerScript>()!;
    public bool Done => Level.Settings.GetInt(PlayerPrefsConstants.TUTORIAL_DONE) == 1;

    /// <summary>The shown window, 0 for none.</summary>
    public int Window
    {
        get
        {
            var m = TutorialManager.Instance;
            if (!m.IsAlive()) return 0;
            var ws = new[] { m!.WelcomePrompt, m.LaunchpadPrompt, m.TapOncePrompt, m.TapTwicePrompt, m.FinishPrompt };
            for (int i = 0; i < ws.Length; i++)
                if (ws[i] is { } w && w.activeInHierarchy) return i + 1;
            return 0;
        }
    }

    /// <summary>One frame of the player: read and close windows; with <paramref name="careful"/>, tap as told.</summary>
    public void Step(bool careful = true, bool closeWindows = true)
    {
        int f = Level.FrameCount + 1;
        int w = Window;
        if (w != 0 && w != shownWindow)
        {
            shownWindow = w;
            shownAt = f;
            Shown.Add(w);
            if (w == 1) Starts++;
        }
        if (w == 0) shownWindow = 0;
        if (closeWindows && w != 0 && f == shownAt + ReadFrames) Input.ClickOn(f, "closeWindow" + w);
        if (careful && w == 0 && f > quietUntil && Player is { } p && p.gameObject.activeSelf && p.IsGrounded)
        {
            var at = p.transform.position;
            bool right = p.hitIndex % 2 == 0;
            // room 1: under the gap to room 2, on the way to the wall
            if (at.Y < TutorialRooms.Room2Y && at.Y > TutorialRooms.Room1Y && right && at.X > 0.6f && at.X < 2f)
            {
                Input.TapOn(f);
                quietUntil = f + 30;
            }
            // room 2: over the spike towards the gap to room 3, and again at the top of the jump
            if (at.Y > TutorialRooms.Room2Y && at.Y < TutorialRooms.Room3Y && !right && at.X > 0.15f && at.X < 0.45f)
            {
                Input.TapOn(f);
                Input.TapOn(f + 24);
                quietUntil = f + 40;
            }
        }
        Level.Run();
    }

    public bool RunUntil(Func<bool> condition, int maxFrames, bool careful = true)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) Step(careful);
        return condition();
    }

    public List<string> Events(int expected) => ProgressionEvents.Read(AnalyticsClient.Current, expected);

    public void Dispose()
    {
        Level.Dispose();
        try { Directory.Delete(dataDirectory, true); } catch (IOException) { }
    }
}
