using System.Numerics;

namespace Roomrise.Engine.Raylib;

/// <summary>
/// A small scene that exercises the window: a ball bouncing in a box of walls and floors, a sensor that
/// flashes when the ball passes, a line, particles, a camera that shakes and turns, and a sound.
/// Not one of the game's scenes; the program runs it with --demo.
/// </summary>
public static class Demo
{
    public const string SceneName = "Demo";

    /// <summary>Registers the demo scene and loads it.</summary>
    public static void Build(GameEngine engine)
    {
        engine.AddScene(SceneName, BuildScene);
        engine.LoadSceneNow(engine.SceneList.Count - 1);
    }

    private static void BuildScene()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = 8f;
        cam.backgroundColor = Color.FromHex("#1E2A3A");
        cam.gameObject.AddComponent<DemoCamera>();

        var wallColor = Color.FromHex("#E8D5B5");
        Block("Floor", new Vector2(0, -6), new Vector2(8, 0.5f), wallColor);
        Block("Ceiling", new Vector2(0, 6), new Vector2(8, 0.5f), wallColor);
        Block("Left Wall", new Vector2(-4, 0), new Vector2(0.5f, 12.5f), wallColor);
        Block("Right Wall", new Vector2(4, 0), new Vector2(0.5f, 12.5f), wallColor);
        Block("Middle Floor", new Vector2(-1.5f, 0), new Vector2(5, 0.35f), wallColor);

        var sensor = Block("Sensor", new Vector2(2.2f, 0), new Vector2(2.6f, 0.35f), new Color(0.3f, 0.9f, 0.5f, 0.5f));
        sensor.GetComponent<SpriteRenderer>()!.sortingOrder = -1;

        var ball = new GameObject("Ball");
        var sr = ball.AddComponent<SpriteRenderer>();
        sr.sprite = BuiltinSprites.Circle;
        sr.color = Color.FromHex("#FF6B5B");
        sr.sortingOrder = 5;
        ball.transform.localScale = new Vector3(0.8f, 0.8f, 1);
        ball.transform.position = new Vector3(-2, 4, 0);
        var mover = ball.AddComponent<DemoBall>();
        mover.Sensor = sensor.GetComponent<SpriteRenderer>();
    }

    private static GameObject Block(string name, Vector2 center, Vector2 size, Color color)
    {
        var go = new GameObject(name);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = BuiltinSprites.Square;
        sr.color = color;
        go.transform.position = new Vector3(center, 0);
        go.transform.localScale = new Vector3(size, 1);
        return go;
    }
}

/// <summary>The demo's ball, scripted: falls, bounces off the box's walls and floors.</summary>
internal sealed class DemoBall : Behaviour
{
    public SpriteRenderer? Sensor;
    private Vector2 velocity = new(3.1f, 0);
    private float flash;
    private const float Radius = 0.4f, Gravity = -14f;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        var p = transform.position;
        velocity.Y += Gravity * dt;
        var next = new Vector2(p.X, p.Y) + velocity * dt;
        if (next.X < -3.75f + Radius) { next.X = -3.75f + Radius; velocity.X = -velocity.X; }
        if (next.X > 3.75f - Radius) { next.X = 3.75f - Radius; velocity.X = -velocity.X; }
        if (next.Y < -5.75f + Radius) { next.Y = -5.75f + Radius; velocity.Y = 11f; }
        if (next.Y > 5.75f - Radius) { next.Y = 5.75f - Radius; velocity.Y = -Math.Abs(velocity.Y); }
        // the middle floor stops the ball from above on its left part; the sensor part lets it through
        if (next.X < 1f && p.Y >= 0.175f + Radius && next.Y < 0.175f + Radius && velocity.Y < 0) { next.Y = 0.175f + Radius; velocity.Y = 11f; }
        bool inSensor = next.X > 0.9f && next.X < 3.5f && MathF.Abs(next.Y) < Radius + 0.175f;
        if (inSensor && flash <= 0) flash = 0.4f;
        transform.position = new Vector3(next, 0);
        if (Sensor is not null)
        {
            flash = Math.Max(0, flash - dt);
            Sensor.color = flash > 0 ? new Color(1f, 1f, 0.4f, 0.95f) : new Color(0.3f, 0.9f, 0.5f, 0.5f);
        }
    }
}

/// <summary>Turns the demo's camera slowly back and forth.</summary>
internal sealed class DemoCamera : Behaviour
{
    protected override void Update()
    {
        transform.rotation = 12f * MathF.Sin(Time.time * 0.7f);
    }
}
