using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Roomrise.Bench;

/// <summary>
/// The level with a tower of N rooms already built (N = 11, 110, 1,100): the real "GameScene", every turret
/// firing, every blade moving, the game manager recolouring every hazard, the character invincible and
/// climbing a room every 1.5 s, and the spawner adding batches meanwhile (the score held on 5). One JSON
/// line per N headless (frame median, 99th and 99.9th percentile, the physics share, peak memory) and, when
/// a display is there, one per N in the window (the whole frame's work and the drawing, without vsync).
/// </summary>
public static class TowerBench
{
    private static readonly int[] Rooms = { 11, 110, 1100 };
    private const int Warmup = 300, Frames = 3000;
    /// <summary>Untimed seconds of every case before any is measured, so that the JIT's recompiled code serves all.</summary>
    private const double WarmupSeconds = 1.0;

    public static int Run(TextWriter output)
    {
        foreach (int n in Rooms) WarmUp(n);
        Result? first = null;
        foreach (int n in Rooms)
        {
            var r = Headless(n);
            first ??= r;
            output.WriteLine(r.Json(first));
        }
        first = null;
        foreach (int n in Rooms)
        {
            var r = Window(n);
            if (r is null)
            {
                Console.Error.WriteLine("roomrise-bench: tower: no display for the window mode (run it under xvfb-run)");
                break;
            }
            first ??= r;
            output.WriteLine(r.Json(first));
        }
        return 0;
    }

