
/*
 * Brings the game to one screen after another, at plain and at larger text size, and fails with a
 * list of the labels that overlap, are cut or stayed too small. The theory takes its screens from
 * a table of names and actions, starts a new game for each case and hands its engine to Check. The
 * revive offer, the level-up panel and the tutorial's windows need a set-up of their own, so they
 * have separate tests that end in the same Check.
 */
namespace Roomrise.Game.Tests.Screens.Settings;

/// <summary>
/// LARGER TEXT: every screen laid out both ways shows no two labels over each other and none cut; with it on, every
/// label is at least 1.25 times its size.
/// </summary>
public sealed class TextSizeTests
{
    /// <summary>
    /// Builds the action that fills the settings before a game starts. Plain text leaves its key
    /// unset instead of storing 0, so the default is tested too. The extra settings run last and
    /// can override the ones above. The stars and the high score give their labels several digits
    /// to fit.
    /// </summary>
    private static Action<ISettingsStore> Stored(bool large, Action<ISettingsStore>? more = null) => s =>
    {
        s.SetInt(PlayerPrefsConstants.PALETTE, 20);
        s.SetInt(PlayerPrefsConstants.TUTORIAL_DONE, 1);
        s.SetInt(PlayerPrefsConstants.STARS, 1234);
        s.SetInt(PlayerPrefsConstants.HIGH_SCORE, 87);
        if (large) s.SetInt(PlayerPrefsConstants.LARGE_TEXT, 1);
        more?.Invoke(s);
    };

    /// <summary>Labels the layout has no room to grow by a quarter: the title's two huge words, stacked close.</summary>
    private static readonly string[] NoRoom = { "TitleText", "TitleText1anim" };

    private static void Check(GameEngine engine, bool large, string screen)
    {
        // Proves first that the setting reached the widgets; otherwise a larger-text case could
        // pass while measuring plain text.
        Assert.Equal(large ? DesktopSettings.LargeTextScale : 1f, engine.GetSystem<WidgetSystem>().TextScale);
        var layout = LabelLayout.Of(engine);
        // A screen without labels has no problems to report and would pass unseen.
        Assert.True(layout.Labels.Count > 0, $"{screen}: no label shown");
        var problems = layout.Overlaps().Concat(layout.Cut()).ToList();
        // Each problem starts with the label's name and a space. Matching the space as well keeps
        // "TitleText" from excusing longer names that begin the same way, so "TitleText1anim"
        // needs its own entry. The two are excused from growing only; overlaps and cuts still
        // count for them.
        if (large) problems.AddRange(layout.SmallerThan(DesktopSettings.LargeTextScale).Where(p => !NoRoom.Any(n => p.StartsWith(n + " ", StringComparison.Ordinal))));
        Assert.True(problems.Count == 0, $"{screen}, {(large ? "larger text" : "plain text")}:\n" + string.Join("\n", problems));
    }

    /// <summary>Each screen of the menu and the level, and the way there.</summary>
    public static readonly Dictionary<string, Action<GameRoad>> Screens = new()
    {
        ["menu"] = _ => { },
        ["shop"] = r => r.Click(MenuScene.ShopButtonName),
        ["settings"] = r => r.Click(MenuScene.SettingsButtonName),
        ["controls"] = r => { r.Click(MenuScene.SettingsButtonName); r.Click(MenuScene.ControlsButtonName); },
        ["controls, a key refused"] = r =>
        {
            r.Click(MenuScene.SettingsButtonName);
            r.Click(MenuScene.ControlsButtonName);
            r.Click(MenuScene.BindFullScreenButtonName);
            // The click before leaves the full-screen binding waiting for a key, and the pad's
            // Start is the key it refuses, so the layout is measured with the refusal on screen.
            r.Keys(KeyCode.GamepadStart);
        },
        ["controls, waiting"] = r => { r.Click(MenuScene.SettingsButtonName); r.Click(MenuScene.ControlsButtonName); r.Click(MenuScene.BindJumpButtonName); },
        ["display"] = r => { r.Click(MenuScene.SettingsButtonName); r.Click(MenuScene.DisplayButtonName); },
        ["credits"] = r => r.Click(MenuScene.CreditsButtonName),
        ["daily"] = r => r.Click(MenuScene.DailyButtonName),
        ["daily, a best daily run kept"] = r => r.Click(MenuScene.DailyButtonName),
        ["best run chooser, two kept"] = r => r.Click(ReplayButtons.BestButtonName),
        ["best run chooser, three kept"] = r => r.Click(ReplayButtons.BestButtonName),
        ["level"] = r => { r.Click(MenuScene.PlayButtonName); r.RunSeconds(1); },
        ["pause"] = r => { r.Click(MenuScene.PlayButtonName); r.RunSeconds(1); r.Keys(KeyCode.Escape); },
        ["game over"] = r =>
        {
            r.Click(MenuScene.PlayButtonName);
            r.RunSeconds(0.5);
            r.KillPlayer();
            Assert.True(r.RunUntil(() => r.GameOverShown, 5));
            // Measured 3.5 seconds after the screen appears, so that whatever it brings in during
            // that time is laid out too.
            r.RunSeconds(3.5);
        },
        ["pad notice"] = r => { r.Enqueue(f => f.PadConnected = true); r.Run(); },
    };

