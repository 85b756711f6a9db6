/*
 * Checks which objects hear of a contact, how often, and what the report holds. Objects are moved
 * by a driven velocity, by code that writes the transform, or by being placed elsewhere;
 * ContactRecorder logs what each one receives, and the tests compare whole lists, so a missing
 * report and a repeated one both fail. Several tests let a handler hide, disable, destroy or throw
 * during delivery, to pin down what happens to the other reports of that step. The tests use the
 * engine owned by the PhysicsScene, except the last, which runs a second one.
 */
using System.Numerics;
using static Roomrise.Engine.Tests.Physics.PhysicsScene;

namespace Roomrise.Engine.Tests.Physics;

public sealed class ContactReportTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// At speed 6 the runner covers 0.1 a step. It touches the gate when its centre is 0.75 away,
    /// so it enters after about 22.5 steps, turns at x 3 after 60, enters again near 82 and a third
    /// time near 142. The frame counts fall clear of those moments.
    /// </summary>
    [Theory]
    [InlineData(-3f, 6f, 20, 0)]  // not there yet
    [InlineData(-3f, 6f, 60, 1)]  // through once, out the other side
    [InlineData(-3f, 6f, 125, 2)] // and back
    [InlineData(-3f, 6f, 200, 3)]
    [InlineData(0f, 0f, 120, 1)]  // resting inside: one enter, nothing after
    public void A_trigger_reports_one_enter_per_pass(float startX, float speed, int frames, int passes)
    {
        var gate = Make("Gate", 0, 0);
        Box(gate, 1, 1, trigger: true);
        var gateLog = gate.AddComponent<ContactRecorder>();
        var runner = Make("Runner", startX, 0);
        var (_, driver) = Driven(runner, new Vector2(speed, 0));
        driver.turnAtX = 3;
        Circle(runner, 0.25f);
        var runnerLog = runner.AddComponent<ContactRecorder>();

        scene.Run(frames);

        // Both sides are logged, each naming the other; with 0 passes the expected list is empty.
        Assert.Equal(Enumerable.Repeat("Gate", passes), runnerLog.Triggers);
        Assert.Equal(Enumerable.Repeat("Runner", passes), gateLog.Triggers);
        Assert.Empty(runnerLog.Collisions);
        Assert.Empty(gateLog.Collisions);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    [InlineData(false, false, false)]
    public void Either_side_a_trigger_gives_trigger_reports_else_collision_reports(bool moverTrigger, bool targetTrigger, bool expectTrigger)
    {
        var target = Make("Target", 0, 0);
        var targetCollider = Box(target, 1, 1, targetTrigger);
        var targetLog = target.AddComponent<ContactRecorder>();
        var mover = Make("Mover", -2, 0);
        var (rb, _) = Driven(mover, new Vector2(3, 0));
        var moverCollider = Circle(mover, 0.25f, moverTrigger);
        var moverLog = mover.AddComponent<ContactRecorder>();

        scene.Run(60);

        if (expectTrigger)
        {
            Assert.Equal(new[] { "Target" }, moverLog.Triggers);
            Assert.Equal(new[] { "Mover" }, targetLog.Triggers);
            Assert.Empty(moverLog.Collisions);
            Assert.Empty(targetLog.Collisions);
            // 60 steps at speed 3 take the mover from -2 to about 1 if nothing holds it back.
            Assert.True(mover.transform.position.X > 0.9f, "a trigger must not stop what passes through it");
        }
        else
        {
            Assert.Empty(moverLog.Triggers);
            Assert.Empty(targetLog.Triggers);
            var own = Assert.Single(moverLog.Collisions);
            // A collision is told from the receiver's side: collider is what it hit and
            // otherCollider is its own. The target's report below must therefore hold the same two
            // the other way round.
            Assert.Same(targetCollider, own.collider);
            Assert.Same(moverCollider, own.otherCollider);
            Assert.Same(rb, own.otherRigidbody);
            var theirs = Assert.Single(targetLog.Collisions);
            Assert.Same(moverCollider, theirs.collider);
            Assert.Same(targetCollider, theirs.otherCollider);
            Assert.Same(rb, theirs.rigidbody);
            // The solid target stops it at its half width plus the radius: -(0.5 + 0.25) = -0.75.
            Assert.InRange(mover.transform.position.X, -0.8f, -0.7f);
        }
    }

    [Fact]
    public void A_collider_on_a_child_reports_to_its_own_object_and_to_the_body_object()
    {
        var gate = Make("Gate", 0, 0);
        Box(gate, 1, 1);
        var gateLog = gate.AddComponent<ContactRecorder>();
        var player = Make("Player", -2, 0);
        Driven(player, new Vector2(3, 0));
        var playerLog = player.AddComponent<ContactRecorder>();
        var sensor = Make("Sensor", -2, 0, parent: player.transform);
        Circle(sensor, 0.25f, trigger: true);
        var sensorLog = sensor.AddComponent<ContactRecorder>();

        scene.Run(60);

        Assert.Equal(new[] { "Gate" }, sensorLog.Triggers);
        // The player object has no collider of its own; it hears of the gate because its body
        // carries the sensor. The gate is told of the collider's object, "Sensor", not of the
        // body's.
        Assert.Equal(new[] { "Gate" }, playerLog.Triggers);
        Assert.Equal(new[] { "Sensor" }, gateLog.Triggers);
        Assert.True(sensor.transform.position.X > 0.9f, "the child moves with its body");
    }

    public static TheoryData<string> BulletKinds => new() { "static trigger", "static solid", "kinematic", "child of a room" };

    [Theory]
    [MemberData(nameof(BulletKinds))]
    public void A_collider_moved_by_code_enters_a_resting_trigger(string kind)
    {
        var player = Make("Player", 0, 0);
        Driven(player, Vector2.Zero);
        Box(player, 0.5f, 0.5f, trigger: true);
        var playerLog = player.AddComponent<ContactRecorder>();
        // The player settles first, at zero velocity, so the enter has to come from the bullet's
        // movement alone.
        scene.Run(30);
        const float restY = 0;

        GameObject bullet;
        if (kind == "child of a room")
        {
            var room = Make("Room", 0, 0);
            // The ledge shares the bullet's root, so it shows whether moving the bullet drags
            // along other colliders of the room.
            Box(Make("Ledge", 0, 3, parent: room.transform), 2, 0.2f);
            bullet = Make("Bullet", -3, restY, parent: room.transform);
        }
        else bullet = Make("Bullet", -3, restY);
        // Only one kind is a trigger itself; the others are solid and still get trigger reports,
        // because the player's box is a trigger.
        Box(bullet, 0.2f, 0.2f, trigger: kind == "static trigger");
        if (kind == "kinematic") bullet.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        bullet.AddComponent<CodeMover>().perFrame = new Vector3(0.1f, 0, 0);
        var bulletLog = bullet.AddComponent<ContactRecorder>();

        // 60 frames of 0.1 carry the bullet from -3 to 3, right through the player, who must be
        // neither pushed nor reported twice.
        scene.Run(60);

        Assert.Equal(new[] { "Bullet" }, playerLog.Triggers);
        Assert.Equal(new[] { "Player" }, bulletLog.Triggers);
        Assert.Equal(Vector3.Zero, player.transform.position);
        if (kind == "child of a room")
        {
            // the room's other collider stayed where it was
            Assert.Equal("Ledge", Physics2D.OverlapCircle(new Vector2(0, 3), 0.05f)?.name);
        }
    }

    [Fact]
    public void A_hidden_object_gets_no_reports_and_shown_again_is_back_where_its_transform_is()
    {
        var sensor = Make("Sensor", 0, 0);
        Driven(sensor, Vector2.Zero);
        Circle(sensor, 0.5f, trigger: true);
        var sensorLog = sensor.AddComponent<ContactRecorder>();
        scene.Run(1);
        // Counted with the sensor present, to compare with the count once it is hidden and another
        // object has arrived.
        int colliders = scene.World.ColliderCount;

        sensor.SetActive(false);
        var first = Make("First", -3, 0);
        Box(first, 0.2f, 0.2f);
        first.AddComponent<CodeMover>().perFrame = new Vector3(0.1f, 0, 0);
        var firstLog = first.AddComponent<ContactRecorder>();
        scene.Run(60);

        Assert.Empty(sensorLog.Triggers);
        Assert.Empty(firstLog.Triggers);
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, 0.1f));
        Assert.Equal(colliders, scene.World.ColliderCount); // the bullet came, the sensor went

        // Moved while hidden, so showing it must read the transform again rather than bring back
        // the old place; the query finds it before a step has run.
        sensor.transform.position = new Vector3(0, 5, 0);
        sensor.SetActive(true);
        Assert.Same(sensor, Physics2D.OverlapCircle(new Vector2(0, 5), 0.1f)?.gameObject);
        var second = Make("Second", -3, 5);
        Box(second, 0.2f, 0.2f);
        second.AddComponent<CodeMover>().perFrame = new Vector3(0.1f, 0, 0);
        scene.Run(60);

        // Only the second bullet, which crosses at y 5, may be logged; the first one passed while
        // the sensor was hidden.
        Assert.Equal(new[] { "Second" }, sensorLog.Triggers);
        Assert.Equal(new Vector3(0, 5, 0), sensor.transform.position);
    }

    [Theory]
    [InlineData("hide the object")]
    [InlineData("disable the collider")]
    public void Two_triggers_entered_in_one_step_give_one_report_when_the_first_ends_it(string reaction)
    {
        var left = Make("HazardA", 5, 0);
        Box(left, 1, 1, trigger: true);
        var leftLog = left.AddComponent<ContactRecorder>();
        var right = Make("HazardB", 5.2f, 0);
        Box(right, 1, 1, trigger: true);
        var rightLog = right.AddComponent<ContactRecorder>();
        var player = Make("Player", 0, 0);
        Driven(player, Vector2.Zero);
        var body = Circle(player, 0.3f);
        var playerLog = player.AddComponent<ContactRecorder>();
        // The handler acts in the middle of delivery, when the second pair of the same step may
        // already be waiting; that one must be dropped.
        playerLog.OnTrigger = (self, _) =>
        {
            if (reaction == "hide the object") self.gameObject.SetActive(false);
            else body.enabled = false;
        };
        scene.Run(2);

        // Placed at 5.1 with radius 0.3, the player covers 4.8 to 5.4, inside both hazards (4.5 to
        // 5.5 and 4.7 to 5.7), so both are entered in one step.
        player.transform.position = new Vector3(5.1f, 0, 0);
        scene.Run(10);

        Assert.Single(playerLog.Triggers);
        // the hazard of the delivered pair learns of it; the other one never does
        Assert.Equal(1, leftLog.Triggers.Count + rightLog.Triggers.Count);
    }

    [Fact]
    public void A_star_destroyed_by_its_first_report_is_not_reported_again_to_the_other_collider()
    {
        var star = Make("Star", 3, 0);
        Circle(star, 0.3f, trigger: true);
        var starLog = star.AddComponent<ContactRecorder>();
        var player = Make("Player", 0, 0);
        Driven(player, Vector2.Zero);
        Circle(player, 0.3f);                 // the solid one
        Circle(player, 0.35f, trigger: true); // and the trigger
        var playerLog = player.AddComponent<ContactRecorder>();
        // Either collider may be reported first; the star is destroyed then, and the contact with
        // the other one must not reach the player or the star.
        playerLog.OnTrigger = (_, other) => EngineObject.Destroy(other.gameObject);
        scene.Run(2);

        player.transform.position = new Vector3(3, 0, 0); // both of its colliders reach the star in one step
        scene.Run(3);

        Assert.Equal(new[] { "Star" }, playerLog.Triggers);
        Assert.Single(starLog.Triggers);
        Assert.False(star.IsAlive);
    }

    [Fact]
    public void A_gate_that_disables_its_collider_when_passed_counts_once()
    {
        var gate = Make("Gate", 0, 0);
        var gateCollider = Box(gate, 0.2f, 3, trigger: true);
        var gateLog = gate.AddComponent<ContactRecorder>();
        // The gate turns itself off inside its own report, yet the player must still hear of that
        // same pass: a pair under delivery is told to both sides.
        gateLog.OnTrigger = (_, _) => gateCollider.enabled = false;
        var player = Make("Player", -3, 0);
        var (_, driver) = Driven(player, new Vector2(6, 0));
        driver.turnAtX = 3;
        Circle(player, 0.25f);
        var playerLog = player.AddComponent<ContactRecorder>();

        scene.Run(200); // three passes

        Assert.Equal(new[] { "Player" }, gateLog.Triggers);
        Assert.Equal(new[] { "Gate" }, playerLog.Triggers);
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(12f)]
    public void A_runner_pressed_against_a_wall_each_step_turns_once_per_wall_it_reaches(float speed)
    {
        // a floor made of pieces, as rooms are stacked side by side in a level
        for (int i = -2; i <= 2; i++) Box(Make("Floor", i * 2, 0, PhysicsLayers.Ground), 2, 1);
        // The walls are 0.2 thick and centred at 4.6, so their inner faces are at -4.5 and 4.5.
        foreach (float x in new[] { -4.6f, 4.6f })
        {
            var wall = Make("Wall", x, 2, PhysicsLayers.Wall);
            wall.tag = "Wall";
            Box(wall, 0.2f, 3);
        }
        var player = Make("Player", 0, 0.8f, PhysicsLayers.Player);
        var rb = player.AddComponent<Rigidbody2D>();
        rb.freezeRotation = true;
        rb.gravityScale = 3;
        Circle(player, 0.25f);
        var runner = player.AddComponent<WallRunner>();
        runner.speed = speed;
        scene.Run(30); // lands
        // Cleared after landing, so that steps spent falling do not count against the grounded
        // total. hitIndex is kept, so a turn made while landing counts too.
        runner.airSteps = runner.groundedSteps = 0;

        scene.Run(600);

        // each wall crossing of the 8.7 units between the walls' faces (less the runner's width) is one turn
        float run = 8.7f - 0.5f;
        // 600 steps are 10 seconds: speed 4 gives 40 / 8.2, cut to 4, and speed 12 gives 120 /
        // 8.2, cut to 14. One more or less is accepted, since the runner starts between the walls.
        int expectedTurns = (int)(speed * 10 / run);
        Assert.InRange(runner.hitIndex, expectedTurns - 1, expectedTurns + 1);
        // The 0.2 is a little less than the radius of 0.25, which lets the runner sink slightly
        // into a wall but not pass it. Its resting height is 0.5 + 0.25 = 0.75.
        Assert.InRange(player.transform.position.X, -4.5f + 0.2f, 4.5f - 0.2f);
        Assert.InRange(player.transform.position.Y, 0.74f, 0.78f);
        // the seams between floor pieces never lift it off the ground
        Assert.Equal((600, 0), (runner.groundedSteps, runner.airSteps));
    }

    [Fact]
    public void A_failing_report_handler_is_logged_and_the_others_still_hear_of_it()
    {
        // This engine becomes the current one, so the objects made below belong to it and not to
        // the fixture's scene.
        using var lenient = new GameEngine(new EngineOptions { Seed = 1 });
        lenient.AddScene("physics", () => { });
        lenient.LoadSceneNow(0);
        var gate = Make("Gate", 0, 0);
        Box(gate, 1, 1, trigger: true);
        var failing = gate.AddComponent<ContactRecorder>();
        // ContactRecorder logs the name before it calls the handler, so the throw comes after its
        // own entry.
        failing.OnTrigger = (_, _) => throw new InvalidOperationException("boom");
        var after = gate.AddComponent<ContactRecorder>();
        var runner = Make("Runner", -2, 0);
        Driven(runner, new Vector2(3, 0));
        Circle(runner, 0.25f);
        var runnerLog = runner.AddComponent<ContactRecorder>();

        // The frames are run on this engine directly, each one physics step long; the 3 units
        // covered carry the runner through the gate.
        for (int i = 0; i < 60; i++) lenient.RunFrame(FrameTiming.FixedStep);

        // Neither the second recorder on the same object nor the runner on the other side may lose
        // its report to the exception.
        Assert.Equal(new[] { "Runner" }, after.Triggers);
        Assert.Equal(new[] { "Gate" }, runnerLog.Triggers);
        // Makes the fixture's engine current again before the local one is disposed at the end of
        // the method.
        scene.Engine.MakeCurrent();
    }
}
