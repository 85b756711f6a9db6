/*
 * Compares two ways of collecting visible renderers, the banded walk and the full walk, on one
 * large scene. Build makes the scene, and Drawn runs one of the walks and turns its result into
 * names in drawing order. The table-driven test makes one change per case, runs a frame and
 * compares; the second test makes many seeded random changes over 60 frames. The banded walk is
 * also run before and between changes, because it must cope with what it has already seen, not
 * only with a fresh scene. The full walk serves as the reference, and the table adds whether the
 * subject should be drawn.
 */
using System.Numerics;

namespace Roomrise.Engine.Tests.Drawing;

/// <summary>
/// The render walk looks only at the height bands its view covers; what it draws must be exactly what a walk
/// over every live renderer draws, in the same order, whatever moved, hid, went or came back since.
/// </summary>
public class IndexedWalkTests
{
    /// <summary>
    /// Width over height of the view: a portrait screen, so the camera sees a tall, narrow strip.
    /// </summary>
    private const float Aspect = 9f / 16f;

    /// <summary>A tall column of squares (y from -300 to 300), a camera over it, and the case's own objects.</summary>
    private sealed class Tower
    {
        public GameEngine Engine = null!;
        public Camera Cam = null!;
        public readonly Dictionary<string, SpriteRenderer> Named = new();
        public readonly List<SpriteRenderer> Column = new();
        public ParticleEffect Sparks = null!;
        public SpriteRenderer Tall = null!;
        public GameObject Parent = null!;
    }

    private static SpriteRenderer Square(string name, Vector2 at, float size, int order = 0)
    {
        var go = new GameObject(name);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = BuiltinSprites.Square;
        sr.sortingOrder = order;
        go.transform.position = new Vector3(at, 0);
        go.transform.localScale = new Vector3(size, size, 1);
        return sr;
    }

    private static Tower Build()
    {
        var t = new Tower();
        t.Engine = EngineFixture.Start(() =>
        {
            t.Cam = new GameObject("cam").AddComponent<Camera>();
            // C# keeps the sign of i in a remainder. Squares with negative i therefore lie at x
            // from -9 to -3 with orders from -4 to 0, and those with positive i at x from -3 to 3
            // with orders from 0 to 4. The repeated orders leave many ties, so the order among
            // equals is compared too.
            for (int i = -600; i <= 600; i++)
                t.Column.Add(Square($"col{i}", new Vector2((i % 7) - 3, i * 0.5f), 0.4f, order: i % 5));
            foreach (var (name, y) in new[] { ("near", 2f), ("far", 150f), ("below", -200f), ("edge", 7.9f) })
                t.Named[name] = Square(name, new Vector2(0.5f, y), 0.6f, order: 2);
            t.Parent = new GameObject("parent");
            t.Parent.transform.position = new Vector3(0, 120, 0);
            var child = Square("child", Vector2.Zero, 0.5f);
            // With false the child keeps its local position of zero, so it jumps from the origin
            // to its parent at y = 120, out of view.
            child.transform.SetParent(t.Parent.transform, false);
            t.Named["child"] = child;
            // reaches over far more bands than one renderer is filed under
            t.Tall = Square("tall", new Vector2(2, 0), 1f);
            // A unit square scaled to 400 around y = 0 reaches from -200 to 200.
            t.Tall.transform.localScale = new Vector3(1, 400, 1);
            t.Sparks = new GameObject("sparks").AddComponent<ParticleEffect>();
            t.Sparks.transform.position = new Vector3(0, 80, 0);
            // Without gravity or speed, and with a life of 100 s, the particles stay where they
            // were emitted for the whole test.
            t.Sparks.gravity = 0;
            t.Sparks.speedMin = t.Sparks.speedMax = 0;
            t.Sparks.lifetimeMin = t.Sparks.lifetimeMax = 100;
        });
        return t;
    }

    /// <summary>
    /// A new RenderWalk is made for each call, so nothing kept in the walk object can pass from one
    /// reading to the next. The names in the scene are unique, so equal arrays mean the same
    /// renderers in the same order.
    /// </summary>
    private static string[] Drawn(Tower t, bool fullWalk)
    {
        var walk = new RenderWalk();
        walk.Collect(t.Engine, t.Cam.DrawnView(Aspect), fullWalk);
        return Enumerable.Range(0, walk.Count).Select(i => walk[i].name).ToArray();
    }

