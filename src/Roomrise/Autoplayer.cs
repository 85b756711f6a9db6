
namespace Roomrise;

/// <summary>
/// A built-in careless player: it taps at random moments (seeded, so a seed replays the same play) and,
/// when a shown button whose object name the game lists (<see cref="IAutoplayButtons"/>) appears, presses it after a
/// human-like pause of about a second (a test ad it watches to the end of its countdown, as a player who
/// asked for the reward would). Its taps are the Space key, which jumps like a tap but presses no widget, so
/// it never wanders into a screen the game did not list. In the menu it starts the mode it was asked for:
/// a normal run (<c>PlayButton</c>) or, made with <c>crazy</c>, a crazy-mode run (<c>CrazyModeButton</c>); on the
/// game-over screen it mostly plays again, and about one time in four goes back to the menu.
/// </summary>
public sealed class Autoplayer : IInputSource
{
    private const int LookEveryFrames = 6;
    /// <summary>About one game-over screen in this many it leaves by MENU rather than PLAY AGAIN.</summary>
    private const int MenuEvery = 4;
    private readonly GameEngine engine;
    private readonly IAutoplayButtons buttons;
    private readonly Random random;
    private int nextTap;
    private int clickFrame = -1;
    private string? clickName;
    private readonly PendingTap tap = new();
    /// <summary>The way into the level it leaves alone.</summary>
    private readonly string otherMode;

    public Autoplayer(GameEngine engine, int? seed, IAutoplayButtons buttons, bool crazy = false)
    {
        this.engine = engine;
        this.buttons = buttons;
        otherMode = crazy ? MenuScene.PlayButtonName : MenuScene.CrazyModeButtonName;
        // its own source, so that its choices do not shift the game's random numbers
        random = seed is int s ? new Random(unchecked(s * 7919 + 17)) : new Random();
        nextTap = 30 + random.Next(60);
    }

    /// <summary>Name of the button it is about to press, if any.</summary>
    public string? Pending => clickName;

    public void Poll(int frameNumber, InputFrame frame)
    {
        tap.ReleaseIfDue(frame, frameNumber);

        if (frameNumber >= nextTap)
        {
            frame.KeysDown.Add(KeyCode.Space);
            // mostly unhurried taps, now and then a quick second one
            nextTap = frameNumber + (random.Next(4) == 0 ? 6 + random.Next(10) : 15 + random.Next(75));
        }

        if (clickName is null)
        {
            var names = buttons.Names;
            if (frameNumber % LookEveryFrames != 0 || names.Count == 0) return;
            foreach (var name in names)
            {
                if (name == otherMode || ClickTargets.Find(engine, name) is null) continue;
                clickName = name;
                // now and then it goes back to the menu instead of playing again, and starts from there
                if (name == GameOverScreens.RestartButtonName && ClickTargets.Find(engine, GameOverScreens.MenuButtonName) is not null
                    && random.Next(MenuEvery) == 0)
                    clickName = GameOverScreens.MenuButtonName;
                clickFrame = frameNumber + 40 + random.Next(40);
                break;
            }
        }
        else if (frameNumber >= clickFrame && !tap.Holding)
        {
            if (clickName == AdNetwork.CloseButtonName && engine.FindSystem<AdNetwork>() is { ShownAdSecondsLeft: > 0 })
            {
                clickFrame = frameNumber + LookEveryFrames;
                return;
            }
            // look again: the button may have gone while we hesitated
            var target = ClickTargets.Find(engine, clickName);
            clickName = null;
            if (target is not null) tap.Press(frame, target.ClickPoint, frameNumber);
        }
    }
}
