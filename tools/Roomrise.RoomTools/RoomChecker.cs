using System.Numerics;

namespace Roomrise.RoomTools;

/// <summary>
/// Proves room templates passable in the real simulation: the real character, physics and room template,
/// with a stand-in of the room below (the character arrives from it through the door gap) and of the room
/// above (a floor with the narrowest door gap at the other end). A trial plays one tap schedule and succeeds
/// when the character, alive, stands clear above the room's ceiling. The checker first plays random
/// schedules (their share of successes is the difficulty figure), then, if none got through, improves the
/// schedule that got furthest by small changes until one does or the budget is spent. A random trial that ends
/// with the character alive but held in one place (see <see cref="Held"/>) shows a pocket it cannot leave.
/// </summary>
public sealed class RoomChecker : IDisposable
{
    public static readonly int TrialFrames = HeadlessGameHost.FramesIn(12);
    private readonly GameEngine engine;
    private readonly HeadlessGameHost host;
    private readonly TapSchedule input = new();
    private RoomData? room;
    private PlayerScript? player;
    private int passedAt;
    private bool held;

    /// <summary>
    /// The last trial ended with the character alive, short of the way out, and kept within this much of one place
    /// across for the last <see cref="HeldSeconds"/> while the taps went on: pinned by a conveyor against a wall, or
    /// turned back and forth on top of one. It runs a room's width in under a second when it is free.
    /// </summary>
    public const float HeldAcross = 0.75f;
    public const int HeldSeconds = 4;
    public bool Held => held;

    public int RandomSamples = 48;
    public int SearchBudget = 1500;

    public RoomChecker(int seed = 1)
    {
        engine = new GameEngine(new EngineOptions { Seed = seed, Headless = true, ThrowOnException = true });
        engine.InputSource = input;
        host = new HeadlessGameHost(engine);
        engine.Settings.SetInt(PlayerPrefsConstants.TUTORIAL_DONE, 1);
        engine.Settings.SetInt(PlayerPrefsConstants.VIBRATION_TOGGLE, 1);
        engine.AddScene("RoomCheck", BuildScene);
    }

    public void Dispose() => engine.Dispose();

    public RoomCheckResult Check(RoomData data, int index)
    {
        room = data;
        var rng = new Random(index * 7919 + (data.Door == DoorSide.Right ? 1 : 2));
        int successes = 0, trials = 0, heldTrials = 0;
        int[]? witness = null;
        int[]? best = null;
        double bestProgress = double.NegativeInfinity;
        for (int i = 0; i < RandomSamples; i++)
        {
            var taps = RandomSchedule(rng);
            var (ok, progress) = Trial(taps);
            trials++;
            if (held) heldTrials++;
            if (ok) { successes++; witness ??= Before(taps, passedAt); }
            if (progress > bestProgress) { bestProgress = progress; best = taps; }
        }
        for (int i = 0; witness is null && i < SearchBudget && best is not null; i++)
        {
            var taps = Mutate(best, rng);
            var (ok, progress) = Trial(taps);
            trials++;
            if (ok) witness = Before(taps, passedAt);
            if (progress >= bestProgress) { bestProgress = progress; best = taps; }
        }
        return new RoomCheckResult(data.Name, data.Door, index, witness is not null, witness,
            successes / (double)RandomSamples, RandomSamples, trials)
        { Held = heldTrials };
    }

    /// <summary>Plays one schedule (frames counted from the trial's start); success, and how far it got.</summary>
    public (bool passed, double progress) Trial(IReadOnlyList<int> taps)
    {
        passedAt = -1;
        held = false;
        bool prevAvoid = PlayerScript.JumpAvoid;
        PlayerScript.JumpAvoid = false;
        try
        {
            engine.LoadSceneNow(0);
            input.Set(taps);
            input.StartFrame = engine.FrameCount + 1;
            double progress = double.NegativeInfinity;
            bool right = room!.Door == DoorSide.Right;
            int heldFrom = TrialFrames - HeadlessGameHost.FramesIn(HeldSeconds);
            float minX = float.PositiveInfinity, maxX = float.NegativeInfinity;
            for (int f = 0; f < TrialFrames; f++)
            {
                host.RunFrame();
                if (!player.IsAlive() || !player!.gameObject.activeInHierarchy) return (false, progress);
                var p = player.transform.position;
                if (f >= heldFrom)
                {
                    minX = Math.Min(minX, p.X);
                    maxX = Math.Max(maxX, p.X);
                }
                if (p.Y > ClearAbove) { passedAt = f; return (true, 10.0); }
                // height first; inside the room, the way across towards the way out counts too
                double across = p.Y > RoomBuilder.FloorTop ? (right ? (RoomBuilder.HalfWidth - p.X) : (p.X + RoomBuilder.HalfWidth)) / (2 * RoomBuilder.HalfWidth) : 0;
                double score = Math.Min(p.Y, RoomBuilder.FloorTop + 0.4) + across * 2 + (p.Y > 2.0 && across > 0.6 ? p.Y : 0);
                if (score > progress) progress = score;
            }
            held = maxX - minX < HeldAcross;
            return (false, progress);
        }
        finally { PlayerScript.JumpAvoid = prevAvoid; }
    }

