using System.Numerics;
using System.Text.Json;

namespace Roomrise.Game.Tests.Support;

/// <summary>
/// The program as a player meets the end of a run: a splash with the program-wide objects, then a level
/// with a long floor, the character, the game manager and the end-of-run screens, on a data directory of
/// its own (for the analytics file). Buttons are pressed through the pointer, like a player's taps.
/// </summary>
public sealed class ScreensLevel : IDisposable
{
    public const double Frame = HeadlessGameHost.FrameSeconds;
    public readonly GameEngine Engine;
    public readonly HeadlessGameHost Host;
    public readonly string DataDirectory = Directory.CreateTempSubdirectory("roomrise-screens-").FullName;
    private readonly PointerScript pointer = new();
    public PlayerScript Player = null!;
    public GameManager Manager = null!;
    public UIManager Ui = null!;
    public XPManager Xp = null!;

    /// <param name="preset">more stored keys, written before the level is built</param>
    public ScreensLevel(string ads = "fill", int palette = 0, int stars = 0, Action<ISettingsStore>? preset = null)
    {
        FreshStart.ResetGameStatics();
        Engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true, AdsMode = ads, DataDirectory = DataDirectory });
        Engine.InputSource = pointer;
        Host = new HeadlessGameHost(Engine);
        Engine.Settings.SetInt(PlayerPrefsConstants.TUTORIAL_DONE, 1);
        Engine.Settings.SetInt(PlayerPrefsConstants.CURRENT_PALETTE, palette);
        Engine.Settings.SetInt(PlayerPrefsConstants.STARS, stars);
        preset?.Invoke(Engine.Settings);
        Engine.AddScene("Splash", PersistentServices.Build);
        Engine.AddScene("GameScene", BuildLevel);
        Engine.LoadSceneNow(0);
        RunSeconds(1.6);
        Engine.LoadSceneNow(1);
        Run();
    }

    private void BuildLevel()
    {
        LevelPieces.Floor(null, "Floor", -200f, 200f, 0f, PhysicsLayers.Ground, Color.gray);
        Player = CharacterBuilder.Build(new Vector3(0f, Tuning.PlayerRadius + 0.01f, 0f));
        Manager = new GameObject("GameManager").AddComponent<GameManager>();
        Ui = GameOverScreens.Build(Manager, Player.gameObject);
        Xp = Engine.RootObjects().Single(o => o.GetComponent<XPManager>() is not null).GetComponent<XPManager>()!;
    }

    /// <summary>Keys down during the next frame.</summary>
    public void Key(KeyCode key)
    {
        pointer.Key(Engine.FrameCount + 1, key);
        Run();
    }

    public void Run(int frames = 1) => Host.RunFrames(frames);

    public void RunSeconds(double seconds) => Host.RunSeconds(seconds);

    /// <summary>Runs until the condition holds; false when it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 20) => Host.RunUntil(condition, HeadlessGameHost.FramesIn(maxSeconds));

    /// <summary>A hazard where the character is now: it dies in the next physics step.</summary>
    public void Kill()
    {
        var at = Player.transform.position;
        LevelPieces.Piece(null, "Spike", new Vector2(at.X, at.Y), new Vector2(1f, 1f), Tags.Obstacle, PhysicsLayers.Hazard, Color.red);
        Run(2);
    }

    public GameObject? Shown(string name) => ShownObjects.Find(Engine, name);

    /// <summary>Presses the shown button of that name: pointer down at its centre, up on the next frame.</summary>
    public void Press(string name)
    {
        var button = Shown(name)?.GetComponent<Button>();
        Assert.True(button is not null && button.CanBeClicked, $"{name} is not shown");
        pointer.Tap(Engine.FrameCount + 1, button!.ClickPoint);
        Run(2);
    }

    /// <summary>A tap at a game-view point: down on the next frame, up on the one after (whatever lies there then).</summary>
    public void TapAt(Vector2 at)
    {
        pointer.Tap(Engine.FrameCount + 1, at);
        Run(2);
    }

    public bool RevivePanelShown => Ui.RevivePanel!.activeInHierarchy;
    public bool GameOverShown => Ui.GameOverPanel!.activeInHierarchy;
    public int Stars => Engine.Settings.GetInt(PlayerPrefsConstants.STARS);
    public int LogCount(string line) => Engine.DevLog.Lines.Count(l => l == "[info] " + line);

    /// <summary>The analytics events written so far, without their times.</summary>
    public List<(string status, string stage, int? score)> Progression(int atLeast)
    {
        Assert.True(AnalyticsClient.Current.WaitUntilWritten(atLeast, TimeSpan.FromSeconds(10)), "the events did not reach the file");
        var file = AnalyticsClient.Current.EventsFile!;
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var list = new List<(string, string, int?)>();
        foreach (var line in reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            if (e.GetProperty("kind").GetString() != "progression") continue;
            int? score = e.TryGetProperty("score", out var s) ? s.GetInt32() : null;
            list.Add((e.GetProperty("status").GetString()!, e.GetProperty("stage").GetString()!, score));
        }
        return list;
    }

    public void Dispose()
    {
        Engine.Dispose();
        try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { }
    }
}
