/*
 * Checks where colliders really are in the physics world, by probing points with tiny overlap
 * queries and by counting bodies and colliders. Each test builds objects through PhysicsScene,
 * changes transforms, shapes or activity, and then probes, often with no step run in between, so a
 * query has to see pending changes itself. Other tests cover how colliders are grouped into
 * bodies, how they move to a rigid body, and what a scene load or an ignored layer pair leaves
 * behind. The scene is made afresh for each test case and disposed after it.
 */
using System.Numerics;
using static Roomrise.Engine.Tests.Physics.PhysicsScene;

namespace Roomrise.Engine.Tests.Physics;

public sealed class ColliderPlacementTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The radius is small enough to act as a point, well below the 0.03 to 0.06 margins the probes
    /// use.
    /// </summary>
    private static bool Hits(Vector2 p) => Physics2D.OverlapCircle(p, 0.001f) is not null;

    /// <summary>
    /// Turns counter-clockwise: (1, 0) by 90 degrees becomes (0, 1).
    /// </summary>
    private static Vector2 Turn(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(90f, 1f, 1f)]
    [InlineData(45f, 2f, 1f)]
    [InlineData(180f, -1f, 1f)]  // mirrored
    [InlineData(30f, 0.5f, 3f)]
    public void A_box_follows_its_object_with_offset_rotated_and_scaled(float degrees, float sx, float sy)
    {
        var parent = Make("Parent", 2, 1);
        parent.transform.rotation = degrees;
        parent.transform.localScale = new Vector3(sx, sy, 1);
        var child = new GameObject("Child", parent.transform);
        child.transform.localPosition = new Vector3(1, 0, 0);
        var box = Box(child, 1, 0.5f);
        box.offset = new Vector2(0.5f, 0);

        // in the child's frame the box spans x 1..2 (of the parent's scaled space), y -0.25..0.25
        Vector2 World(float lx, float ly) => new Vector2(2, 1) + Turn(new Vector2(lx * sx, ly * sy), degrees);
        // The margins are divided by the scale because World multiplies by it again, so probes
        // stay 0.04 inside or 0.06 outside in world units: with sx 2, inX is 0.02. Abs keeps the
        // mirrored case from swapping inside and outside.
        float inX = 0.04f / MathF.Abs(sx), outX = 0.06f / MathF.Abs(sx), inY = 0.04f / sy, outY = 0.06f / sy;
        Assert.True(Hits(World(1.5f, 0)), "centre");
        Assert.True(Hits(World(2 - inX, 0.25f - inY)), "inside a corner");
        Assert.True(Hits(World(1 + inX, -0.25f + inY)), "inside the opposite corner");
        Assert.False(Hits(World(2 + outX, 0)), "beyond the right edge");
        Assert.False(Hits(World(1 - outX, 0)), "beyond the left edge");
        Assert.False(Hits(World(1.5f, 0.25f + outY)), "above");
        // The box starts at local x 1, so the parent's origin is outside it at each scale used
        // here; a hit would mean the child's position or the offset was dropped.
        Assert.False(Hits(new Vector2(2, 1)), "the parent's own place");
    }

    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(2f, 1f, 1f)]   // the larger scale applies
    [InlineData(1f, -3f, 1.5f)]
    public void A_circle_scales_its_radius_and_offset_with_its_object(float sx, float sy, float worldRadius)
    {
        var go = Make("Ball", -1, 2);
        go.transform.localScale = new Vector3(sx, sy, 1);
        // The offset is scaled by sy with its sign, so -3 puts the centre at y 2 - 3 = -1, while
        // the radius takes the larger absolute scale, 0.5 x 3 = 1.5.
        Circle(go, 0.5f).offset = new Vector2(0, 1);

        var centre = new Vector2(-1, 2 + sy);
        Assert.True(Hits(centre + new Vector2(worldRadius - 0.03f, 0)));
        Assert.False(Hits(centre + new Vector2(worldRadius + 0.03f, 0)));
        Assert.True(Hits(centre + new Vector2(0, -(worldRadius - 0.03f))));
    }

    [Fact]
    public void Changing_size_offset_or_scale_later_moves_the_shape()
    {
        var go = Make("Block", 0, 0);
        var box = Box(go, 1, 1);
        scene.Run(1);

        // No step runs from here on, so each query must apply the change just made. Width 4
        // reaches x 2, which takes in the probe at 1.9.
        box.size = new Vector2(4, 1);
        Assert.True(Hits(new Vector2(1.9f, 0)));
        box.offset = new Vector2(0, 10);
        Assert.False(Hits(new Vector2(1.9f, 0)));
        Assert.True(Hits(new Vector2(1.9f, 10)));
        go.transform.localScale = new Vector3(1, 0.5f, 1);
        // The scale halves the offset as well as the box: 10 becomes 5, and the box spans y 4.75
        // to 5.25.
        Assert.True(Hits(new Vector2(1.9f, 5)));
        Assert.False(Hits(new Vector2(1.9f, 10)));
    }

    [Fact]
    public void Resizing_a_trigger_that_is_already_touching_does_not_report_it_again()
    {
        var zone = Make("Zone", 0, 0);
        var box = Box(zone, 1, 1, trigger: true);
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var player = Make("Player", 0, 0);
        Driven(player, Vector2.Zero);
        Circle(player, 0.2f);
        scene.Run(5);

        // The enter was logged in the steps before; a second "Player" would mean that the resize
        // had started the contact anew.
        box.size = new Vector2(2, 2);
        scene.Run(5);

        Assert.Equal(new[] { "Player" }, zoneLog.Triggers);
    }

    [Fact]
    public void Static_colliders_share_one_body_per_root_and_only_what_moves_gets_its_own()
    {
        var room = Make("Room", 0, 0);
        var parts = new List<GameObject>();
        for (int i = 0; i < 10; i++)
        {
            // Make takes world coordinates even under a parent; these parts stand 2 apart and do
            // not touch.
            var part = Make($"Part{i}", i * 2, 0, parent: room.transform);
            Box(part, 1, 1);
            parts.Add(part);
        }
        scene.Run(1);
        Assert.Equal(1, scene.World.BodyCount);
        Assert.Equal(10, scene.World.ColliderCount);

        // a blade moved by code inside its room
        var mover = parts[3].AddComponent<CodeMover>();
        mover.perFrame = new Vector3(0, 0.5f, 0);
        scene.Run(4);
        // The moved part gets a body of its own beside the shared one. Four frames of 0.5 lift it
        // to y 2 at x 6, while its neighbour stays at (8, 0).
        Assert.Equal(2, scene.World.BodyCount);
        Assert.Equal("Part3", Physics2D.OverlapCircle(new Vector2(6, 2), 0.01f)?.name);
        Assert.Equal("Part4", Physics2D.OverlapCircle(new Vector2(8, 0), 0.01f)?.name);

        // the whole room moved: every part goes with it, the blade too
        mover.enabled = false;
        room.transform.position = new Vector3(0, 100, 0);
        // The blade keeps its local height of 2, so it is found at 102 while the others are at
        // 100.
        Assert.Equal("Part3", Physics2D.OverlapCircle(new Vector2(6, 102), 0.01f)?.name);
        Assert.Equal("Part9", Physics2D.OverlapCircle(new Vector2(18, 100), 0.01f)?.name);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(18, 0), 0.01f));
        Assert.Equal(2, scene.World.BodyCount);

        room.SetActive(false);
        // Hiding the root takes its bodies and colliders out at once, without a step; showing it
        // must bring all ten back at the place it was moved to.
        Assert.Equal(0, scene.World.BodyCount);
        Assert.Equal(0, scene.World.ColliderCount);
        room.SetActive(true);
        Assert.Equal(10, scene.World.ColliderCount);
        Assert.Equal("Part9", Physics2D.OverlapCircle(new Vector2(18, 100), 0.01f)?.name);
    }

    [Fact]
    public void A_rigid_body_added_later_takes_its_colliders_along_and_gives_them_back_when_removed()
    {
        var crate = Make("Crate", 0, 10);
        Box(crate, 1, 1);
        Circle(Make("Knob", 0, 11, parent: crate.transform), 0.2f);
        scene.Run(1);
        // The crate and its knob share one static body, as they have the same root.
        Assert.Equal(1, scene.World.BodyCount);

        var rb = crate.AddComponent<Rigidbody2D>();
        scene.Run(30);

        Assert.True(crate.transform.position.Y < 9, "the crate falls");
        float y = crate.transform.position.Y;
        Assert.Equal("Knob", Physics2D.OverlapCircle(new Vector2(0, y + 1), 0.01f)?.name);
        // Still one body: both colliders went over to the rigid body and no empty static one stays
        // behind.
        Assert.Equal(1, scene.World.BodyCount);

        rb.enabled = false;
        scene.Run(30);
        // Exact equality holds only if nothing moves the crate once its rigid body is disabled;
        // its collider must still be found there.
        Assert.Equal(y, crate.transform.position.Y);
        Assert.Equal("Crate", Physics2D.OverlapCircle(new Vector2(0, y), 0.01f)?.name);
    }

    [Fact]
    public void A_scene_load_leaves_nothing_of_the_old_scene_in_the_world()
    {
        var engine = scene.Engine;
        engine.AddScene("rooms", () =>
        {
            for (int i = 0; i < 5; i++)
            {
                var room = Make($"Room{i}", 0, i * 3);
                Box(Make("Floor", 0, i * 3, parent: room.transform), 4, 0.2f);
                Box(Make("Gate", 0, i * 3 + 1, parent: room.transform), 0.2f, 2, trigger: true);
            }
            var player = Make("Player", 0, 0.5f);
            player.AddComponent<Rigidbody2D>();
            Circle(player, 0.25f);
        });

        for (int load = 0; load < 3; load++)
        {
            engine.LoadSceneNow("rooms");
            scene.Run(2);
            // Five rooms give one body each for floor and gate, plus the player: 6 bodies and 5 x
            // 2 + 1 = 11 colliders. Anything left from an earlier load would raise the counts on
            // the second or third pass.
            Assert.Equal(6, scene.World.BodyCount);
            Assert.Equal(11, scene.World.ColliderCount);
        }
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other_and_report_nothing()
    {
        Physics2D.IgnoreLayerCollision(PhysicsLayers.Player, PhysicsLayers.Ground);
        // Set as player and ground but read as ground and player: the pair has no order.
        Assert.True(Physics2D.GetIgnoreLayerCollision(PhysicsLayers.Ground, PhysicsLayers.Player));
        Assert.False(Physics2D.GetIgnoreLayerCollision(PhysicsLayers.Default, PhysicsLayers.Ground));
        var floor = Make("Floor", 0, 0, PhysicsLayers.Ground);
        Box(floor, 10, 1);
        var floorLog = floor.AddComponent<ContactRecorder>();
        var ghost = Make("Ghost", -2, 2, PhysicsLayers.Player);
        ghost.AddComponent<Rigidbody2D>();
        Circle(ghost, 0.5f);
        var crate = Make("Crate", 2, 2);
        crate.AddComponent<Rigidbody2D>();
        Circle(crate, 0.5f);

        scene.Run(90);

        Assert.True(ghost.transform.position.Y < -2, "the ignored pair never touches");
        // The crate rests at the floor's half height plus its radius, 0.5 + 0.5 = 1, with a little
        // room for solver slack.
        Assert.InRange(crate.transform.position.Y, 0.98f, 1.04f);
        Assert.Equal(new[] { "Crate" }, floorLog.Collisions.Select(c => c.gameObject.name));
    }
}
