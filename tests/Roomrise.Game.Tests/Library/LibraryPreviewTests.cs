/*
 * Plays the "library" preview scene for 500 fixed-step frames and checks that one effect moves,
 * the menu follows the arrow keys and the labels name the expected effects. Key presses are
 * planned by frame number in Keys, which serves as the engine's input source; the test samples the
 * menu's page and the moving object after each frame and judges the record at the end.
 */
using System.Numerics;

namespace Roomrise.Game.Tests.Library;

public sealed class LibraryPreviewTests
{
    private sealed class Keys : IInputSource
    {
        public readonly Dictionary<int, KeyCode> At = new();
        public void Poll(int frameNumber, InputFrame frame)
        {
            // Remove hands a key out once and drops it; a frame without an entry gets no input.
            if (At.Remove(frameNumber, out var k)) frame.KeysDown.Add(k);
        }
    }

    [Fact]
    public void The_gallery_replays_its_effects_and_its_menu_steps_with_the_arrow_keys()
    {
        FreshStart.ResetGameStatics();
        var engine = new GameEngine(new EngineOptions { Seed = 5, ThrowOnException = true });
        var keys = new Keys();
        engine.InputSource = keys;
        Assert.True(PreviewScenes.TryRegister(engine, "library"));
        engine.LoadSceneNow(0);
        // The presses lie 100 frames apart because the menu turns away a request while a page
        // change is still running.
        keys.At[200] = KeyCode.RightArrow;
        keys.At[300] = KeyCode.RightArrow;
        keys.At[400] = KeyCode.LeftArrow;
        var menu = EngineObject.FindObjectOfType<ScrollingMenu>()!;
        var move = GameObject.Find("Card Move")!.transform.GetChild(1);
        var xs = new HashSet<float>();
        var pages = new List<int>();
        for (int f = 0; f < 500; f++)
        {
            engine.RunFrame(FrameTiming.FixedStep);
            xs.Add(MathF.Round(move.localPosition.X));
            // Only changes are kept, so 500 samples shrink to the pages visited: 0, 1, 2, 1.
            if (pages.Count == 0 || pages[^1] != menu.CurrPageId) pages.Add(menu.CurrPageId);
        }
        Assert.Equal(LibraryPreview.MenuItems, menu.NumPages);
        Assert.Equal(LibraryPreview.MenuItems, menu.PageDotImageList.Count);
        Assert.Equal(new[] { 0, 1, 2, 1 }, pages);
        Assert.True(xs.Count > 20, "the Move card's subject moves");
        Assert.Equal(0, engine.DevLog.ErrorCount);
        var names = engine.RootObjects().SelectMany(r => r.GetComponentsInChildren<Text>()).Select(t => t.text).ToHashSet();
        foreach (var effect in new[] { "Move", "MoveBy", "MoveAlongXxis", "MoveAlongYxis", "Pulse", "ScaleTo", "ScaleYTo", "RippleScaleAnimate",
            "SinScaleY", "FadeAlpha", "PopInPopOut", "FlipImage", "AxisPulse", "GetValue", "SimpleValueChange", "PunchRotation",
            "FadeAlphaInOut", "XInOutStackAnimation" })
            Assert.Contains(effect, names);
    }
}
