using System.Globalization;
using System.Numerics;

namespace Roomrise.Bench;

/// <summary>
/// The physics step as a run uses it: a tower of rooms (a root with ten static colliders each: floor, walls,
/// gate, hazards), a character whose velocity is set every step with three ground checks, and bullets moved
/// by code. The frame's cost should grow little with rooms far away, since rooms share one body each.
/// </summary>
public static class PhysicsBenchmark
{
    private static readonly (int rooms, int bullets)[] Cases = { (20, 20), (200, 20), (1_000, 20), (200, 200) };

    public static int Run(TextWriter output)
    {
        foreach (var (rooms, bullets) in Cases)
        {
            var (median, p99, allocated) = MeasureCase(rooms, bullets);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"bench\":\"physics\",\"rooms\":{rooms},\"colliders\":{rooms * 10 + bullets + 1},\"bullets\":{bullets},\"median_us\":{median:0.0},\"p99_us\":{p99:0.0},\"alloc_bytes_per_frame\":{allocated:0}}}"));
        }
        return 0;
    }

    public static (double medianUs, double p99Us, double allocatedPerFrame) MeasureCase(int rooms, int bullets)
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        engine.AddScene("bench", () =>
        {
            for (int r = 0; r < rooms; r++)
            {
                var room = new GameObject("Room");
                room.transform.position = new Vector3(0, r * 3, 0);
                Part(room, "Floor", 0, -1.4f, 6, 0.2f, PhysicsLayers.Ground, false);
                Part(room, "WallL", -3, 0, 0.2f, 3, PhysicsLayers.Wall, false);
                Part(room, "WallR", 3, 0, 0.2f, 3, PhysicsLayers.Wall, false);
                Part(room, "Gate", 0, 0, 0.2f, 2.6f, PhysicsLayers.Trigger, true);
                for (int h = 0; h < 6; h++) Part(room, "Spike", -2.5f + h, -1.2f, 0.2f, 0.2f, PhysicsLayers.Hazard, true);
            }
            var player = new GameObject("Player") { layer = PhysicsLayers.Player };
            player.transform.position = new Vector3(0, -1, 0);
            var rb = player.AddComponent<Rigidbody2D>();
            rb.freezeRotation = true;
            player.AddComponent<CircleCollider2D>().radius = 0.25f;
            player.AddComponent<Runner>();
            for (int b = 0; b < bullets; b++)
            {
                var bullet = new GameObject("Bullet") { layer = PhysicsLayers.Hazard };
                bullet.transform.position = new Vector3(-3 + b % 6, (b % rooms) * 3, 0);
                bullet.AddComponent<BoxCollider2D>().isTrigger = true;
                bullet.AddComponent<Flyer>();
            }
        });
        engine.LoadSceneNow(0);
        return FrameStats.Measure(() => engine.RunFrame(FrameTiming.FixedStep), frames: 1000);
    }

    private static void Part(GameObject room, string name, float x, float y, float w, float h, int layer, bool trigger)
    {
        var go = new GameObject(name, room.transform) { layer = layer };
        go.transform.localPosition = new Vector3(x, y, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(w, h);
        box.isTrigger = trigger;
    }

    /// <summary>Runs back and forth with its velocity set every step and asks for the ground three times.</summary>
    private sealed class Runner : Behaviour
    {
        private static readonly int Ground = LayerMask.GetMask("Ground");
        private static readonly int Belts = LayerMask.GetMask("ConveyorRight", "ConveyorLeft");
        private Rigidbody2D? rb;
        private float dir = 1;
        public bool grounded;

        protected override void FixedUpdate()
        {
            rb ??= GetComponent<Rigidbody2D>()!;
            var p = transform.position;
            if (MathF.Abs(p.X) > 2.5f && MathF.Sign(p.X) == dir) dir = -dir;
            rb.velocity = new Vector2(3 * dir, rb.velocity.Y);
            var foot = new Vector2(p.X, p.Y - 0.25f);
            grounded = Physics2D.OverlapCircle(foot, 0.1f, Ground) is not null;
            grounded |= Physics2D.OverlapCircle(foot, 0.1f, Belts) is not null;
            grounded |= Physics2D.OverlapCircle(foot, 0.1f, Belts) is not null;
        }
    }

    /// <summary>A bullet moved by code, wrapping round within its room.</summary>
    private sealed class Flyer : Behaviour
    {
        protected override void Update()
        {
            var p = transform.position;
            float x = p.X + 0.05f;
            if (x > 3) x = -3;
            transform.position = new Vector3(x, p.Y, 0);
        }
    }
}
