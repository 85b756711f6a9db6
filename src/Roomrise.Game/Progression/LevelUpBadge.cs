using System.Globalization;

namespace Roomrise.Game.Progression;

/// <summary>The level-up panel's big number: the stored level, while the panel is shown.</summary>
public sealed class LevelUpBadge : Behaviour
{
    public Text? Label;
    private int shown = -1;

    protected override void Update()
    {
        if (Label is null) return;
        int level = PlayerPrefs.GetInt(PlayerPrefsConstants.CURRENT_XP_LEVEL);
        if (level == shown) return;
        shown = level;
        Label.text = "LVL " + level.ToString(CultureInfo.InvariantCulture);
    }
}
