/*
 * Tests ParticleEffect from emission to the removal of its object, mostly with one shared
 * template, Burst. A burst starts when the template is instantiated, and the engine's frames then
 * move, fade and end its particles. The tests read the particles directly, or through a RenderWalk
 * in the last one. Frame counts are chosen against Burst's lifetimes of 0.3 to 0.5 s at 60 frames
 * a second.
 */
using System.Numerics;

namespace Roomrise.Engine.Tests.Drawing;

public class ParticleEffectTests
{
    private static readonly Template Burst = ParticleEffect.Template("Burst", p =>
    {
        p.count = 12;
        p.speedMin = 2; p.speedMax = 3;
        p.lifetimeMin = 0.3f; p.lifetimeMax = 0.5f;
        p.direction = 90; p.spread = 0; // straight up, so gravity's pull is easy to see
        p.gravity = 10;
        p.startColor = Color.white; p.endColor = Color.red;
    });

    [Fact]
    public void A_burst_flies_falls_fades_and_removes_its_object_when_the_last_particle_dies()
    {
        var engine = EngineFixture.Start(() => { });
        var go = EngineObject.Instantiate(Burst, new Vector3(1, 2, 0), 0);
        var effect = go.GetComponent<ParticleEffect>()!;
        engine.Run(1);
        Assert.Equal(12, effect.AliveCount);
        // With no spread the particles go straight up from (1, 2), so only their height may
        // change.
        Assert.All(effect.Particles, p => Assert.True(p.Position.Y > 2 && p.Position.X == 1));

        engine.Run(17); // 0.3 s: still flying, slowed by gravity, paler
        var first = effect.Particles[0];
        // Even the fastest particle, starting at 3, loses about 10 x 0.3 = 3 units of speed by
        // now, so it is well below 2.
        Assert.True(first.Velocity.Y < 2.0f, $"gravity should slow the rise, velocity {first.Velocity.Y}");
        var (color, _) = effect.Look(first);
        Assert.True(color.a < 1 && color.g < 1, "fading towards the end colour");
        Assert.True(go.IsAlive);

        // 33 frames have now run, 0.55 s against a longest life of 0.5 s.
        engine.Run(15); // past the longest lifetime
        Assert.Equal(0, effect.AliveCount);
        Assert.False(go.IsAlive);
        Assert.Equal(0, engine.GetSystem<AnimationWorld>().EffectCount);
    }

    [Fact]
    public void A_burst_is_frozen_at_time_scale_zero_and_hidden_ones_wait()
    {
        var engine = EngineFixture.Start(() => { });
        var go = EngineObject.Instantiate(Burst, Vector3.Zero, 0);
        var effect = go.GetComponent<ParticleEffect>()!;
        engine.Run(2);
        var before = effect.Particles.Select(p => p.Position).ToArray();

        Time.timeScale = 0;
        engine.Run(120);
        Assert.Equal(before, effect.Particles.Select(p => p.Position).ToArray());
        Assert.True(go.IsAlive);

        Time.timeScale = 1;
        go.SetActive(false);
        // Two seconds are several lifetimes, so the object can survive only if the particles do
        // not age while it is hidden.
        engine.Run(120);
        Assert.True(go.IsAlive);
        go.SetActive(true);
        engine.Run(60);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void The_same_seed_gives_the_same_burst()
    {
        // Each call starts a new engine with the fixture's fixed seed, so both runs draw the same
        // random numbers from the start.
        Vector2[] Positions()
        {
            var engine = EngineFixture.Start(() => { });
            var e = EngineObject.Instantiate(ParticleEffect.Template("Any", p => { p.count = 8; p.spread = 360; }), Vector3.Zero, 0)
                .GetComponent<ParticleEffect>()!;
            engine.Run(5);
            return e.Particles.Select(p => p.Position).ToArray();
        }
        var a = Positions();
        Assert.Equal(a, Positions());
        // Particles all lying in one spot would pass the comparison above without showing that any
        // randomness was used.
        Assert.True(a.Distinct().Count() > 1, "directions should be spread");
    }

    [Fact]
    public void Live_particles_are_found_by_the_render_walk_where_they_are()
    {
        Camera cam = null!;
        var engine = EngineFixture.Start(() => cam = new GameObject("cam").AddComponent<Camera>());
        var near = EngineObject.Instantiate(Burst, Vector3.Zero, 0).GetComponent<ParticleEffect>()!;
        var far = EngineObject.Instantiate(Burst, new Vector3(50, 0, 0), 0).GetComponent<ParticleEffect>()!;
        engine.Run(1);
        var walk = new RenderWalk();
        // Both bursts are alive, but the far one is 50 units to the side, so the single result
        // must be the near one.
        walk.Collect(engine, cam, 9f / 16f);
        Assert.Equal(1, walk.Count);
        Assert.Same(near, walk[0]);
    }
}
