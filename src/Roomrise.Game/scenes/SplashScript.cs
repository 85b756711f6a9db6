using Roomrise.Engine;
using Roomrise.Game.Art;

namespace Roomrise.Game;

/// <summary>
/// Holds the splash for 1.6 s, then moves on. Meanwhile it paints the characters a few a frame and has the
/// sounds made on a worker thread, so the level, which dresses all of them, does not stall on its first load.
/// </summary>
public sealed class SplashScript : Behaviour
{
    private const int PaintedPerFrame = 2;

    /// <summary>The scene that follows the splash.</summary>
    public string NextScene = GameScenes.Level;
    private int nextCharacter;

    protected override void Start()
    {
        GameSounds.PreloadInBackground(GameEngine.Current);
        Invoke(nameof(LoadMenu), 1.6f);
    }

    protected override void Update()
    {
        for (int i = 0; i < PaintedPerFrame && nextCharacter < GameArt.CharacterCount; i++)
            GameArt.Character(nextCharacter++);
    }

    public void LoadMenu() => SceneManager.LoadScene(NextScene);
}
