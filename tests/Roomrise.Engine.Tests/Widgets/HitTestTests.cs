/*
 * Checks which button a pointer press reaches and when it counts as a click. The tests share one
 * layout of overlapping buttons, each of which adds its name to a list when clicked. Pointer
 * actions are scripted first and take effect when the scene plays its next frames, so every check
 * comes after a Play. Points are in game-view pixels with y upwards, half the size of the
 * reference pixels used to lay out the widgets.
 */
using System.Numerics;
using static Roomrise.Engine.Widgets.WidgetFactory;

namespace Roomrise.Engine.Tests.Widgets;

public class HitTestTests
{
    // Back and Front overlap in the middle (game-view x 220..370, y 430..530); Inner sits in a group lower down
    private static (WidgetScene scene, List<string> clicked) Buttons()
    {
        var clicked = new List<string>();
        var scene = new WidgetScene(canvas =>
        {
            // Front is made second and so lies over Back. With Back at x 170..370 and Front at
            // 220..420, a tap at 300 hits both, at 190 only Back and at 400 only Front.
            foreach (var (name, x) in new[] { ("Back", 0f), ("Front", 100f) })
                CreateButton(name, canvas, Center, new Vector2(x, 0), new Vector2(400, 200), Color.white, label: name)
                    .onClick.AddListener(() => clicked.Add(name));
            // The group stretches over the canvas and comes after both buttons, but it has no
            // graphic of its own and does not keep taps from them.
            var group = CreateStretched("Group", canvas);
            CreateButton("Inner", group.transform, Center, new Vector2(0, -500), new Vector2(400, 200), Color.white)
                .onClick.AddListener(() => clicked.Add("Inner"));
        });
        return (scene, clicked);
    }

    private static GameObject Obj(string name) => GameObject.Find(name)!;

