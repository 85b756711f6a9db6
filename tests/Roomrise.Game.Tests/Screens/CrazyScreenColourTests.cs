
namespace Roomrise.Game.Tests.Screens;

/// <summary>
/// Crazy mode's screens in the real level: the revive offer and the game-over screen change colour twice a second,
/// but with reduced motion each keeps the one colour it shows in.
/// </summary>
public sealed class CrazyScreenColourTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_reduced_motion_each_screen_keeps_one_colour_and_without_it_they_flash(bool reducedMotion)
    {
        using var level = new Level();
        level.Settings.SetInt(PlayerPrefsConstants.REDUCED_MOTION, reducedMotion ? 1 : 0);
        GameModeManager.CrazyModeActive = true;
        level.Load(GameScene.Build);
        level.RunSeconds(1);
        var ui = UIManager.Instance!;
        var player = EngineObject.FindObjectOfType<PlayerScript>()!;
        // the end of a run with a revive on offer: the offer, its countdown run out, then the game-over screen
        player.gameObject.SetActive(false);
        player.RevivePanelCheck();
        var seen = new Dictionary<string, List<Color>>();
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            level.Run();
            string screen = ui.GameOverPanel!.activeInHierarchy ? "game-over screen" : ui.RevivePanel!.activeInHierarchy ? "revive offer" : "level";
            var image = screen switch
            {
                "game-over screen" => ui.GameOverPanel!.GetComponent<Image>()!,
                "revive offer" => ui.RevivePanel!.GetComponent<Image>()!,
                _ => null,
            };
            if (image is null) continue;
            if (!seen.TryGetValue(screen, out var colours)) seen[screen] = colours = new();
            colours.Add(image.color);
        }
        Assert.Equal(new[] { "game-over screen", "revive offer" }, seen.Keys.Order());
        foreach (var (screen, colours) in seen)
        {
            int changes = colours.Zip(colours.Skip(1)).Count(p => p.First != p.Second);
            // in the frame it first shows too: no screen is drawn in a colour it drops a moment later
            if (reducedMotion) Assert.True(changes == 0, $"the {screen} changed colour {changes} times");
            else Assert.True(changes >= colours.Count / 60, $"the {screen} changed colour only {changes} times in {colours.Count} frames");
        }
    }
}