    /// <summary>The character's centre must rise past this: standing clear on the floor of the room above.</summary>
    public const float ClearAbove = RoomBuilder.Height + RoomBuilder.FloorTop + Tuning.PlayerRadius + 0.05f;

    /// <summary>The taps that came before the character got through: those after it played no part.</summary>
    private static int[] Before(int[] taps, int frame) => taps.Where(t => t <= frame).ToArray();

    private static int[] RandomSchedule(Random rng)
    {
        var taps = new List<int>();
        int t = rng.Next(3, 60);
        while (t < TrialFrames)
        {
            taps.Add(t);
            if (rng.NextDouble() < 0.3) taps.Add(t + rng.Next(5, 22));
            t += rng.Next(12, 100);
        }
        return Normalise(taps);
    }

    private static int[] Mutate(int[] from, Random rng)
    {
        var taps = new List<int>(from);
        int kind = rng.Next(5);
        if (taps.Count == 0) kind = 2;
        switch (kind)
        {
            case 0:
            case 1:
                {
                    int i = rng.Next(taps.Count);
                    taps[i] += rng.Next(-8, 9);
                    break;
                }
            case 2: taps.Add(rng.Next(1, TrialFrames)); break;
            case 3: taps.RemoveAt(rng.Next(taps.Count)); break;
            default:
                {
                    // move everything from one tap on: keeps the rhythm of the later taps
                    int i = rng.Next(taps.Count), d = rng.Next(-10, 11);
                    for (int k = i; k < taps.Count; k++) taps[k] += d;
                    break;
                }
        }
        return Normalise(taps);
    }

    private static int[] Normalise(List<int> taps) => taps.Where(t => t >= 1 && t < TrialFrames).Distinct().Order().ToArray();

    private void BuildScene()
    {
        var data = room!;
        bool right = data.Door == DoorSide.Right;
        float hw = RoomBuilder.HalfWidth;
        var color = Color.white;

        // the room below: a floor 3 units down and its walls; the character starts on it, running towards
        // the wall under the door gap
        Block("BelowFloor", new Vector2(0f, -RoomBuilder.Height + RoomBuilder.FloorTop / 2f), new Vector2(2 * hw, RoomBuilder.FloorTop), "Untagged", PhysicsLayers.Ground, color);
        // one wall each side from the room below to the lid, as the level's tall walls
        Walls(-RoomBuilder.Height, 2 * RoomBuilder.Height + 1f, color);

        EngineObject.Instantiate(RoomBuilder.Build(data), Vector3.Zero, 0f, null);

        // the room above: a floor with the narrowest door gap at the far end, walls and a lid
        float gap = RoomFileParser.MinDoorWidth * RoomData.Cell;
        float y = RoomBuilder.Height + RoomBuilder.FloorTop / 2f;
        float x0 = right ? -hw + gap : -hw, x1 = right ? hw : hw - gap;
        Block("AboveFloor", new Vector2((x0 + x1) / 2f, y), new Vector2(x1 - x0, RoomBuilder.FloorTop), "Untagged", PhysicsLayers.Ground, color);
        Block("Lid", new Vector2(0f, 2 * RoomBuilder.Height + 1.25f), new Vector2(2 * hw + 1f, 0.5f), "Untagged", PhysicsLayers.Ground, color);

        float startX = right ? hw - 2.2f : -hw + 2.2f;
        player = CharacterBuilder.Build(new Vector3(startX, -RoomBuilder.Height + RoomBuilder.FloorTop + Tuning.PlayerRadius + 0.01f, 0f));
        player.hitIndex = right ? 0 : 1;
    }

    private static void Walls(float y0, float y1, Color color)
    {
        float hw = RoomBuilder.HalfWidth, w = RoomBuilder.WallThickness;
        var size = new Vector2(w, y1 - y0);
        Block("LeftWall", new Vector2(-hw - w / 2f, (y0 + y1) / 2f), size, Tags.Wall, PhysicsLayers.Wall, color);
        Block("RightWall", new Vector2(hw + w / 2f, (y0 + y1) / 2f), size, Tags.Wall, PhysicsLayers.Wall, color);
    }

    private static void Block(string name, Vector2 centre, Vector2 size, string tag, int layer, Color color)
    {
        var go = new GameObject(name);
        go.tag = tag;
        go.layer = layer;
        go.transform.position = new Vector3(centre, 0f);
        go.transform.localScale = new Vector3(size, 1f);
        go.AddComponent<BoxCollider2D>().size = Vector2.One;
    }
}
