using System.Numerics;
using static Roomrise.Engine.Widgets.WidgetFactory;

namespace Roomrise.Engine.Tests.Widgets;

public class FocusNavigatorTests
{
    //   Top                       (0, 500)
    //   Left (-300, 0)   Middle (0, 0)   Right (300, 0)
    //   Bottom                    (0, -500)      Switch, a toggle (300, -500)
    // "Open" shows a panel over all of them holding PanelOk (0, 200) and PanelBack (0, -200), a back button.
    private sealed class Screen : IDisposable
    {
        public readonly WidgetScene Scene;
        public readonly List<string> Pressed = new();
        public GameObject Panel = null!;
        public Toggle Switch = null!;

        public Screen()
        {
            Scene = new WidgetScene(canvas =>
            {
                foreach (var (name, x, y) in new[] { ("Top", 0f, 500f), ("Left", -300f, 0f), ("Middle", 0f, 0f), ("Right", 300f, 0f), ("Bottom", 0f, -500f) })
                    Add(canvas, name, x, y);
                Switch = CreateToggle("Switch", canvas, Center, new Vector2(300, -500), new Vector2(120, 120), Color.white, Color.black, false);
                var open = Add(canvas, "Open", -300f, -500f);
                var panelImage = CreateImage("Panel", canvas, Center, Vector2.Zero, new Vector2(1080, 1920), Color.gray);
                Panel = panelImage.gameObject;
                open.onClick.AddListener(() => Panel.SetActive(true));
                Add(Panel.transform, "PanelOk", 0, 200);
                var back = Add(Panel.transform, "PanelBack", 0, -200);
                back.closesPanel = true;
                back.onClick.AddListener(() => Panel.SetActive(false));
                Panel.SetActive(false);
            });
        }

        private Button Add(Transform parent, string name, float x, float y)
        {
            var b = CreateButton(name, parent, Center, new Vector2(x, y), new Vector2(200, 120), Color.white);
            b.onClick.AddListener(() => Pressed.Add(name));
            return b;
        }

        public FocusNavigator Focus => Scene.Widgets.Focus;
        public string? FocusedName => Focus.Focused?.gameObject.name;

        public void Keys(string script)
        {
            foreach (var word in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (word == "Shift+Tab") Scene.Pointer.Key(KeyCode.Tab, KeyCode.LeftShift);
                else if (word.StartsWith("tap:", StringComparison.Ordinal))
                {
                    var at = GameObject.Find(word[4..])!.GetComponent<RectTransform>()!.ScreenCenter;
                    Scene.Pointer.Tap(at);
                }
                else Scene.Pointer.Key(Enum.Parse<KeyCode>(word));
            }
            Scene.Play(1);
        }

        public void Dispose() => Scene.Dispose();
    }

