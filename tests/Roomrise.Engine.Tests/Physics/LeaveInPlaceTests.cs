using System.Numerics;

namespace Roomrise.Engine.Tests.Physics;

/// <summary>
/// Objects destroyed with their shapes left in place: they go from the scene and from the world's bookkeeping, while
/// the library's broad phase keeps their fixtures, so everything made later falls, touches and is found exactly as
/// it would have been had they stayed.
/// </summary>
public sealed class LeaveInPlaceTests
{
    private sealed record Outcome(List<(int x, int y)> Balls, int Colliders, int Bodies, int Left, bool FoundWhereTheyWere, int ReportsFromThere);

    /// <summary>
    /// Twenty rooms of three boxes, far down and asleep; then <paramref name="leave"/> of them go (left in place), and
    /// new floors are built higher up, each made of overlapping boxes, with balls dropped on them. Every ball's place
    /// after every step, to the bit.
    /// </summary>
    private static Outcome Climb(int leave)
    {
        using var scene = new PhysicsScene();
        var rooms = new List<GameObject>();
        for (int i = 0; i < 20; i++)
        {
            var room = PhysicsScene.Make("Room" + i, 0f, i * 3f);
            for (int k = 0; k < 3; k++)
                PhysicsScene.Box(PhysicsScene.Make("Piece", -2f + 2f * k, i * 3f, parent: room.transform), 1.9f, 0.5f).sleeping = true;
            rooms.Add(room);
        }
        scene.Run(1);
        var world = scene.World;
        for (int i = 0; i < leave; i++)
        {
            world.LeaveInPlace(rooms[i]);
            EngineObject.Destroy(rooms[i]);
        }
        scene.Run(1);
        var balls = new List<Rigidbody2D>();
        for (int i = 0; i < 6; i++)
        {
            float y = 100f + i * 4f;
            var floor = PhysicsScene.Make("Floor" + i, 0f, y);
            PhysicsScene.Box(PhysicsScene.Make("Left", -1f, y, parent: floor.transform), 2.2f, 0.5f);
            PhysicsScene.Box(PhysicsScene.Make("Right", 1f, y, parent: floor.transform), 2.2f, 0.5f);
            PhysicsScene.Box(PhysicsScene.Make("Wall", 2.2f, y + 1f, parent: floor.transform), 0.4f, 2f);
            var ball = PhysicsScene.Make("Ball" + i, 0.05f * i, y + 1.5f);
            PhysicsScene.Circle(ball, 0.3f);
            var rb = ball.AddComponent<Rigidbody2D>();
            rb.velocity = new Vector2(1.5f, 0f);
            balls.Add(rb);
            scene.Run(7);
        }
        var places = new List<(int, int)>();
        for (int f = 0; f < 150; f++)
        {
            scene.Run(1);
            foreach (var b in balls) places.Add((BitConverter.SingleToInt32Bits(b.transform.position.X), BitConverter.SingleToInt32Bits(b.transform.position.Y)));
        }
        // a ball sent down through where the left rooms were meets nothing that reports (the kept rooms woken for it)
        for (int i = leave; i < rooms.Count; i++)
            foreach (var c in rooms[i].GetComponentsInChildren<Collider2D>()) c.sleeping = false;
        var probe = PhysicsScene.Make("Probe", 0f, 5f * 3f + 1f);
        PhysicsScene.Circle(probe, 0.3f, trigger: true);
        var hits = probe.AddComponent<TriggerCount>();
        probe.AddComponent<Rigidbody2D>().velocity = new Vector2(0f, -20f);
        scene.Run(30);
        bool found = Physics2D.OverlapCircle(new Vector2(0f, 0f), 0.5f, ~0) is not null;
        return new Outcome(places, world.ColliderCount, world.BodyCount, world.LeftBodyCount, found, hits.Count);
    }

    private sealed class TriggerCount : Behaviour
    {
        public int Count;
        protected override void OnTriggerEnter2D(Collider2D other) => Count++;
    }

    [Fact]
    public void Objects_left_in_place_are_gone_from_the_scene_and_what_comes_later_lands_the_same_to_the_bit()
    {
        var kept = Climb(leave: 0);
        var left = Climb(leave: 12);
        Assert.True(kept.Balls.Select(b => BitConverter.Int32BitsToSingle(b.y)).TakeLast(6).All(y => y > 90f), "the balls rest on their floors");
        Assert.Equal(kept.Balls, left.Balls);
        // the world lets go of them: 12 rooms' 36 colliders and 12 bodies (each room's pieces share its root's)
        Assert.Equal(kept.Colliders - 36, left.Colliders);
        Assert.Equal(kept.Bodies - 12, left.Bodies);
        Assert.Equal(0, kept.Left);
        Assert.Equal(12, left.Left);
        // nothing of theirs is found or reports a touch any more; kept, the lowest room is found
        Assert.True(kept.FoundWhereTheyWere);
        Assert.False(left.FoundWhereTheyWere);
        Assert.True(kept.ReportsFromThere > 0, "the probe falls through the kept rooms' pieces");
        Assert.Equal(0, left.ReportsFromThere);
    }
}
