
/*
 * Checks that a rebinding changes both the stored list and the keys in force, from the CONTROLS
 * panel to the level and a headless launch. Tests of the panel mostly open it through AtControls,
 * choose a row with Rebind, then read the saved list with Stored and the panel's line with
 * Message. Tests that need another binding from the start write it in the settings callback given
 * to GameRoad. An action with nothing stored uses its defaults, so "(none)" after a refused key
 * means the refusal wrote nothing.
 */
namespace Roomrise.Game.Tests.Screens.Settings;

/// <summary>The CONTROLS panel: rebinding jump, pause and full screen, stored as key names and in force at once.</summary>
public sealed class ControlsTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("roomrise-controls-").FullName;

    /// <summary>
    /// Recursive, because the input-script test leaves a subdirectory, a settings file and logs in
    /// here.
    /// </summary>
    public void Dispose() => Directory.Delete(root, true);

    private static void Returning(ISettingsStore s)
    {
        s.SetInt(PlayerPrefsConstants.PALETTE, 20);
        s.SetInt(PlayerPrefsConstants.TUTORIAL_DONE, 1);
    }

    /// <summary>
    /// The extra settings are written after Returning's, so a test can override those too. The
    /// caller owns the road and must dispose it.
    /// </summary>
    private static GameRoad AtControls(Action<ISettingsStore>? more = null)
    {
        var road = new GameRoad(s =>
        {
            Returning(s);
            more?.Invoke(s);
        });
        road.StartAtSplash();
        road.Click(MenuScene.SettingsButtonName);
        road.Click(MenuScene.ControlsButtonName);
        return road;
    }

    private static string Message(GameRoad road) => road.Shown(MenuScene.ControlsMessageName)!.GetComponent<Text>()!.text;
    /// <summary>
    /// Reads the store and not the bindings in force. The fallback text tells a key that was never
    /// written from one stored with a value.
    /// </summary>
    private static string Stored(GameRoad road, string key) => road.Settings.GetString(key, "(none)");

    /// <summary>Chooses a row with the pointer, then sends one frame's input while the panel waits.</summary>
    private static void Rebind(GameRoad road, string row, Action<InputFrame> press)
    {
        road.Click(row);
        Assert.NotNull(road.Shown(MenuScene.ControlsWaitPanelName));
        // The queued input fills one frame; the second lets its outcome show before the caller
        // reads the panel or the store.
        road.Enqueue(press);
        road.Run(2);
    }

    /// <summary>
    /// The main key goes down in this frame while Alt is only held, which is how a chord arrives:
    /// Key(KeyCode.Return, true) gives Alt+Enter.
    /// </summary>
    private static Action<InputFrame> Key(KeyCode key, bool alt = false) => f =>
    {
        f.KeysDown.Add(key);
        if (alt) f.KeysHeld.Add(KeyCode.LeftAlt);
    };

    [Fact]
    public void By_keyboard_only_a_key_is_added_to_jump_and_the_row_shows_it()
    {
        using var road = new GameRoad(Returning);
        road.StartAtSplash();
        // from the menu to SETTINGS, down the rows to DISPLAY, left to CONTROLS
        road.Keys(KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.DownArrow);
        // Checking the focus at each stop makes a changed menu order fail here, and not later at
        // some unrelated panel.
        Assert.Equal(MenuScene.SettingsButtonName, road.Focused);
        road.Keys(KeyCode.Return);
        road.Keys(KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.DownArrow);
        Assert.Equal(MenuScene.DisplayButtonName, road.Focused);
        road.Keys(KeyCode.LeftArrow, KeyCode.Return);
        Assert.NotNull(road.Shown(MenuScene.ControlsPanelName));
        Assert.Equal(MenuScene.BindJumpButtonName, road.Focused);
        // The same Text is read again after the rebind, so the row has to update its label in
        // place.
        var keys = road.Shown(MenuScene.BindJumpButtonName + "Label")!.GetComponent<Text>()!;
        Assert.Equal("SPACE, UP, W, MOUSE, PAD A", keys.text);
        road.Keys(KeyCode.Return); // waits
        Assert.NotNull(road.Shown(MenuScene.ControlsWaitPanelName));
        road.Keys(KeyCode.J);
        Assert.Null(road.Shown(MenuScene.ControlsWaitPanelName));
        // The whole list is stored, not just the addition: the five defaults in their order, then
        // J at the end. Stored names differ from the labels, as MouseLeft does from MOUSE.
        Assert.Equal("Space,UpArrow,W,MouseLeft,GamepadA,J", Stored(road, PlayerPrefsConstants.BIND_JUMP));
        Assert.Equal("J ADDED TO JUMP", Message(road));
        Assert.EndsWith("PAD A, J", keys.text);
        // the focus is back on the row; Esc (pause) closes the panel, back to CONTROLS
        Assert.Equal(MenuScene.BindJumpButtonName, road.Focused);
        road.Keys(KeyCode.Escape);
        Assert.Null(road.Shown(MenuScene.ControlsPanelName));
        Assert.Equal(MenuScene.ControlsButtonName, road.Focused);
    }

    /// <summary>Each case: the row, the key pressed while it waits, what is stored for it after, and the line that says so.</summary>
    public static TheoryData<string, KeyCode, bool, string, string, string> Cases => new()
    {
        { MenuScene.BindPauseButtonName, KeyCode.F11, false, PlayerPrefsConstants.BIND_PAUSE, "(none)", "F11 IS ALREADY FULL SCREEN" },
        { MenuScene.BindJumpButtonName, KeyCode.Escape, false, PlayerPrefsConstants.BIND_JUMP, "(none)", ControlsPanel.Cancelled },
        { MenuScene.BindPauseButtonName, KeyCode.DownArrow, false, PlayerPrefsConstants.BIND_PAUSE, "(none)", "DOWN MOVES THE MENUS' FOCUS: ONLY JUMP MAY HAVE IT" },
        { MenuScene.BindJumpButtonName, KeyCode.GamepadX, false, PlayerPrefsConstants.BIND_JUMP, "Space,UpArrow,W,MouseLeft,GamepadA,GamepadX", "PAD X ADDED TO JUMP" },
        { MenuScene.BindJumpButtonName, KeyCode.W, false, PlayerPrefsConstants.BIND_JUMP, "Space,UpArrow,MouseLeft,GamepadA", "W TAKEN OFF JUMP" },
        { MenuScene.BindFullScreenButtonName, KeyCode.Return, true, PlayerPrefsConstants.BIND_FULL_SCREEN, "F11", "ALT+ENTER TAKEN OFF FULL SCREEN" },
        { MenuScene.BindPauseButtonName, KeyCode.GamepadA, false, PlayerPrefsConstants.BIND_PAUSE, "(none)", "PAD A IS ALREADY JUMP" },
    };

    /// <summary>
    /// A press toggles. A key the row lacks is added at the end (GamepadX becomes the sixth for
    /// jump), one it has is taken off (W leaves four), and one that belongs to another action is
    /// refused. Escape cancels the wait before any of this, so on the jump row it is not reported
    /// as pause's key.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_key_pressed_while_a_row_waits_is_added_taken_off_or_refused(string row, KeyCode key, bool alt, string storedUnder, string stored, string said)
    {
        using var road = AtControls();
        Rebind(road, row, Key(key, alt));
        Assert.Null(road.Shown(MenuScene.ControlsWaitPanelName));
        Assert.Equal(stored, Stored(road, storedUnder));
        Assert.Equal(said, Message(road));
    }

    [Fact]
    public void Each_action_keeps_at_least_one_key_the_mouse_only_jumps_and_reset_restores_every_default()
    {
        // With P as the only key, pressing P would take it off and leave pause with none, so the
        // press must be refused and the stored value stay as it was.
        using var road = AtControls(s => s.SetString(PlayerPrefsConstants.BIND_PAUSE, "P"));
        Rebind(road, MenuScene.BindPauseButtonName, Key(KeyCode.P));
        Assert.Equal("PAUSE KEEPS AT LEAST ONE KEY", Message(road));
        Assert.Equal("P", Stored(road, PlayerPrefsConstants.BIND_PAUSE));

        // a click while pause waits is refused; while jump waits it takes the mouse button off jump
        var centre = new System.Numerics.Vector2(270, 300);
        Rebind(road, MenuScene.BindPauseButtonName, f => { f.PointerDown = f.PointerHeld = true; f.PointerPosition = centre; });
        // The release is a frame of its own and completes the click before the message is read and
        // the next row is chosen.
        road.Enqueue(f => { f.PointerUp = true; f.PointerHeld = false; f.PointerPosition = centre; });
        road.Run(2);
        Assert.Equal("THE MOUSE BUTTON ONLY JUMPS", Message(road));
        Rebind(road, MenuScene.BindJumpButtonName, f => { f.PointerDown = f.PointerHeld = true; f.PointerPosition = centre; });
        road.Enqueue(f => { f.PointerUp = true; f.PointerHeld = false; f.PointerPosition = centre; });
        road.Run(2);
        Assert.Equal("Space,UpArrow,W,GamepadA", Stored(road, PlayerPrefsConstants.BIND_JUMP));

        road.Click(MenuScene.ControlsResetButtonName);
        // Reset removes the stored entries and does not write the defaults out, so HasKey must be
        // false even for pause, which began with a stored P.
        foreach (var key in new[] { PlayerPrefsConstants.BIND_JUMP, PlayerPrefsConstants.BIND_PAUSE, PlayerPrefsConstants.BIND_FULL_SCREEN })
            Assert.False(road.Settings.HasKey(key), key);
        Assert.Equal("ESC, PAD START", road.Shown(MenuScene.BindPauseButtonName + "Label")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void While_a_row_waits_no_bound_key_does_its_work()
    {
        using var road = AtControls();
        road.Click(MenuScene.BindFullScreenButtonName);
        Assert.True(road.Engine.Bindings.Suspended);
        // The same frame is put to the binding twice, during the wait and after it. False and then
        // true shows that the suspension made the difference, not the input.
        var frame = new InputFrame();
        frame.KeysDown.Add(KeyCode.F11);
        Assert.False(road.Engine.Bindings.FullScreen.WentDown(frame));
        // the pad's B (back) finds no button to press under the waiting words
        road.Keys(KeyCode.GamepadB);
        Assert.NotNull(road.Shown(MenuScene.ControlsPanelName));
        // Cancels the wait, which must also lift the suspension, or every bound key would stay
        // dead afterwards.
        road.Keys(KeyCode.Escape);
        Assert.False(road.Engine.Bindings.Suspended);
        Assert.True(road.Engine.Bindings.FullScreen.WentDown(frame));
    }

    [Fact]
    public void A_rebound_pause_key_pauses_the_run_and_closes_the_menus_panels_and_the_old_one_does_neither()
    {
        using var road = new GameRoad(s =>
        {
            Returning(s);
            // A stored list replaces the defaults and is not added to them: Escape is missing
            // here, so it must do nothing in the menu or in the level.
            s.SetString(PlayerPrefsConstants.BIND_PAUSE, "P,GamepadStart");
        });
        road.StartAtSplash();
        road.Click(MenuScene.SettingsButtonName);
        road.Keys(KeyCode.Escape);
        Assert.NotNull(road.Shown("SettingsPanel"));
        road.Keys(KeyCode.P);
        Assert.Null(road.Shown("SettingsPanel"));

        road.Click(MenuScene.PlayButtonName);
        road.Run(30);
        road.Keys(KeyCode.Escape);
        Assert.False(road.Engine.IsPausedFor(PauseMenu.Reason));
        road.Keys(KeyCode.P);
        Assert.True(road.Engine.IsPausedFor(PauseMenu.Reason));
        road.Keys(KeyCode.P);
        Assert.False(road.Engine.IsPausedFor(PauseMenu.Reason));
    }

    [Fact]
    public void A_rebound_jump_key_jumps_in_the_level_and_a_key_taken_off_does_not()
    {
        using var road = new GameRoad(s =>
        {
            Returning(s);
            // Space is left out, so it must not jump although it is a default.
            s.SetString(PlayerPrefsConstants.BIND_JUMP, "J,MouseLeft");
        });
        road.StartAtSplash();
        road.Click(MenuScene.PlayButtonName);
        road.RunSeconds(1);
        var player = EngineObject.FindObjectOfType<PlayerScript>()!;
        float ground = player.transform.position.Y;
        road.Keys(KeyCode.Space);
        road.Run(10);
        // Compared to three decimals, so a tiny drift in the resting height does not count as a
        // jump.
        Assert.Equal(ground, player.transform.position.Y, 3);
        road.Keys(KeyCode.J);
        road.Run(10);
        Assert.True(player.transform.position.Y > ground + 0.3f, "J did not jump");
    }

    /// <summary>Stored lists that are bad: refused whole, the defaults are in force.</summary>
    [Theory]
    [InlineData(PlayerPrefsConstants.BIND_JUMP, "Space,Bogus")]
    [InlineData(PlayerPrefsConstants.BIND_JUMP, "  ,")]
    [InlineData(PlayerPrefsConstants.BIND_PAUSE, "MouseLeft")]
    [InlineData(PlayerPrefsConstants.BIND_PAUSE, "None")]
    [InlineData(PlayerPrefsConstants.BIND_FULL_SCREEN, "Alt+")]
    [InlineData(PlayerPrefsConstants.BIND_FULL_SCREEN, "42")]
    public void A_bad_stored_list_is_refused_for_the_defaults(string key, string value)
    {
        // One bad name spoils the list: "Space,Bogus" does not keep Space. A real key can be bad
        // as well, as MouseLeft is for pause. The number 42 is worth its own case because .NET's
        // enum parsing accepts numeric text.
        using var road = new GameRoad(s =>
        {
            Returning(s);
            s.SetString(key, value);
        });
        road.StartAtSplash();
        var binding = road.Engine.Bindings.All.Single(b => b.StoredUnder == key);
        // xUnit compares the two sequences item by item, so the order of the defaults counts too.
        Assert.Equal(binding.Defaults, binding.Chords);
    }

    [Fact]
    public void A_rebound_key_works_in_an_input_script()
    {
        var dir = Directory.CreateDirectory(Path.Combine(root, "script")).FullName;
        // Only pause is stored, as P; this launch takes its settings from the data directory and
        // not from a callback.
        File.WriteAllText(Path.Combine(dir, "settings.json"), """{"int": {"TutorialDone": 1}, "string": {"Bind.Pause": "P"}}""");
        var script = Path.Combine(root, "pause.txt");
        // Each line gives a frame and a key. Both frames fall within the 90 that the launch runs,
        // with 30 left after P.
        File.WriteAllLines(script, new[] { "30 key Escape", "60 key P" });
        var err = new StringWriter();
        Assert.Equal(0, Launcher.Run(new[] { "--headless", "--frames", "90", "--seed", "2", "--scene", GameScenes.Level, "--data-dir", dir, "--input", script },
            new StringWriter(), err, GameScenes.Register));
        Assert.Equal("", err.ToString());
        var log = File.ReadAllLines(Path.Combine(dir, "logs", "developer.log"));
        // Single fails on no match as well as on two, so P has to have reached the pause through
        // the script.
        Assert.Single(log, l => l.EndsWith("[info] run paused", StringComparison.Ordinal));
    }
}
