
namespace Roomrise.Game.Tests.Scenes;

public sealed class SceneFlowTests : IDisposable
{
    private readonly Level level = new(tutorialDone: false);

    public void Dispose() => level.Dispose();

    private int Count<T>() where T : Component =>
        level.Engine.RootObjects().Count(o => o.GetComponentInChildren<T>(includeInactive: true) is not null);

    [Fact]
    public void The_splash_holds_for_1_6_s_then_the_menu_leads_to_the_level_and_the_program_wide_objects_stay_single()
    {
        GameScenes.Register(level.Engine);
        level.Engine.LoadSceneNow(0);
        level.RunSeconds(1.5);
        Assert.Equal(GameScenes.Splash, level.Engine.ActiveScene.name);
        level.RunSeconds(0.2);
        Assert.Equal(GameScenes.Menu, level.Engine.ActiveScene.name);
        level.Run();
        level.Click(Shown(MenuScene.PlayButtonName));
        level.Run(3);
        Assert.Equal(GameScenes.Level, level.Engine.ActiveScene.name);
        level.Run();

        // a fresh install's first level is the tutorial
        Assert.Equal(0, level.Settings.GetInt(PlayerPrefsConstants.TUTORIAL_DONE));
        Assert.True(TutorialManager.Instance.IsAlive() && TutorialManager.Instance!.TutorialPanel!.activeSelf);
        Assert.True(GameManager.Instance.IsAlive());
        Assert.True(UIManager.Instance.IsAlive());
        // the splash had the sounds made beside its frames, the music included, so the level waits for none
        Assert.NotNull(GameSounds.Warming);
        Assert.True(SpinWait.SpinUntil(() => GameSounds.Warming!.IsCompleted, TimeSpan.FromSeconds(60)), "the sounds were never made");
        Assert.True(GameSounds.AllMade);

        // a restart rebuilds the level, not the objects that live for the whole program
        UIManager.Instance!.RestartGame();
        level.RunSeconds(0.6);
        Assert.Equal(GameScenes.Level, level.Engine.ActiveScene.name);
        Assert.Equal(1, Count<GoogleAdMobController>());
        Assert.Equal(1, Count<GAManager>());
        Assert.Equal(1, Count<MoreGamesButtonScript>());
        Assert.Equal(1, Count<GameModeManager>());
        Assert.Equal(1, Count<GameManager>());
    }

    private GameObject Shown(string name) =>
        level.Engine.RootObjects().SelectMany(r => r.GetComponentsInChildren<Transform>())
            .Select(t => t.gameObject).First(o => o.name == name && o.activeInHierarchy);

    [Theory, InlineData(3), InlineData(16)]
    public void Rooms_built_with_the_level_show_its_background_colour_in_their_door_gaps(int palette)
    {
        // a fresh install: the tutorial's rooms are laid out with the scene, before the game manager starts
        level.Settings.SetInt(PlayerPrefsConstants.CURRENT_PALETTE, palette);
        level.Load(GameScene.Build);
        level.Run(2);
        var gaps = level.Engine.RootObjects().SelectMany(o => o.GetComponentsInChildren<BackgroundMaskSpriteScript>(includeInactive: true)).ToList();
        Assert.NotEmpty(gaps);
        Assert.All(gaps, g => Assert.Equal(PaletteTable.Get(palette).BackgroundColor, g.GetComponent<SpriteRenderer>()!.color));
    }
}
