
namespace Roomrise.Game.Ads;

/// <summary>
/// The more-games button's holder. Its object lives for the whole program, so it also keeps the play
/// counter (game-over screens shown since the program started, never stored) and whether the catalogue of
/// other games is ready.
/// </summary>
public sealed class MoreGamesButtonScript : Behaviour
{
    /// <summary>The latest created holder.</summary>
    public static MoreGamesButtonScript? Instance;
    /// <summary>Set by the catalogue loader once its last entry is ready; never cleared.</summary>
    public bool AreAdsLoaded;
    /// <summary>Game-over screens shown since the program started; raised only when one is shown.</summary>
    public int playCount;

    protected override void Awake()
    {
        Instance = this;
    }

    /// <summary>The live holder's counter; 0 when there is none (a level started on its own, for development).</summary>
    internal static int PlayCountOrZero => Instance.IsAlive() ? Instance!.playCount : 0;
}