    /// <summary>One case's figures; <see cref="Json"/> adds its ratios to the first (smallest) case of its mode.</summary>
    private sealed record Result(int Rooms, string Mode, double Median, double P99, double P999, string Extra, double PeakMb)
    {
        public string Json(Result baseline) => string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"tower\",\"rooms\":{Rooms},\"mode\":\"{Mode}\",\"median_us\":{Median:0.0},\"p99_us\":{P99:0.0},\"p999_us\":{P999:0.0},{Extra},\"peak_mb\":{PeakMb:0},\"median_ratio\":{Median / baseline.Median:0.00},\"p99_ratio\":{P99 / baseline.P99:0.00},\"p999_ratio\":{P999 / baseline.P999:0.00}}}");
    }

    private static void WarmUp(int rooms)
    {
        var (engine, _) = Level(rooms, headless: true);
        using (engine)
        {
            var warm = Stopwatch.StartNew();
            for (int i = 0; i < Warmup || warm.Elapsed.TotalSeconds < WarmupSeconds; i++) engine.RunFrame(FrameTiming.FixedStep);
        }
    }

    internal static (GameEngine engine, Behaviour climber) Level(int rooms, bool headless, int climbFrames = Climber.DefaultPeriod, int seed = 1, bool shutDoors = false, int holdScoreFrom = 0)
    {
        var engine = new GameEngine(new EngineOptions { Seed = seed, Headless = headless });
        engine.Settings.SetInt(PlayerPrefsConstants.TUTORIAL_DONE, 1);
        Climber? climber = null;
        engine.AddScene(GameScenes.Level, () =>
        {
            GameScene.Build();
            var spawner = EngineObject.FindObjectOfType<SpawnerScript>()!;
            // the tower as the spawner would have built it (bands by room count, doors alternating by height),
            // raised over the first 2 s so that its turrets fire out of step, as rooms made one by one do
            var random = new Random(seed);
            var plan = new List<(Template template, float y)>();
            float y = spawner.yIncrement;
            for (int i = 0; i < rooms; i++, y += SpawnerScript.RoomHeight)
            {
                bool right = y % 6f == 0f;
                var list = right ? spawner.RDRoomPrefab : spawner.LDRoomPrefab;
                int index = i <= 6 ? random.Next(0, 11) : i <= 19 ? random.Next(0, 47) : random.Next(11, list.Count);
                plan.Add((list[index], y));
            }
            spawner.yIncrement = y;
            spawner.totalRooms = rooms;
            spawner.RoomCounter = 0;
            new GameObject("Raiser").AddComponent<Raiser>().Plan = plan;
            climber = new GameObject("Climber").AddComponent<Climber>();
            climber.Period = climbFrames;
            climber.ShutsDoors = shutDoors;
            climber.HoldScoreFrom = holdScoreFrom;
        });
        engine.LoadSceneNow(0);
        return (engine, climber!);
    }

    private static Result Headless(int rooms)
    {
        var (engine, _) = Level(rooms, headless: true);
        using (engine)
        {
            var clock = BenchClock.Attach(engine);
            for (int i = 0; i < Warmup; i++) engine.RunFrame(FrameTiming.FixedStep);
            var frame = new double[Frames];
            var physics = new double[Frames];
            for (int i = 0; i < Frames; i++)
            {
                clock.PhysicsTicks = 0;
                long t0 = Stopwatch.GetTimestamp();
                engine.RunFrame(FrameTiming.FixedStep);
                frame[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                physics[i] = clock.PhysicsTicks * 1e6 / Stopwatch.Frequency;
            }
            // then what the window's render walk would cost on the frames that follow: through the height bands
            // on even frames, over every live renderer on odd ones (each pays for refreshing what moved since
            // its last turn); the frames above did not pay for keeping the bands
            var walk = new RenderWalk();
            var banded = new double[Frames / 2];
            var full = new double[Frames / 2];
            for (int i = 0; i < Frames; i++)
            {
                engine.RunFrame(FrameTiming.FixedStep);
                if (Camera.main is not { } camera) continue;
                long w0 = Stopwatch.GetTimestamp();
                walk.Collect(engine, camera.DrawnView(9f / 16f), fullWalk: i % 2 == 1);
                (i % 2 == 1 ? full : banded)[i / 2] = Stopwatch.GetElapsedTime(w0).TotalMicroseconds;
            }
            walk.Clear();
            Array.Sort(frame);
            Array.Sort(physics);
            Array.Sort(banded);
            Array.Sort(full);
            int hazards = GameObject.FindGameObjectsWithTag(Tags.Obstacle).Length;
            return new Result(rooms, "headless", P(frame, 0.5), P(frame, 0.99), P(frame, 0.999),
                string.Create(CultureInfo.InvariantCulture, $"\"physics_us\":{P(physics, 0.5):0.0},\"walk_us\":{P(banded, 0.5):0.0},\"full_walk_us\":{P(full, 0.5):0.0},\"walk_vs_full\":{P(banded, 0.5) / P(full, 0.5):0.00},\"hazards\":{hazards}"), PeakMb());
        }
    }

    private static Result? Window(int rooms)
    {
        var (engine, _) = Level(rooms, headless: false);
        using (engine)
        {
            var clock = BenchClock.Attach(engine);
            using var window = Benchmarks.Backend.Open(engine, new WindowOptions { VSync = false, Sound = false, Title = "Roomrise bench" });
            if (window is null) return null;
            for (int i = 0; i < Warmup; i++) window.Host.Step(FrameTiming.FixedStep);
            var work = new double[Frames / 2];
            var draw = new double[Frames / 2];
            for (int i = 0; i < work.Length; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                window.Host.Step(FrameTiming.FixedStep);
                long t1 = Stopwatch.GetTimestamp();
                work[i] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
                draw[i] = (t1 - clock.FrameEnd) * 1e6 / Stopwatch.Frequency;
            }
            Array.Sort(work);
            Array.Sort(draw);
            return new Result(rooms, "window", P(work, 0.5), P(work, 0.99), P(work, 0.999),
                string.Create(CultureInfo.InvariantCulture, $"\"draw_us\":{P(draw, 0.5):0.0},\"drawn\":{window.DrawnCount}"), PeakMb());
        }
    }

    private static double P(double[] sorted, double q)
    {
        double pos = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(pos), hi = (int)Math.Ceiling(pos);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }

    private static double PeakMb()
    {
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        return p.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>Creates the planned rooms over 120 frames.</summary>
    private sealed class Raiser : Behaviour
    {
        public List<(Template template, float y)> Plan = new();
        private int next, frame;

        protected override void Update()
        {
            frame++;
            int upTo = Math.Min(Plan.Count, (int)Math.Ceiling(Plan.Count * frame / 120.0));
            for (; next < upTo; next++) Instantiate(Plan[next].template, new Vector3(0f, Plan[next].y, 0f), 0f, null);
        }
    }

    /// <summary>
    /// Keeps the character alive and climbing: invincible, lifted to the next room's floor every
    /// <see cref="Period"/> frames (1.5 s unless told otherwise), and the score held on 5 so the spawner keeps adding rooms.
    /// </summary>
    internal sealed class Climber : Behaviour
    {
        public const int DefaultPeriod = 90;
        /// <summary>Frames between two lifts.</summary>
        public int Period = DefaultPeriod;
        /// <summary>Rooms climbed so far.</summary>
        public int Climbed;
        /// <summary>Each room entered shuts its door behind the character, as entering through the door gap does.</summary>
        public bool ShutsDoors;
        /// <summary>
        /// The frame from which the score is held on 5. From the first (the default), the spawner, which adds rooms
        /// with no pause in its first 2 s, builds a batch after batch then, rooms whose turrets all fire in step;
        /// from frame 121 on, it builds its first batch then and one room every 3 s after, as in a run.
        /// </summary>
        public int HoldScoreFrom;
        private readonly List<Collider2D> sensed = new();
        private PlayerScript? player;
        private int frames;
        private float y;

        protected override void Start()
        {
            player = FindObjectOfType<PlayerScript>();
            y = TowerStart.FirstRoomY;
        }

        protected override void Update()
        {
            if (player is null) return;
            if (!player.gameObject.activeSelf) player.gameObject.SetActive(true);
            player.IsInvincible = true;
            if (frames >= HoldScoreFrom && GameManager.Instance.IsAlive()) GameManager.Instance!.Score = 5;
            if (++frames % Period != 0) return;
            y += SpawnerScript.RoomHeight;
            Climbed++;
            player.transform.position = new Vector3(0f, y + RoomBuilder.FloorTop + Tuning.PlayerRadius + 0.05f, 0f);
            if (ShutsDoors) ShutDoor();
        }

        /// <summary>What the door sensor of the room entered does when the character comes through the gap.</summary>
        private void ShutDoor()
        {
            // the room's width across, and short of the next room's sensors above and below (3 units away)
            Physics2D.OverlapCircleAll(new Vector2(0f, y + RoomBuilder.DoorSensorBottom + 0.3f), Tuning.RoomHalfWidth, 1 << PhysicsLayers.Trigger, sensed);
            foreach (var c in sensed)
                if (c.GetComponent<DoorScript>() is { ParentAnim: { } door }) door.SetTrigger(DoorScript.CloseTrigger);
        }
    }
}
