/*
 * Gives the 2D physics tests an engine with an empty scene, plus helpers that build objects in it.
 * A scene must be constructed before the static helpers are called, because they take no engine
 * and work on the current one. Run then advances whole frames, and Dispose ends the engine.
 */
using System.Numerics;

namespace Roomrise.Engine.Tests.Physics;

/// <summary>A fresh engine with an empty scene loaded; objects made here wake at once and frames run for real.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public readonly GameEngine Engine;
    public readonly HeadlessGameHost Host;

    public PhysicsScene()
    {
        Engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true });
        Host = new HeadlessGameHost(Engine);
        // The scene has nothing to build, and index 0 is the one just added, as the engine is new.
        Engine.AddScene("physics", () => { });
        Engine.LoadSceneNow(0);
    }

    public PhysicsWorld2D World => Engine.GetSystem<PhysicsWorld2D>();

    public void Run(int frames) => Host.RunFrames(frames);

    public static GameObject Make(string name, float x, float y, int layer = PhysicsLayers.Default, Transform? parent = null)
    {
        var go = new GameObject(name, parent) { layer = layer };
        go.transform.position = new Vector3(x, y, 0);
        return go;
    }

    public static BoxCollider2D Box(GameObject go, float w, float h, bool trigger = false)
    {
        var c = go.AddComponent<BoxCollider2D>();
        c.size = new Vector2(w, h);
        c.isTrigger = trigger;
        return c;
    }

    public static CircleCollider2D Circle(GameObject go, float r, bool trigger = false)
    {
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = r;
        c.isTrigger = trigger;
        return c;
    }

    /// <summary>A dynamic body without gravity whose velocity is set every physics step, as the character's is.</summary>
    public static (Rigidbody2D rb, VelocityDriver driver) Driven(GameObject go, Vector2 velocity)
    {
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0;
        rb.freezeRotation = true;
        var d = go.AddComponent<VelocityDriver>();
        // The speed goes to the driver and not the body, since the driver overwrites the body's
        // velocity in each FixedUpdate. A test that wants another speed later must change the
        // driver's field.
        d.velocity = velocity;
        return (rb, d);
    }

    public void Dispose() => Engine.Dispose();
}
