/*
 * Checks that a camera shake alters only the camera's shake offset and rotation, never its
 * transform, and that it ends at exactly zero. Each test starts a scene with a camera that a
 * follower moves every frame, starts one or more shakes, and reads the offsets after a counted
 * number of 1/60 second frames.
 */
using System.Numerics;

namespace Roomrise.Engine.Tests.Tweening;

public class CameraShakeTests
{
    /// <summary>Moves the camera up steadily, as the game's camera follower does.</summary>
    private sealed class Follower : Behaviour
    {
        protected override void LateUpdate() => transform.position += new Vector3(0, 0.1f, 0);
    }

    /// <summary>
    /// The scene callback has run by the time Start returns, so the camera is set. The caller owns
    /// the engine and disposes it.
    /// </summary>
    private static (GameEngine engine, Camera cam) Scene()
    {
        Camera cam = null!;
        var engine = EngineFixture.Start(() =>
        {
            var go = new GameObject("Main Camera");
            cam = go.AddComponent<Camera>();
            go.AddComponent<Follower>();
        });
        return (engine, cam);
    }

    [Fact]
    public void A_shake_moves_the_drawn_view_only_and_fades_to_exactly_nothing()
    {
        var (engine, cam) = Scene();
        using var _ = engine;
        var shake = CameraShaker.ShakeOnce(3, 7, 0.1f, 1f);
        float largest = 0, largestTurn = 0;
        // 66 frames cover the fade in of 0.1 seconds and the fade out of 1 second.
        for (int frame = 1; frame <= 66; frame++)
        {
            engine.Run(1);
            Assert.Equal(0.1f * frame, cam.transform.position.Y, 3); // the follower is never disturbed
            Assert.Equal(0f, cam.transform.position.X);
            largest = MathF.Max(largest, cam.ShakeOffset.Length());
            largestTurn = MathF.Max(largestTurn, MathF.Abs(cam.ShakeRotation));
            Assert.InRange(cam.ShakeOffset.Length(), 0f, 3 * 0.15f * 1.5f);
        }
        // Without a lower bound, a shake that did nothing would pass the other checks.
        Assert.True(largest > 0.05f && largestTurn > 0.3f, $"hardly shook: {largest}, {largestTurn}");
        Assert.Equal(Vector3.Zero, cam.ShakeOffset);
        Assert.Equal(0f, cam.ShakeRotation);
        Assert.True(shake.IsDone);
        Assert.Equal(0, CameraShaker.ActiveCount);
    }

    [Fact]
    public void A_shake_fades_in_then_out_and_stands_still_with_time()
    {
        var (engine, cam) = Scene();
        using var _ = engine;
        var shake = CameraShaker.ShakeOnce(3, 7, 0.5f, 0.5f);
        engine.Run(15);
        // 15 frames are half of the 0.5 second fade in.
        Assert.Equal(0.5f, shake.CurrentFade, 2);
        engine.Run(15);
        Assert.Equal(1f, shake.CurrentFade, 2);
        Time.timeScale = 0;
        var frozen = cam.ShakeOffset;
        engine.Run(60);
        Assert.Equal(frozen, cam.ShakeOffset);
        Time.timeScale = 1;
        engine.Run(15);
        Assert.Equal(0.5f, shake.CurrentFade, 2);
        // One frame past the end at frame 60, not counting the frozen ones.
        engine.Run(16);
        Assert.Equal((Vector3.Zero, 0f), (cam.ShakeOffset, cam.ShakeRotation));
    }

    [Fact]
    public void Two_shakes_add_up_and_the_view_is_still_once_the_longer_ends()
    {
        var (engine, cam) = Scene();
        using var _ = engine;
        CameraShaker.ShakeOnce(1, 10, 0, 0.25f);
        var longer = CameraShaker.ShakeOnce(2, 3, 0, 0.5f);
        engine.Run(20);
        // After 20 frames the shake of 15 frames is over and the one of 30 is still running.
        Assert.Equal(1, CameraShaker.ActiveCount);
        Assert.NotEqual(Vector3.Zero, cam.ShakeOffset);
        engine.Run(11);
        Assert.True(longer.IsDone);
        Assert.Equal(Vector3.Zero, cam.ShakeOffset);
        Assert.Equal(0f, cam.ShakeRotation);
    }
}