    [Theory]
    [InlineData("", 300, 480, "Front")]                 // the later sibling lies on top
    [InlineData("", 190, 480, "Back")]
    [InlineData("", 400, 480, "Front")]
    [InlineData("", 10, 10, null)]                      // nothing there
    [InlineData("hide Front", 300, 480, "Back")]        // a hidden widget takes nothing, what is below does
    [InlineData("disable Front", 300, 480, "Back")]     // so does a disabled button with its image off
    [InlineData("lock Front", 300, 480, null)]          // not interactable: drawn, covers, does nothing
    [InlineData("", 270, 230, "Inner")]
    [InlineData("hide Group", 270, 230, null)]          // under a hidden parent
    [InlineData("panel", 300, 480, null)]               // a plain image on top keeps the tap from the buttons
    [InlineData("panel no raycast", 300, 480, "Front")] // ...unless it lets the pointer through
    public void The_topmost_shown_interactable_button_takes_the_tap(string setup, float x, float y, string? expected)
    {
        var (scene, clicked) = Buttons();
        using var _ = scene;
        // An empty setup matches no case and leaves the layout as built.
        switch (setup)
        {
            case "hide Front": Obj("Front").SetActive(false); break;
            case "disable Front":
                // Everything Front could catch the tap with is switched off: the button, its image
                // and the label on it.
                Obj("Front").GetComponent<Button>()!.enabled = false;
                Obj("Front").GetComponent<Image>()!.enabled = false;
                Obj("Front").transform.Find("Text")!.GetComponent<Text>()!.enabled = false;
                break;
            // The image stays on, so Front still covers Back and the tap ends there instead of
            // falling through.
            case "lock Front": Obj("Front").GetComponent<Button>()!.interactable = false; break;
            case "hide Group": Obj("Group").SetActive(false); break;
            case "panel":
            case "panel no raycast":
                // Made last, the panel lies above all the buttons. It is fully transparent, so the
                // two cases show that raycastTarget decides whether it takes the tap, not whether
                // it can be seen.
                CreateImage("Panel", scene.Canvas.transform, Center, Vector2.Zero, new Vector2(1080, 1920), Color.clear)
                    .raycastTarget = setup == "panel";
                break;
        }
        scene.Pointer.Tap(new Vector2(x, y));
        scene.Play(1);
        // Comparing the whole list also catches a second button answering the same tap, or one
        // button answering twice.
        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, clicked);
    }

    [Fact]
    public void A_tap_fires_on_release_over_the_same_button_only()
    {
        var (scene, clicked) = Buttons();
        using var _ = scene;
        var front = Obj("Front").GetComponent<Button>()!;

        scene.Pointer.Down(new Vector2(400, 480));
        scene.Play();
        Assert.True(front.isPressed);
        Assert.Empty(clicked); // nothing yet: the tap completes on release

        // The release lands on no widget at all; it must still clear the pressed state, or the
        // button would stay dark.
        scene.Pointer.Hold(new Vector2(10, 10)).Up(new Vector2(10, 10)); // dragged off, released elsewhere
        scene.Play();
        Assert.False(front.isPressed);
        Assert.Empty(clicked);

        // Neither button may fire: Front was pressed but not released on, and Back was released on
        // but never pressed.
        scene.Pointer.Down(new Vector2(400, 480)).Up(new Vector2(190, 480)); // released over another button
        scene.Play();
        Assert.Empty(clicked);

        // A small move inside Front's rectangle does not spoil the tap; only the button under the
        // press and the release matters.
        scene.Pointer.Down(new Vector2(400, 480)).Hold(new Vector2(410, 470)).Up(new Vector2(410, 470));
        scene.Play();
        Assert.Equal(new[] { "Front" }, clicked);
    }

    [Fact]
    public void A_held_button_is_drawn_darker_until_released()
    {
        var (scene, _) = Buttons();
        using var __ = scene;
        var image = Obj("Front").GetComponent<Image>()!;
        Assert.Equal(Color.white, image.DrawColor);
        scene.Pointer.Down(new Vector2(400, 480));
        scene.Play();
        // The bound is loose, so the exact tint may change, but the button must stay opaque while
        // it darkens.
        Assert.True(image.DrawColor.r < 0.9f && image.DrawColor.a == 1f);
        scene.Pointer.Up(new Vector2(400, 480));
        scene.Play();
        Assert.Equal(Color.white, image.DrawColor);
    }

    [Fact]
    public void Widgets_take_taps_when_time_stands_still_and_the_game_still_sees_them()
    {
        var (scene, clicked) = Buttons();
        using var _ = scene;
        // The watcher reads Input in its own Update, so it shows whether a press taken by a widget
        // still reaches game code.
        var watcher = new GameObject("Player").AddComponent<TapWatcher>();
        Time.timeScale = 0;
        scene.Pointer.Tap(new Vector2(400, 480));
        scene.Play();
        Assert.Equal(new[] { "Front" }, clicked);
        Assert.Equal(1, watcher.Taps);
    }

    [Fact]
    public void A_button_hidden_while_held_gives_no_tap()
    {
        var (scene, clicked) = Buttons();
        using var _ = scene;
        // The reference is taken before the button is hidden, since it is needed again to show it.
        var front = Obj("Front");
        scene.Pointer.Down(new Vector2(400, 480));
        scene.Play();
        front.SetActive(false);
        scene.Pointer.Up(new Vector2(400, 480));
        scene.Play();
        // Shown again before the checks, the button must not come back still pressed or deliver
        // the lost tap late.
        front.SetActive(true);
        Assert.Empty(clicked);
        Assert.False(front.GetComponent<Button>()!.isPressed);
    }

    [Fact]
    public void A_later_canvas_or_a_higher_sorting_order_lies_on_top()
    {
        var (scene, clicked) = Buttons();
        using var _ = scene;
        var over = CreateCanvas("Over");
        // The button fills the whole canvas and is transparent, yet it takes the tap meant for
        // Front. Both canvases have the same sorting order at this point, so the later one wins.
        CreateButton("Cover", over.transform, Center, Vector2.Zero, new Vector2(1080, 1920), Color.clear)
            .onClick.AddListener(() => clicked.Add("Cover"));
        scene.Pointer.Tap(new Vector2(300, 480));
        scene.Play();
        over.sortingOrder = -1; // now under the first canvas
        scene.Pointer.Tap(new Vector2(300, 480));
        scene.Play();
        // One list for both taps shows the change: Cover takes the first, Front the second.
        Assert.Equal(new[] { "Cover", "Front" }, clicked);
    }

    [Fact]
    public void A_scripted_click_presses_the_button_at_its_centre()
    {
        var (scene, clicked) = Buttons();
        using var _ = scene;
        IScreenClickable inner = Obj("Inner").GetComponent<Button>()!;
        Assert.True(inner.CanBeClicked);
        // Inner sits 500 reference pixels below the centre, which is 250 in the view: 480 - 250 =
        // 230.
        Assert.Equal(new Vector2(270, 230), inner.ClickPoint);
        scene.Pointer.Tap(inner.ClickPoint);
        scene.Play();
        // Only the parent is hidden, so CanBeClicked has to look up the hierarchy and not just at
        // the button's own state.
        Obj("Group").SetActive(false);
        Assert.False(inner.CanBeClicked);
        Assert.Equal(new[] { "Inner" }, clicked);
    }

    /// <summary>Stands for the game's own tap handling: reads Input in its frame.</summary>
    private sealed class TapWatcher : Behaviour
    {
        public int Taps;
        protected override void Update()
        {
            // GetMouseButtonDown is true only in the frame the press arrives, so one tap counts
            // once.
            if (Input.GetMouseButtonDown(0)) Taps++;
        }
    }
}
