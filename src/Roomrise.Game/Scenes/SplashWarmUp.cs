
namespace Roomrise.Game.Scenes;

/// <summary>
/// While the splash shows, paints the characters a few a frame (or, when the start's workers paint them,
/// <see cref="StartupArt"/>, waits for those) and has the sounds made on a worker thread, so the level, which dresses
/// all of them, does not stall on its first load; nothing on the first frame, which shows the splash as soon as it
/// can. Their pictures are painted when first read; headless nothing reads them, so nothing is painted here either.
/// </summary>
public sealed class SplashWarmUp : Behaviour
{
    private const int PaintedPerFrame = 2;
    private int nextCharacter;
    private bool extrasPainted;

    protected override void Start() => GameSounds.PreloadInBackground(Engine);

    protected override void Update()
    {
        if (Engine.Options.Headless || Engine.FrameCount < 2) return;
        if (StartupArt.Characters is { } painting)
        {
            if (!painting.IsCompleted) return;
            nextCharacter = GameArt.CharacterCount;
        }
        for (int i = 0; i < PaintedPerFrame && nextCharacter < GameArt.CharacterCount; i++)
            _ = GameArt.Character(nextCharacter++).texture.Pixels;
        if (nextCharacter < GameArt.CharacterCount || extrasPainted) return;
        // then what the level paints for the stored choices: the character's silhouette, the star and launch pad
        extrasPainted = true;
        int selected = Math.Clamp(PlayerPrefs.GetInt(PlayerPrefsConstants.CURRENT_SELECTED_ITEM), 0, GameArt.CharacterCount - 1);
        GameArt.BackgroundMask(selected);
        GameArt.StarPickupNow();
        GameArt.LaunchPadColouredNow();
    }
}
