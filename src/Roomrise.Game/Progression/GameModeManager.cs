
namespace Roomrise.Game.Progression;

/// <summary>
/// Holds the chosen game mode for the whole program: one copy lives across scene loads, and any later copy
/// (a scene that holds one loaded again) removes itself at once.
/// </summary>
public sealed class GameModeManager : Behaviour
{
    public static GameModeManager? Instance;
    /// <summary>True while crazy mode is the chosen mode; false when the program starts.</summary>
    public static bool CrazyModeActive;

    protected override void Awake()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }
}
