namespace Roomrise.Game.Ads;

/// <summary>The catalogue document of other games: its one key "AdsInfo" holds the entries in display order.</summary>
[Serializable]
public sealed class AdInfoRoot
{
    /// <summary>None until parsed; an absent key leaves it none.</summary>
    public AdsInfo[]? AdsInfo;
}
