/*
 * Builds the demo scene and runs it for 900 fixed steps, 15 s of play, with a fixed seed. Shakes,
 * sparks and the sensor's light pass within a few frames, so the loop keeps the extremes and
 * counts, and the assertions judge those once the run is over.
 */
using System.Numerics;

namespace Roomrise.Game.Tests.Host;

public class DemoSceneTests
{
    [Fact]
    public void The_demo_bounces_flashes_sparks_shakes_and_sounds_headless()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 3, ThrowOnException = true });
        Demo.Build(engine);
        var ball = GameObject.Find("Ball")!;
        var sensor = GameObject.Find("Sensor")!.GetComponent<DemoSensor>()!;
        var cam = Camera.main!;
        float maxShake = 0, minY = float.MaxValue, maxAbsX = 0;
        int maxEffects = 0, litFrames = 0;
        for (int i = 0; i < 900; i++)
        {
            engine.RunFrame(FrameTiming.FixedStep);
            var p = ball.transform.position;
            minY = Math.Min(minY, p.Y);
            maxAbsX = Math.Max(maxAbsX, Math.Abs(p.X));
            maxShake = Math.Max(maxShake, cam.ShakeOffset.Length());
            maxEffects = Math.Max(maxEffects, engine.GetSystem<AnimationWorld>().EffectCount);
            if (sensor.IsLit) litFrames++;
        }
        // the walls hold the ball: inner faces at x = +-3.75 and y = -5.75, radius 0.4
        Assert.InRange(minY, -5.75f + 0.3f, 6f);
        // The ball's centre should stop at 3.75 - 0.4 = 3.35. Subtracting only 0.3 allows up to
        // 3.45, leaving 0.1 for overlap at contact; the floor check has the same margin.
        Assert.InRange(maxAbsX, 0f, 3.75f - 0.3f);
        Assert.True(sensor.Entries > 0 && litFrames > 0, "the ball should pass the sensor and light it");
        Assert.True(maxEffects > 0, "bounces make sparks");
        Assert.True(maxShake > 0, "bounces shake the camera");
        Assert.Equal(Vector3.Zero, cam.transform.position); // the shake moves only what is drawn
        var played = engine.GetSystem<AudioSystem>().Played;
        Assert.Contains(played, s => s.Clip == "chime");
        int bounces = played.Count(s => s.Clip == "bounce");
        // every bounce made sparks, and the sparks of old bounces have removed themselves
        Assert.True(bounces > 5 && engine.GetSystem<AnimationWorld>().EffectCount <= 3, $"{bounces} bounces, {engine.GetSystem<AnimationWorld>().EffectCount} effects left");
    }
}
