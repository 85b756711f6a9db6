
namespace Roomrise.Game.Tests.Gameplay;

/// <summary>
/// Every hazard the level draws stands out from the background behind it, in every palette and in both modes:
/// seeded climbs through the real level, every hazard's drawn colour read each frame against the background
/// and the camera's clear colour.
/// </summary>
public sealed class HazardContrastTests
{
    public static TheoryData<bool, int> Runs()
    {
        var runs = new TheoryData<bool, int>();
        foreach (bool crazy in new[] { false, true })
            for (int palette = 0; palette < PaletteTable.Count; palette++) runs.Add(crazy, palette);
        return runs;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void Every_hazard_shown_stands_out_from_the_background_by_at_least_3_to_1(bool crazy, int palette)
    {
        using var level = new Level(seed: 11 + palette);
        level.Settings.SetInt(PlayerPrefsConstants.CURRENT_PALETTE, palette);
        GameModeManager.CrazyModeActive = crazy;
        // the run's own seed: towers these climbs get through
        Roomrise.Game.Replays.Runs.Of(level.Engine).NextSeed = 11 + palette;
        level.Load(GameScene.Build);
        var manager = GameManager.Instance!;
        var background = manager.Background!.GetComponent<SpriteRenderer>()!;
        var camera = Camera.main!;
        var player = EngineObject.FindObjectOfType<PlayerScript>()!;
        var backgrounds = new HashSet<Color>();
        int checkedHazards = 0;
        for (int frame = 1; frame <= 900; frame++)
        {
            // up the rooms, past their gates (each one a colour change in crazy mode), never stopped by a hazard
            player.IsInvincible = true;
            if (frame > 60 && frame % 37 == 0) level.TapNext();
            level.Run();
            var back = background.color;
            backgrounds.Add(back);
            Assert.Equal(back, camera.backgroundColor);
            foreach (var hazard in GameObject.FindGameObjectsWithTag(Tags.Obstacle))
            {
                var drawn = hazard.GetComponent<SpriteRenderer>();
                if (drawn is null || !drawn.enabled || drawn.color.a <= 0) continue;
                double contrast = ColorMath.Contrast(drawn.color, back);
                Assert.True(contrast >= 3.0,
                    $"frame {frame}: {hazard.name} at {hazard.transform.position} is drawn {drawn.color} on {back}: contrast {contrast:0.00}");
                checkedHazards++;
            }
        }
        Assert.True(checkedHazards > 300, $"only {checkedHazards} hazards were seen");
        Assert.True(manager.Score >= 3, $"the climb passed only {manager.Score} rooms");
        // a crazy run changes colour as it passes rooms; a normal one keeps its palette
        if (crazy) Assert.True(backgrounds.Count >= 3, $"only {backgrounds.Count} backgrounds in a crazy climb");
        else Assert.Equal(new[] { PaletteTable.Get(palette).BackgroundColor }, backgrounds);
    }
}
