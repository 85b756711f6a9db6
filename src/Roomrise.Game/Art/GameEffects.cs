
namespace Roomrise.Game.Art;

/// <summary>
/// The particle bursts of a run, as templates. Each takes its colours when it is made: the palette in use
/// for the puff and the star burst, and for the death burst also the colour of the character in use, so
/// the character bursts into its own colour.
/// </summary>
public static class GameEffects
{
    /// <summary>Effects draw above the rooms and the character.</summary>
    public const int SortingOrder = 20;

    /// <summary>A small puff under the character at a jump in the air.</summary>
    public static readonly Template DoubleJumpPuff = new("DoubleJumpPuff", root =>
    {
        var e = root.AddComponent<ParticleEffect>();
        e.count = 12;
        e.direction = 270f; e.spread = 150f;
        e.speedMin = 0.8f; e.speedMax = 2.2f;
        e.lifetimeMin = 0.22f; e.lifetimeMax = 0.4f;
        e.gravity = -1.5f; // the air pushed down drifts back up a little
        e.startSize = 0.3f; e.endSize = 0.06f;
        e.startColor = e.endColor = GameArt.ObstacleColourNow().WithAlpha(0.8f);
        e.sortingOrder = SortingOrder;
    });

    /// <summary>Little stars flying out where a star is collected.</summary>
    public static readonly Template StarBurst = new("StarBurst", root =>
    {
        var colour = GameArt.ObstacleColourNow();
        var stars = root.AddComponent<ParticleEffect>();
        stars.count = 10;
        stars.speedMin = 2f; stars.speedMax = 4f;
        stars.lifetimeMin = 0.35f; stars.lifetimeMax = 0.55f;
        stars.gravity = 3f;
        stars.startSize = 0.5f; stars.endSize = 0.16f;
        stars.sprite = GameArt.Star;
        stars.startColor = stars.endColor = colour;
        stars.sortingOrder = SortingOrder;

        var sparks = new GameObject("Sparks", root.transform).AddComponent<ParticleEffect>();
        sparks.count = 14;
        sparks.speedMin = 3.5f; sparks.speedMax = 6f;
        sparks.lifetimeMin = 0.12f; sparks.lifetimeMax = 0.3f;
        sparks.gravity = 0f;
        sparks.startSize = 0.12f; sparks.endSize = 0.02f;
        sparks.startColor = sparks.endColor = colour;
        sparks.sortingOrder = SortingOrder;
        sparks.destroyWhenDone = false; // goes with the stars, which outlive it
    });

    /// <summary>The character breaking apart where it died: chunks of its colour, dust of the palette's.</summary>
    public static readonly Template DeathBurst = new("DeathBurst", root =>
    {
        int selected = Math.Clamp(PlayerPrefs.GetInt(PlayerPrefsConstants.CURRENT_SELECTED_ITEM), 0, GameArt.CharacterCount - 1);
        var body = CharacterTable.Get(selected).BodyColor;
        var chunks = root.AddComponent<ParticleEffect>();
        chunks.count = 22;
        chunks.speedMin = 2.5f; chunks.speedMax = 7f;
        chunks.lifetimeMin = 0.6f; chunks.lifetimeMax = 1.0f;
        chunks.gravity = 9f;
        chunks.startSize = 0.34f; chunks.endSize = 0.12f;
        chunks.sprite = GameArt.Chunk; // rimmed like the character, so a light character shows on a light palette
        chunks.startColor = body; chunks.endColor = body;
        chunks.sortingOrder = SortingOrder;

        var dust = new GameObject("Dust", root.transform).AddComponent<ParticleEffect>();
        dust.count = 18;
        dust.speedMin = 1f; dust.speedMax = 3.5f;
        dust.lifetimeMin = 0.3f; dust.lifetimeMax = 0.55f;
        dust.gravity = 0f;
        dust.startSize = 0.2f; dust.endSize = 0.5f;
        dust.startColor = dust.endColor = GameArt.ObstacleColourNow().WithAlpha(0.6f);
        dust.sortingOrder = SortingOrder - 1;
        dust.destroyWhenDone = false;
    });
}
