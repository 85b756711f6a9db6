/*
 * Checks that a Toggle keeps its state, mark and change event together, and that ClickEvent runs
 * its listeners in order. The toggle test sends taps through the engine's input path, while the
 * event test calls Invoke directly. Its last part creates an engine, because the error report is
 * read from that engine's DevLog.
 */
using System.Numerics;
using static Roomrise.Engine.Widgets.WidgetFactory;

namespace Roomrise.Engine.Tests.Widgets;

public class ToggleAndEventTests
{
    [Fact]
    public void A_tap_flips_a_toggle_and_shows_its_mark_only_while_on()
    {
        var seen = new List<bool>();
        using var scene = new WidgetScene(canvas =>
            CreateToggle("MusicToggle", canvas, Center, Vector2.Zero, new Vector2(200, 200), Color.white, Color.green, true)
                .onValueChanged.AddListener(seen.Add));
        var toggle = GameObject.Find("MusicToggle")!.GetComponent<Toggle>()!;
        var mark = toggle.graphic!;
        // The toggle starts on, so two taps report false and then true.
        scene.Pointer.Tap(toggle.ClickPoint).Tap(toggle.ClickPoint);
        scene.Play();
        Assert.Equal(new[] { false, true }, seen);
        Assert.True(mark.enabled);
        scene.Pointer.Tap(toggle.ClickPoint);
        scene.Play();
        Assert.False(toggle.isOn);
        Assert.False(mark.enabled);
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(mark.enabled);
        // Three taps gave three events; the silent setter changed the mark without adding a
        // fourth.
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void Listeners_are_added_removed_and_cleared_and_a_failing_one_is_reported()
    {
        var ev = new ClickEvent();
        var calls = new List<string>();
        Action a = () => calls.Add("a"), b = () => calls.Add("b");
        ev.AddListener(a);
        ev.AddListener(b);
        ev.AddListener(() => { calls.Add("c"); ev.RemoveListener(a); }); // takes effect from the next run
        // The first run gives a, b, c, and the removal made inside c must not disturb it; the
        // second gives b, c.
        ev.Invoke();
        ev.Invoke();
        Assert.Equal(new[] { "a", "b", "c", "b", "c" }, calls);
        // Each lambda expression here makes a different delegate, so this one matches no listener.
        ev.RemoveListener(() => { });  // never added: nothing happens
        Assert.Equal(2, ev.ListenerCount);
        ev.RemoveAllListeners();
        ev.Invoke();
        Assert.Equal(5, calls.Count);

        // in the game a failing handler is logged and the rest still run
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        // This engine is created without the ThrowOnException that WidgetScene sets, since the
        // exception is meant to end up in the log.
        var broken = new ClickEvent();
        broken.AddListener(() => throw new InvalidOperationException("boom"));
        broken.AddListener(() => calls.Add("after"));
        broken.Invoke();
        Assert.Equal("after", calls[^1]);
        Assert.Contains(engine.DevLog.Lines, l => l.Contains("[error]") && l.Contains("boom"));
    }
}
