namespace Roomrise.Game.Core;

/// <summary>
/// Every key of the settings store. Nothing else in the game spells a key: the strings and their value
/// types are the stored format, so changing one would lose what earlier builds saved.
/// </summary>
public static class PlayerPrefsConstants
{
    /// <summary>Prefix of a character's ownership flag (int, 1 = owned); the full key adds the index, 0 to 50.</summary>
    public const string ITEM = "Item";
    /// <summary>Index of the character in use (int, 0 to 50).</summary>
    public const string CURRENT_SELECTED_ITEM = "CurrentSelected";
    /// <summary>Stars banked over all runs (int, never negative).</summary>
    public const string STARS = "stars";
    /// <summary>Experience over all runs (float).</summary>
    public const string XP = "Xp";
    /// <summary>Experience level (int, from 0).</summary>
    public const string CURRENT_XP_LEVEL = "XpLevel";
    /// <summary>Lower end of the level's span on the experience bar (int).</summary>
    public const string MIN_XP = "MinXp";
    /// <summary>Upper end of the level's span on the experience bar (int).</summary>
    public const string MAX_XP = "MaxXp";
    /// <summary>Highest palette the player may select (int).</summary>
    public const string PALETTE = "Palette";
    /// <summary>Palette in use (int, 0 to "Palette").</summary>
    public const string CURRENT_PALETTE = "CurrentPalette";
    /// <summary>Best score of a normal run (int).</summary>
    public const string HIGH_SCORE = "HighScore";
    /// <summary>Characters bought with stars (int).</summary>
    public const string CHARACTERS_COLLECTED = "CharactersCollected";
    /// <summary>1 once the first-run tutorial is finished (int).</summary>
    public const string TUTORIAL_DONE = "TutorialDone";
    /// <summary>Music setting (int): 0 on, 1 off, so a fresh install plays music.</summary>
    public const string MUSIC_TOGGLE = "MusicToggle";
    /// <summary>Sound-effects setting (int): 0 on, 1 off.</summary>
    public const string SFX_TOGGLE = "SfxToggle";
    /// <summary>Vibration setting (int): 0 on, 1 off.</summary>
    public const string VIBRATION_TOGGLE = "VibrationToggle";
    /// <summary>Best score of a crazy-mode run (int).</summary>
    public const string HIGH_SCORE_CRAZY_MODE = "HighScoreCrazyMode";

    // the desktop's own settings: 1 on, 0 (or missing) off
    /// <summary>The window fills the screen (int).</summary>
    public const string FULL_SCREEN = "FullScreen";
    /// <summary>No camera shake, no score pulse, crazy mode's turn slowed to a sway (int).</summary>
    public const string REDUCED_MOTION = "ReducedMotion";
    /// <summary>The frame rate shows in a corner (int).</summary>
    public const string SHOW_FRAME_RATE = "ShowFrameRate";

    /// <summary>Larger text: every label shown 1.25 times larger where its place has room (int, 1 on).</summary>
    public const string LARGE_TEXT = "LargeText";

    // the desktop's volumes and frame rate: a missing key means the default; a value out of range is refused (the default is used)
    /// <summary>The music's volume (float, 0 to 1, default 1): it scales the music's own levels (0.82 in play, 0.54 on the game-over screen).</summary>
    public const string MUSIC_VOLUME = "MusicVolume";
    /// <summary>The sound effects' volume (float, 0 to 1, default 1): it scales the level's 0.69 and the menu's sounds.</summary>
    public const string SFX_VOLUME = "SfxVolume";
    /// <summary>How the window paces its frames (int): 0 the display's rate with vertical sync (default), 1 at most 60, 2 at most 120, 3 unlimited.</summary>
    public const string FRAME_RATE_MODE = "FrameRateMode";

    // the desktop's controls (text): key names as input scripts write them, separated by commas; missing or bad, the defaults
    /// <summary>The keys that jump (default "Space,UpArrow,W,MouseLeft,GamepadA").</summary>
    public const string BIND_JUMP = "Bind.Jump";
    /// <summary>The keys that pause and resume a run (default "Escape,GamepadStart").</summary>
    public const string BIND_PAUSE = "Bind.Pause";
    /// <summary>The keys that switch full screen (default "F11,Alt+Return").</summary>
    public const string BIND_FULL_SCREEN = "Bind.FullScreen";

    /// <summary>The ownership key of one character: "Item" and the index in plain decimal.</summary>
    public static string ItemKey(int index) => ITEM + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