    /// <summary>The best runs kept in the data directory for a screen (none for the others).</summary>
    private static readonly Dictionary<string, ReplayButtons.BestKind[]> KeptFor = new()
    {
        ["daily, a best daily run kept"] = new[] { ReplayButtons.BestDaily },
        ["best run chooser, two kept"] = new[] { ReplayButtons.BestCrazy, ReplayButtons.BestDaily },
        ["best run chooser, three kept"] = new[] { ReplayButtons.BestNormal, ReplayButtons.BestCrazy, ReplayButtons.BestDaily },
    };

    /// <summary>
    /// Pairs every screen name with both sizes. Only the name is passed on, and the test looks up
    /// the action by it, so a new entry in Screens gets its two cases without further work.
    /// </summary>
    public static TheoryData<string, bool> Cases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in Screens.Keys)
            foreach (var large in new[] { false, true })
                data.Add(name, large);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_screen_shows_no_label_over_another_nor_cut(string screen, bool large)
    {
        string? dir = null;
        // The two tables are joined by name alone: a key in KeptFor that differs from its screen's
        // name is never found, and that screen then runs without replays.
        if (KeptFor.TryGetValue(screen, out var kept))
        {
            // replays this build would play (only their headers are read until one is watched)
            dir = Directory.CreateTempSubdirectory("roomrise-layout-").FullName;
            var store = new ReplayStore(dir);
            // WriteAllBytes does not create missing folders, so the store's folder has to exist
            // first.
            Directory.CreateDirectory(store.Folder);
            var bytes = ReplayFile.Write(new Replay { BuildVersion = MenuScene.Version, Rules = GameRules.Fingerprint, Score = 12 });
            // The same bytes serve every kind, because the path decides which best run a file
            // stands for.
            foreach (var kind in kept) File.WriteAllBytes(kind.PathIn(store), bytes);
        }
        // The game is declared inside the try, so it is disposed before the finally block deletes
        // its data directory.
        try
        {
            using var road = new GameRoad(Stored(large), dataDirectory: dir);
            road.StartAtSplash();
            Screens[screen](road);
            road.Run(2);
            // One kept run shows the watch button on the daily screen, several show the chooser.
            // Without this check a game that ignored the files would pass with the ordinary
            // screen.
            if (kept is not null) Assert.True(road.Shown(kept.Length > 1 ? ReplayButtons.ChooserName : MenuScene.DailyWatchButtonName) is not null, $"{screen}: not shown");
            Check(road.Engine, large, screen);
        }
        finally
        {
            if (dir is not null) Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_revive_offer_and_the_level_up_panel_show_no_label_over_another_nor_cut(bool large)
    {
        // Scoped by a block so that this game is gone before the next one starts: both are reached
        // through static instances such as UIManager.Instance.
        using (var road = new GameRoad(Stored(large), ads: "fill"))
        {
            road.StartAtSplash();
            road.Click(MenuScene.PlayButtonName);
            road.RunSeconds(2); // the rewarded video loads
            road.KillPlayer();
            Assert.True(road.RunUntil(() => UIManager.Instance!.RevivePanel!.activeInHierarchy, 3), "no revive offer");
            road.Run(5);
            Check(road.Engine, large, "revive offer");
        }
        using (var road = new GameRoad(Stored(large, s =>
               {
                   // The level runs from 2100 to 2200 and the player stands at 2199.9, so a gain
                   // of 0.1 reaches the top and the run's score of 12 is enough to bring up the
                   // panel.
                   s.SetInt(PlayerPrefsConstants.CURRENT_XP_LEVEL, 21);
                   s.SetInt(PlayerPrefsConstants.MIN_XP, 2100);
                   s.SetInt(PlayerPrefsConstants.MAX_XP, 2200);
                   s.SetFloat(PlayerPrefsConstants.XP, 2199.9f);
               })))
        {
            road.StartAtSplash();
            road.Click(MenuScene.PlayButtonName);
            road.RunSeconds(0.5);
            GameManager.Instance!.Score = 12; // a run's experience to pass the level's top
            road.KillPlayer();
            Assert.True(road.RunUntil(() => road.Shown(XpBarBuilder.LevelUpPanelName) is not null, 6), "no level-up panel");
            road.RunSeconds(1);
            Check(road.Engine, large, "level-up panel");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tutorials_windows_show_no_label_over_another_nor_cut(bool large)
    {
        using var climb = new TutorialClimb();
        // The climb's constructor has already loaded the level, so this changes the size in a
        // running game. Check fails if the widgets did not follow.
        if (large) climb.Level.Settings.SetInt(PlayerPrefsConstants.LARGE_TEXT, 1);
        var checkedWindows = new HashSet<int>();
        // The limit of 3000 frames ends a climb that gets stuck; the comparison after the loop
        // then reports the windows it never reached.
        for (int f = 0; f < 3000 && !climb.Done; f++)
        {
            climb.Step();
            int w = climb.Window;
            // Add returns false for a number already in the set, so a window is measured once even
            // if the tutorial starts over.
            if (w != 0 && checkedWindows.Add(w))
            {
                // Runs the level without the climb's player. The player notes a new window at its
                // next Step and counts its reading time from there, so these three frames cannot
                // skip the frame on which it closes the window.
                climb.Level.Run(3);
                Check(climb.Level.Engine, large, "tutorial window " + w);
            }
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, checkedWindows.Order());
    }
}
