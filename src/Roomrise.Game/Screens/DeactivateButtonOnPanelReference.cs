
namespace Roomrise.Game.Screens;

/// <summary>
/// The menu's panels that cover it, for the more-games button, which hides itself while one of them shows.
/// In the level the reference points at the menu's destroyed copy; its reader checks the scene first.
/// </summary>
public sealed class DeactivateButtonOnPanelReference : Behaviour
{
    public GameObject? ShopPanel;
    public GameObject? CreditsPanel;
    public GameObject? SettingsPanel;
    public GameObject? StatsPanel;
    public GameObject? DailyPanel;
    public static DeactivateButtonOnPanelReference? Instance;

    protected override void Start() => Instance = this;
}
