/*
 * Plays the real game's scenes headless in the test process and checks what the run leaves in its
 * data directory: the log, the settings and the analytics events. Both tests prepare their files
 * in that directory first, then call Run, and read the results only after it returns. Scene
 * changes are followed through the "loaded" lines of the log.
 */
using System.Text.Json;

namespace Roomrise.Game.Tests.Host;

/// <summary>The whole program, headless, from its splash through the menu, driven by the built-in player or a script.</summary>
public sealed class MenuProgramTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("roomrise-menu-program-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private int Run(params string[] args)
    {
        // Static fields outlive a launcher run within one process, so the reset has to come before
        // each start, or a run could depend on the tests before it.
        FreshStart.ResetGameStatics();
        return Launcher.Run(args.Concat(new[] { "--data-dir", dir }).ToArray(), new StringWriter(), new StringWriter(), GameScenes.Register);
    }

    private JsonElement Ints()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")));
        // The clone is needed because the document is disposed on return, and an element of a
        // disposed document can no longer be read.
        return doc.RootElement.GetProperty("int").Clone();
    }

    private string[] Log() => File.ReadAllLines(Path.Combine(dir, "logs", "developer.log"));

    [Theory]
    [InlineData("--autoplay", false)]
    [InlineData("--autoplay-crazy", true)]
    public void The_built_in_player_starts_its_runs_from_the_menu_in_the_mode_it_was_asked_for(string option, bool crazy)
    {
        // Written before the launcher starts, so that the run finds TutorialDone already set to 1.
        File.WriteAllText(Path.Combine(dir, "settings.json"), """{"int":{"TutorialDone":1},"float":{},"string":{}}""");
        Assert.Equal(0, Run("--headless", "--frames", "14400", "--seed", "5", option));

        var log = Log();
        int menu = Array.FindIndex(log, l => l.Contains("scene \"MenuScene\" loaded", StringComparison.Ordinal));
        int level = Array.FindIndex(log, l => l.Contains("scene \"GameScene\" loaded", StringComparison.Ordinal));
        // FindIndex gives -1 when nothing matches; a missing level fails here too, since -1 is not
        // greater than a valid menu index.
        Assert.True(menu >= 0 && level > menu, "the level was not reached through the menu");
        int levels = log.Count(l => l.Contains("scene \"GameScene\" loaded", StringComparison.Ordinal));
        Assert.True(levels >= 3, $"only {levels} runs");

        // each mode keeps its own best score
        var ints = Ints();
        // A missing key counts as 0, so the mode that was not played passes whether or not its
        // score was ever written.
        int Best(string key) => ints.TryGetProperty(key, out var v) ? v.GetInt32() : 0;
        Assert.True(Best(crazy ? PlayerPrefsConstants.HIGH_SCORE_CRAZY_MODE : PlayerPrefsConstants.HIGH_SCORE) > 0, "no run scored");
        Assert.Equal(0, Best(crazy ? PlayerPrefsConstants.HIGH_SCORE : PlayerPrefsConstants.HIGH_SCORE_CRAZY_MODE));
        // the play button's design event, once per way from the menu into a run (the crazy-mode button sends none)
        var scenes = log.Where(l => l.Contains("\" loaded", StringComparison.Ordinal)).ToList();
        // Pairs each loaded scene with the next one. Menu, Game, Game, Menu, Game gives 2, because
        // a run that follows another directly did not come through the menu.
        int fromMenu = scenes.Zip(scenes.Skip(1)).Count(p => p.First.Contains("MenuScene", StringComparison.Ordinal)
                                                             && p.Second.Contains("GameScene", StringComparison.Ordinal));
        int designs = File.ReadAllLines(Path.Combine(dir, "analytics", "events.jsonl"))
            .Count(l => JsonDocument.Parse(l).RootElement.GetProperty("kind").GetString() == "design");
        Assert.Equal(crazy ? 0 : fromMenu, designs);
        // Without this, zero ways from the menu and zero design events would agree in the normal
        // mode.
        Assert.True(fromMenu >= 1);
    }

    [Fact]
    public void A_script_switches_the_music_off_in_the_settings_and_quits_from_the_menu_with_the_settings_saved()
    {
        var script = Path.Combine(dir, "menu.txt");
        File.WriteAllLines(script, new[]
        {
            "# the splash takes 1.6 s: the menu is there from frame 98",
            "120 click SettingsButton",
            "140 click MusicToggle",
            "160 click SettingsBackButton",
            "180 key Escape",
            "200 click QuitButton",
        });
        // The limit of 2000 frames lies far beyond the last click, so stopping after 201 frames
        // shows that the quit button ended the run.
        Assert.Equal(0, Run("--headless", "--frames", "2000", "--seed", "1", "--input", script));
        var log = Log();
        Assert.Contains(log, l => l.EndsWith("[info] Roomrise stopped after 201 frames", StringComparison.Ordinal));
        // A click on a missing or hidden button logs an error, so a log without errors means that
        // each click in the script found its button.
        Assert.DoesNotContain(log, l => l.Contains("[error]", StringComparison.Ordinal));
        var ints = Ints();
        // One click on the toggle leaves 1 here, while the sound effects, which the script does
        // not touch, stay at 0. GetProperty throws on a missing key, so the values must really
        // have been saved.
        Assert.Equal(1, ints.GetProperty(PlayerPrefsConstants.MUSIC_TOGGLE).GetInt32());
        Assert.Equal(0, ints.GetProperty(PlayerPrefsConstants.SFX_TOGGLE).GetInt32());
        Assert.Equal(20, ints.GetProperty(PlayerPrefsConstants.PALETTE).GetInt32());
    }
}
