namespace Roomrise.Engine.Tests.Controls;

/// <summary>The actions' keys: stored as names, read at once, a bad list refused whole; the focus and the tap follow them.</summary>
public class KeyBindingTests
{
    [Theory]
    [InlineData("Space,UpArrow", true, "Space,UpArrow")]
    [InlineData(" W , W ,GamepadX", true, "W,GamepadX")]          // spaces around names and repeats are fine
    [InlineData("Alt+Return,F11", false, "Alt+Return,F11")]
    [InlineData("MouseLeft", true, "MouseLeft")]
    [InlineData("MouseLeft", false, null)]                          // the mouse only for an action that takes it
    [InlineData("Alt+MouseLeft", true, null)]
    [InlineData("Space,Bogus", true, null)]                         // one bad name refuses the whole list
    [InlineData("space", true, null)]                               // names are as KeyCode spells them
    [InlineData("None", true, null)]
    [InlineData("7", true, null)]                                   // no number stands for a key
    [InlineData("LeftAlt", true, null)]                             // a modifier is no key of its own
    [InlineData("", true, null)]
    [InlineData(" , ", true, null)]
    public void A_stored_list_is_read_or_refused_whole(string text, bool takesMouse, string? read)
    {
        var parsed = KeyBinding.Parse(text, takesMouse);
        Assert.Equal(read, parsed is null ? null : KeyBinding.Format(parsed));
    }

    [Fact]
    public void The_stored_list_is_in_force_at_once_and_a_bad_one_means_the_defaults()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var jump = engine.Bindings.Jump;
        Assert.Equal("Space,UpArrow,W,MouseLeft,GamepadA", KeyBinding.Format(jump.Chords));
        jump.StoredUnder = "Bind.Jump";
        engine.Settings.SetString("Bind.Jump", "J");
        var frame = new InputFrame();
        frame.KeysDown.Add(KeyCode.J);
        Assert.True(jump.WentDown(frame));
        frame.KeysDown.Clear();
        frame.PointerDown = true;
        Assert.False(jump.WentDown(frame)); // the mouse button is no longer bound
        engine.Settings.SetString("Bind.Jump", "J,Nonsense");
        Assert.True(jump.WentDown(frame));  // refused: the defaults, the mouse among them
        jump.Store(new[] { new KeyChord(KeyCode.K), new KeyChord(KeyCode.MouseLeft) });
        Assert.Equal("K,MouseLeft", engine.Settings.GetString("Bind.Jump"));
        jump.Reset();
        Assert.False(engine.Settings.HasKey("Bind.Jump"));
    }

    [Fact]
    public void A_chord_needs_its_alt_and_names_itself_for_the_screen()
    {
        var chord = new KeyChord(KeyCode.Return, Alt: true);
        var frame = new InputFrame();
        frame.KeysDown.Add(KeyCode.Return);
        Assert.False(chord.WentDown(frame));
        frame.KeysHeld.Add(KeyCode.RightAlt);
        Assert.True(chord.WentDown(frame));
        Assert.Equal(("Alt+Return", "ALT+ENTER"), (chord.Name, chord.Label));
        Assert.Equal("PAD START", new KeyChord(KeyCode.GamepadStart).Label);
        Assert.Equal("7", new KeyChord(KeyCode.Alpha7).Label);
    }

    [Fact]
    public void A_rebound_jump_presses_the_focused_widget_and_a_rebound_pause_closes_the_panel()
    {
        int pressed = 0, closed = 0;
        using var scene = new Widgets.WidgetScene(canvas =>
        {
            var b = WidgetFactory.CreateButton("B", canvas, WidgetFactory.Center, new System.Numerics.Vector2(0, 200), new System.Numerics.Vector2(200, 100), Color.white);
            b.onClick.AddListener(() => pressed++);
            var back = WidgetFactory.CreateButton("Back", canvas, WidgetFactory.Center, new System.Numerics.Vector2(0, -200), new System.Numerics.Vector2(200, 100), Color.white);
            back.closesPanel = true;
            back.onClick.AddListener(() => closed++);
        });
        scene.Engine.Bindings.Jump.StoredUnder = "Bind.Jump";
        scene.Engine.Bindings.Pause.StoredUnder = "Bind.Pause";
        scene.Engine.Settings.SetString("Bind.Jump", "J");
        scene.Engine.Settings.SetString("Bind.Pause", "Q");
        var host = new HeadlessGameHost(scene.Engine);
        void Key(KeyCode k) { scene.Pointer.Key(k); host.RunFrame(); }
        Key(KeyCode.Tab); // wakes the focus on B
        Key(KeyCode.Space);
        Assert.Equal(0, pressed);
        Key(KeyCode.J);
        Assert.Equal(1, pressed);
        Key(KeyCode.Escape);
        Assert.Equal(0, closed);
        Key(KeyCode.Q);
        Assert.Equal(1, closed);
    }
}

/// <summary>A choice among a few options on one button: taps and Enter go on, the arrows go either way.</summary>
public class StepperTests
{
    [Fact]
    public void A_stepper_goes_round_its_options_by_tap_enter_and_the_arrows()
    {
        Stepper? stepper = null;
        var seen = new List<int>();
        using var scene = new Widgets.WidgetScene(canvas =>
        {
            var img = WidgetFactory.CreateImage("S", canvas, WidgetFactory.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300, 100), Color.white);
            stepper = img.gameObject.AddComponent<Stepper>();
            stepper.label = WidgetFactory.CreateStretchedText("L", img.transform, "", new TextStyle(40, Color.black));
            stepper.Options = new[] { "A", "B", "C" };
            stepper.onValueChanged.AddListener(seen.Add);
        });
        var at = stepper!.ClickPoint;
        scene.Pointer.Tap(at).Tap(at).Tap(at);       // B, C, back to A
        scene.Pointer.Key(KeyCode.Tab).Key(KeyCode.Return).Key(KeyCode.LeftArrow).Key(KeyCode.LeftArrow).Key(KeyCode.RightArrow);
        scene.Play(1);
        Assert.Equal(new[] { 1, 2, 0, 1, 0, 2, 0 }, seen);
        Assert.Equal("A", stepper.label!.text);
        stepper.SetWithoutNotify(9); // out of range: the first
        Assert.Equal((0, 7), (stepper.value, seen.Count));
    }
}