    [Theory]
    // asleep: Space (the jump key) and the pad's A press nothing and show nothing
    [InlineData("Space GamepadA", null, "")]
    // the first move key only wakes the focus on the first widget; Enter then presses it
    [InlineData("DownArrow", "Top", "")]
    [InlineData("DownArrow Return", "Top", "Top")]
    [InlineData("Return", "Top", "")]
    [InlineData("Return Return", "Top", "Top")]
    // arrows go to the nearest widget that way, straight ahead first
    [InlineData("DownArrow DownArrow", "Middle", "")]
    [InlineData("DownArrow DownArrow RightArrow Space", "Right", "Right")]
    [InlineData("DownArrow DownArrow LeftArrow GamepadA", "Left", "Left")]
    [InlineData("DownArrow DownArrow DownArrow DownArrow", "Bottom", "")]
    [InlineData("GamepadDown GamepadDown GamepadDown GamepadRight", "Switch", "")]
    // nothing further that way: it stays
    [InlineData("UpArrow UpArrow UpArrow", "Top", "")]
    // Tab goes in hierarchy order and wraps; Shift+Tab goes back
    [InlineData("Tab Tab Tab", "Middle", "")]
    [InlineData("Tab Shift+Tab", "Open", "")]
    // a tap puts the focus to sleep on the widget it pressed (the tap presses as ever); the next key wakes it there
    [InlineData("Tab Tab tap:Right", null, "Right")]
    [InlineData("Tab Tab tap:Right DownArrow", "Right", "Right")]
    [InlineData("tap:Right LeftArrow LeftArrow", "Middle", "Right")]
    public void Keys_move_the_focus_and_press_what_it_is_on(string keys, string? focused, string pressed)
    {
        using var screen = new Screen();
        var moves = new List<string>();
        screen.Focus.FocusChanged += s => moves.Add(s.gameObject.name);
        screen.Keys(keys);
        Assert.Equal(focused, screen.FocusedName);
        Assert.Equal(pressed, string.Join(",", screen.Pressed));
        // whoever follows the focus (a scrolling list) heard of the widget it ended on
        if (focused is not null) Assert.Equal(focused, moves[^1]);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.GamepadA)]
    public void A_focused_toggle_flips_when_pressed(KeyCode press)
    {
        using var screen = new Screen();
        screen.Keys("Tab");
        Assert.True(screen.Focus.Focus(screen.Switch));
        screen.Scene.Pointer.Key(press);
        screen.Scene.Play(1);
        Assert.True(screen.Switch.isOn);
        screen.Scene.Pointer.Key(press);
        screen.Scene.Play(1);
        Assert.False(screen.Switch.isOn);
    }

    [Fact]
    public void An_open_panel_keeps_the_focus_and_Escape_closes_it_back_to_the_button_that_opened_it()
    {
        using var screen = new Screen();
        // on the bare screen Escape and B have no panel to close: nothing happens
        screen.Keys("Escape GamepadB");
        Assert.Empty(screen.Pressed);
        Assert.Null(screen.FocusedName);

        screen.Keys("Tab Shift+Tab Return");
        Assert.True(screen.Panel.activeSelf);
        // the buttons under the panel cannot be reached: the panel's first one takes the focus
        Assert.Equal("PanelOk", screen.FocusedName);
        screen.Keys("UpArrow LeftArrow RightArrow");
        Assert.Equal("PanelOk", screen.FocusedName);
        screen.Keys("DownArrow");
        Assert.Equal("PanelBack", screen.FocusedName);
        screen.Keys("UpArrow Escape");
        Assert.False(screen.Panel.activeSelf);
        Assert.Equal("Open,PanelBack", string.Join(",", screen.Pressed));
        Assert.Equal("Open", screen.FocusedName);

        // the pad's B closes it as well, also when the focus sleeps
        screen.Keys("Return");
        screen.Keys("tap:PanelOk GamepadB");
        Assert.False(screen.Panel.activeSelf);
        Assert.Equal("Open,PanelBack,Open,PanelOk,PanelBack", string.Join(",", screen.Pressed));
    }

    private sealed class Recorder : ICanvasVisitor
    {
        public readonly List<WidgetDraw> Frames = new();
        public void Visit(in WidgetDraw item)
        {
            if (item.IsFocusFrame) Frames.Add(item);
        }
    }

    [Fact]
    public void The_focused_widget_is_drawn_with_a_frame_around_it_in_its_own_colour_and_only_while_the_focus_is_awake()
    {
        using var screen = new Screen();
        GameObject.Find("Right")!.GetComponent<Image>()!.color = new Color(0.2f, 0.4f, 0.6f);
        var recorder = new Recorder();
        screen.Scene.Widgets.Walk(recorder);
        Assert.Empty(recorder.Frames);

        screen.Keys("Tab Tab Tab Tab");
        Assert.Equal("Right", screen.FocusedName);
        screen.Scene.Widgets.Walk(recorder);
        var frame = Assert.Single(recorder.Frames);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), frame.Color);
        // outside the button's own rectangle on every side, in game-view pixels
        var button = GameObject.Find("Right")!.GetComponent<RectTransform>()!;
        var min = frame.ToView(frame.Rect.xMin, frame.Rect.yMin);
        var max = frame.ToView(frame.Rect.xMax, frame.Rect.yMax);
        var c = button.ScreenCenter;
        Assert.True(min.X < c.X - 50 && max.X > c.X + 50 && min.Y < c.Y - 30 && max.Y > c.Y + 30, $"frame {min}..{max} around {c}");
        Assert.True(frame.FrameWidth > 0);

        // a see-through face (a label that takes taps) gives the frame its label's colour
        var middle = GameObject.Find("Middle")!;
        middle.GetComponent<Image>()!.color = new Color(0, 0, 0, 0);
        var label = WidgetFactory.CreateStretchedText("Label", middle.transform, "MIDDLE", new TextStyle(40, new Color(0.9f, 0.3f, 0.1f)));
        screen.Keys("LeftArrow");
        Assert.Equal("Middle", screen.FocusedName);
        recorder.Frames.Clear();
        screen.Scene.Widgets.Walk(recorder);
        Assert.Equal(label.color, Assert.Single(recorder.Frames).Color);

        recorder.Frames.Clear();
        screen.Keys("tap:Middle");
        screen.Scene.Widgets.Walk(recorder);
        Assert.Empty(recorder.Frames);
    }
}