    public static TheoryData<string, string, bool> Cases => new()
    {
        // case, the renderer it is about, whether that one is drawn afterwards
        { "far one moved into view", "far", true },
        { "near one moved out of view", "near", false },
        { "near one moved within its band", "near", true },
        { "near one hidden", "near", false },
        { "near one disabled", "near", false },
        { "near one destroyed", "near", false },
        { "hidden far away, moved into view, shown again", "far", true },
        { "hidden, shown again where it was", "near", true },
        { "parent of a far child moved into view", "child", true },
        { "near one's sprite taken away", "near", false },
        { "sprite taken away, then given back", "near", true },
        { "far one given a sprite drawn far from its object", "below", true },
        { "far one grown until it reaches the view", "below", true },
        { "camera moved up to a far one", "far", true },
        { "camera turned and moved to the edge of a band", "edge", true },
        { "tall one moved away", "tall", false },
        { "sparks emitted, then moved into view", "sparks", true },
        { "new one made in view", "made", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_banded_walk_draws_what_a_full_walk_draws(string name, string subject, bool drawnAfter)
    {
        var t = Build();
        t.Engine.Run(2);
        // This first comparison also lets the banded walk see the untouched scene, so the case
        // below changes something it has already handled.
        Assert.Equal(Drawn(t, fullWalk: true), Drawn(t, fullWalk: false));

        SpriteRenderer S(string n) => t.Named[n];
        switch (name)
        {
            case "far one moved into view": S("far").transform.position = new Vector3(1, 1, 0); break;
            case "near one moved out of view": S("near").transform.position = new Vector3(0, 60, 0); break;
            case "near one moved within its band": S("near").transform.position = new Vector3(-1, 2.5f, 0); break;
            case "near one hidden": S("near").gameObject.SetActive(false); break;
            case "near one disabled": S("near").enabled = false; break;
            case "near one destroyed": EngineObject.Destroy(S("near").gameObject); break;
            case "hidden far away, moved into view, shown again":
                S("far").gameObject.SetActive(false);
                t.Engine.Run(1);
                // The result is dropped. The walk is run for its effect alone, so that the
                // renderer is missing from one reading before it moves and returns.
                Drawn(t, fullWalk: false);
                S("far").transform.position = new Vector3(0, -1, 0);
                S("far").gameObject.SetActive(true);
                break;
            case "hidden, shown again where it was":
                // Unlike the case above, the renderer comes back with the same position, so no
                // move can help the banded walk notice it.
                S("near").gameObject.SetActive(false);
                t.Engine.Run(1);
                Drawn(t, fullWalk: false);
                S("near").gameObject.SetActive(true);
                break;
            case "parent of a far child moved into view": t.Parent.transform.position = new Vector3(1, 3, 0); break;
            case "near one's sprite taken away":
                S("near").sprite = null;
                break;
            case "sprite taken away, then given back":
                S("near").sprite = null;
                t.Engine.Run(1);
                // Reads the scene once while the renderer is live but has nothing to draw; giving
                // the sprite back must make it drawn again without any move.
                Drawn(t, fullWalk: false);
                S("near").sprite = BuiltinSprites.Square;
                break;
            case "far one given a sprite drawn far from its object":
                // a unit square with its pivot far below it: at the object's scale of 0.6 it is drawn around y = 0,
                // 200 units above the object, which does not move
                S("below").sprite = new Sprite(new Texture2D(10, 10), new RectInt(0, 0, 10, 10), new Vector2(0.5f, 0.5f - 200f / 0.6f), 10);
                break;
            // Its centre stays at y = -200 while its height becomes 396, so its top edge rises to
            // y = -2, inside the view. Filing by the object's position alone would miss it.
            case "far one grown until it reaches the view": S("below").transform.localScale = new Vector3(1, 396, 1); break;
            case "camera moved up to a far one": t.Cam.transform.position = new Vector3(0, 150, -10); break;
            case "camera turned and moved to the edge of a band":
                t.Cam.transform.position = new Vector3(0, 16f, -10);
                t.Cam.transform.rotation = 30;
                S("edge").transform.position = new Vector3(0, 8f, 0);
                break;
            // Half of its 400 units reach down from y = 500, so its lower end is at 300, far above
            // the view.
            case "tall one moved away": t.Tall.transform.position = new Vector3(2, 500, 0); break;
            case "sparks emitted, then moved into view":
                // The first burst is made and walked at y = 80. Only then does the object move to
                // the origin and emit again, so the area its particles cover changes after it has
                // been seen.
                t.Sparks.Emit();
                t.Engine.Run(1);
                Drawn(t, fullWalk: false);
                t.Sparks.transform.position = new Vector3(0, 0, 0);
                t.Sparks.Emit();
                break;
            case "new one made in view": Square("made", new Vector2(-1, -1), 0.5f, order: 1); break;
            // A row added to Cases without a branch here fails, instead of passing with nothing
            // changed.
            default: throw new ArgumentException(name);
        }
        t.Engine.Run(1);
        var full = Drawn(t, fullWalk: true);
        Assert.Equal(full, Drawn(t, fullWalk: false));
        // Two walks that are wrong in the same way would still agree, so the subject's own
        // presence is checked against the table.
        Assert.Equal(drawnAfter, full.Contains(subject));
        Assert.True(full.Length > 20, $"the view should hold part of the column ({full.Length} drawn)");
        // and the next frame, with nothing changed, still agrees
        t.Engine.Run(1);
        Assert.Equal(Drawn(t, fullWalk: true), Drawn(t, fullWalk: false));
    }

    [Fact]
    public void The_banded_walk_agrees_with_the_full_walk_over_many_frames_of_moving_renderers()
    {
        var t = Build();
        // The fixed seed makes a failing sequence repeatable.
        var random = new Random(3);
        // The first 400 squares of the column lie between y = -300 and -100.5, so they start far
        // from the camera and come near it only when a random step moves or stretches them.
        var all = t.Named.Values.Concat(t.Column.Take(400)).ToList();
        for (int frame = 0; frame < 60; frame++)
        {
            for (int k = 0; k < 40; k++)
            {
                var s = all[random.Next(all.Count)];
                if (!s.IsAlive) continue;
                switch (random.Next(4))
                {
                    // Heights from -20 to 20 against a camera between -30 and 30: some land in
                    // view, others outside it, and both change from frame to frame.
                    case 0: s.transform.position = new Vector3(random.Next(-4, 5), random.Next(-20, 21), 0); break;
                    case 1: s.gameObject.SetActive(!s.gameObject.activeSelf); break;
                    // Heights of up to 79 units make renderers cover few bands in one frame and
                    // many in another.
                    case 2: s.transform.localScale = new Vector3(1, random.Next(1, 80), 1); break;
                    default: s.enabled = !s.enabled; break;
                }
            }
            t.Cam.transform.position = new Vector3(0, random.Next(-30, 31), -10);
            t.Engine.Run(1);
            Assert.Equal(Drawn(t, fullWalk: true), Drawn(t, fullWalk: false));
        }
    }
}
