using System.Numerics;

namespace Roomrise.Engine.Tests.Physics;

/// <summary>
/// Sleeping colliders: their static bodies leave the library's walk over bodies, and nothing else changes:
/// what falls on them lands the same, queries find them, and woken they are walked again in their old order.
/// </summary>
public sealed class ColliderSleepTests
{
    /// <summary>A ball dropped onto the first of a row of floors, each its own static body; the ball's heights, step by step.</summary>
    private static (List<float> heights, int stepped, int bodies, bool found) Drop(Func<int, bool> sleeps)
    {
        using var scene = new PhysicsScene();
        var floors = new List<BoxCollider2D>();
        for (int i = 0; i < 40; i++) floors.Add(PhysicsScene.Box(PhysicsScene.Make("Floor" + i, 0f, i * 3f), 4f, 0.5f));
        var ball = PhysicsScene.Make("Ball", 0.3f, 2f);
        PhysicsScene.Circle(ball, 0.25f);
        ball.AddComponent<Rigidbody2D>();
        scene.Run(1);
        for (int i = 0; i < floors.Count; i++) floors[i].sleeping = sleeps(i);
        var heights = new List<float>();
        for (int f = 0; f < 120; f++)
        {
            scene.Run(1);
            heights.Add(ball.transform.position.Y);
        }
        bool found = Physics2D.OverlapCircle(new Vector2(0f, 3f * 20), 0.5f, ~0) is not null;
        return (heights, scene.World.SteppedOwners().Count, scene.World.BodyCount, found);
    }

    [Fact]
    public void Sleeping_static_colliders_leave_the_steps_walk_and_everything_lands_and_is_found_as_before()
    {
        Assert.True(BodyParking.Available, "this version of the physics library keeps its bodies where the world expects");
        var awake = Drop(_ => false);
        var farAsleep = Drop(i => i > 0);
        Assert.Equal(41, awake.stepped);
        Assert.Equal(2, farAsleep.stepped);
        // the ball lands on the first floor, with the others awake or asleep, to the last bit
        Assert.True(awake.heights[^1] < 0.6f && awake.heights[^1] > 0.25f, $"the ball rests on the floor ({awake.heights[^1]})");
        Assert.Equal(awake.heights, farAsleep.heights);
        Assert.All(new[] { awake, farAsleep }, r => Assert.Equal(41, r.bodies));
        Assert.All(new[] { awake, farAsleep }, r => Assert.True(r.found, "a sleeping floor is found by a query"));
#if DEBUG
        // the floor under the ball asleep too breaks the parking's contract (a parked body touches nothing):
        // Debug builds stop at the first step it touches something
        var broken = Assert.Throws<InvalidOperationException>(() => Drop(_ => true));
        Assert.Equal("the parked body of Floor0 touches Ball: a sleeping collider was not woken", broken.Message);
#else
        // even so, the library lands the ball on a parked floor the same: Release builds do not check
        var allAsleep = Drop(_ => true);
        Assert.Equal(1, allAsleep.stepped);
        Assert.Equal(awake.heights, allAsleep.heights);
        Assert.Equal(41, allAsleep.bodies);
        Assert.True(allAsleep.found, "a sleeping floor is found by a query");
#endif
    }

    [Fact]
    public void A_body_is_walked_again_when_one_of_its_colliders_wakes_in_its_old_place()
    {
        using var scene = new PhysicsScene();
        var roots = new List<GameObject>();
        var colliders = new List<(BoxCollider2D a, BoxCollider2D b)>();
        for (int i = 0; i < 5; i++)
        {
            var root = PhysicsScene.Make("Room" + i, 0f, i * 3f);
            roots.Add(root);
            colliders.Add((PhysicsScene.Box(PhysicsScene.Make("A", 0f, i * 3f, parent: root.transform), 1f, 1f),
                           PhysicsScene.Box(PhysicsScene.Make("B", 2f, i * 3f, parent: root.transform), 1f, 1f)));
        }
        scene.Run(1);
        string Order() => string.Join(" ", scene.World.SteppedOwners().Select(t => t.gameObject.name));
        Assert.Equal("Room0 Room1 Room2 Room3 Room4", Order());
        // one collider of a room asleep is not enough
        colliders[1].a.sleeping = true;
        Assert.Equal("Room0 Room1 Room2 Room3 Room4", Order());
        colliders[1].b.sleeping = true;
        colliders[3].a.sleeping = colliders[3].b.sleeping = true;
        Assert.Equal("Room0 Room2 Room4", Order());
        // a collider made later on a parked body's object joins it, awake: the body is walked again
        PhysicsScene.Box(PhysicsScene.Make("C", 4f, 9f, parent: roots[3].transform), 1f, 1f);
        Assert.Equal("Room0 Room2 Room3 Room4", Order());
        colliders[1].a.sleeping = false;
        Assert.Equal("Room0 Room1 Room2 Room3 Room4", Order());
        // a parked body can still go
        colliders[2].a.sleeping = colliders[2].b.sleeping = true;
        Assert.Equal("Room0 Room1 Room3 Room4", Order());
        EngineObject.Destroy(roots[2]);
        scene.Run(1);
        Assert.Equal(4, scene.World.BodyCount);
        colliders[2].a.sleeping = false;
        Assert.Equal("Room0 Room1 Room3 Room4", Order());
    }
}
