/*
 * Checks how dynamic bodies move: falling, bouncing, spinning, colliding and being teleported.
 * Each test builds bodies through the PhysicsScene helpers, runs a fixed number of frames and
 * compares the transforms and velocities with values worked out by hand. Sixty frames count as one
 * second of simulation, so changing the step length or a frame count shifts the expected numbers.
 */
using System.Numerics;
using static Roomrise.Engine.Tests.Physics.PhysicsScene;

namespace Roomrise.Engine.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so bodies and gravity settings
    /// do not carry over from one to the next.
    /// </summary>
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData("circle")]
    [InlineData("box")]
    public void A_body_falls_onto_a_box_and_comes_to_rest_on_it(string shape)
    {
        var floor = Make("Floor", 0, 0);
        Box(floor, 10, 1);
        var floorLog = floor.AddComponent<ContactRecorder>();
        var ball = Make("Ball", 0.3f, 4);
        var rb = ball.AddComponent<Rigidbody2D>();
        if (shape == "circle") Circle(ball, 0.5f); else Box(ball, 1, 1);
        var ballLog = ball.AddComponent<ContactRecorder>();

        // The centre drops 3 units, from 4 to about 1, in roughly 0.8 s. The 3 s run leaves the
        // rest for settling.
        scene.Run(180);

        // the floor's top is at 0.5 and the body is 0.5 from its centre to its bottom (plus the shapes' thin skin)
        Assert.InRange(ball.transform.position.Y, 0.98f, 1.04f);
        Assert.InRange(ball.transform.position.X, 0.29f, 0.31f);
        Assert.True(rb.velocity.Length() < 0.01f, $"still moving at {rb.velocity}");
        // A single entry over the whole run means the body did not leave the floor and touch it
        // again in a way that was recorded.
        var hit = Assert.Single(ballLog.Collisions);
        // A collision is seen from the recorder's side: gameObject and rigidbody belong to the
        // object that was hit, the "other" members to the recorder's own object. The floor has no
        // body, hence the null below.
        Assert.Same(floor, hit.gameObject);
        Assert.Same(ball, hit.otherCollider.gameObject);
        Assert.Same(rb, hit.otherRigidbody);
        Assert.Null(hit.rigidbody);
        Assert.Same(ball, Assert.Single(floorLog.Collisions).gameObject);
        Assert.Empty(ballLog.Triggers);
    }

    [Theory]
    [InlineData(1f, -9.81f)]
    [InlineData(2f, -9.81f)]
    [InlineData(0f, -9.81f)]
    [InlineData(-0.5f, -9.81f)]
    [InlineData(1f, -20f)]
    public void Gravity_pulls_each_body_by_its_own_scale(float gravityScale, float gravityY)
    {
        Physics2D.gravity = new Vector2(0, gravityY);
        // At height 100 there is nothing to land on, so only gravity acts. Scale 0 leaves the body
        // still and -0.5 makes it rise.
        var go = Make("Body", 0, 100);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = gravityScale;
        Circle(go, 0.5f);

        scene.Run(60);

        // one second in 60 steps: v = g t exactly, the distance as the stepped sum g h^2 n(n+1)/2
        float g = gravityY * gravityScale, h = (float)FrameTiming.FixedStep;
        Assert.Equal(g, rb.velocity.Y, 0.01f);
        // For scale 1 and -9.81 the sum gives a drop of about 4.99, while the continuous formula
        // gives 4.905. The tolerance of 0.01 tells them apart.
        Assert.Equal(100 + g * h * h * 60 * 61 / 2, go.transform.position.Y, 0.01f);
    }

    [Theory]
    [InlineData(0f, 1.0f, 1.1f)]   // a dead drop stays down
    [InlineData(0.5f, 1.4f, 1.8f)] // a quarter of the fall's height, about
    [InlineData(1f, 3.6f, 4.1f)]   // back near where it started
    public void Bounciness_decides_how_high_a_body_comes_back(float bounciness, float low, float high)
    {
        Box(Make("Floor", 0, 0), 10, 1);
        var ball = Make("Ball", 0, 4);
        ball.AddComponent<Rigidbody2D>();
        Circle(ball, 0.5f).sharedMaterial = new PhysicsMaterial2D { bounciness = bounciness };
        var log = ball.AddComponent<ContactRecorder>();

        // If the ball never touches the floor, this value stays and the range check fails.
        float top = float.MinValue;
        for (int i = 0; i < 150; i++)
        {
            scene.Run(1);
            // Heights count only after the first contact, otherwise the starting height of 4 would
            // win. Rebound height goes with the square of bounciness: 0.5 returns a quarter of the
            // 3 unit fall, about 0.75 above the resting height of 1.
            if (log.Collisions.Count > 0) top = MathF.Max(top, ball.transform.position.Y);
        }

        Assert.InRange(top, low, high);
    }

    [Fact]
    public void Gravity_belongs_to_the_engine_and_starts_fresh_in_a_new_one()
    {
        Physics2D.gravity = new Vector2(1, 2);
        // Creating the second scene makes its engine the current one, so the static gravity
        // property now reads that engine's default.
        using var other = new PhysicsScene();
        Assert.Equal(new Vector2(0, -9.81f), Physics2D.gravity);
        scene.Engine.MakeCurrent();
        Assert.Equal(new Vector2(1, 2), Physics2D.gravity);
    }

    [Fact]
    public void Velocity_set_every_step_moves_the_body_and_its_transform()
    {
        var go = Make("Runner", 0, 0);
        var (rb, _) = Driven(go, new Vector2(3, 1));
        Circle(go, 0.25f);

        scene.Run(61); // the driver's first FixedUpdate comes in the frame after it was added

        Assert.Equal(3f, go.transform.position.X, 0.001f);
        Assert.Equal(1f, go.transform.position.Y, 0.001f);
        Assert.Equal(new Vector2(3, 1), rb.velocity);
    }

    [Theory]
    [InlineData(false, 90f)]
    [InlineData(true, 0f)]
    public void Frozen_rotation_keeps_the_transform_upright(bool freeze, float expected)
    {
        var go = Make("Spinner", 0, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0;
        rb.freezeRotation = freeze;
        Box(go, 1, 1);
        rb.angularVelocity = 90;

        scene.Run(60);

        // One second at 90 degrees per second gives 90, compared to the nearest whole degree.
        Assert.Equal(expected, go.transform.rotation, 0);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(1f, 4f)]
    public void Mass_decides_how_a_hit_shares_out_the_speed(float massA, float massB)
    {
        var slide = new PhysicsMaterial2D { friction = 0, bounciness = 0 };
        var a = Make("A", -2, 0);
        var rbA = a.AddComponent<Rigidbody2D>();
        rbA.gravityScale = 0;
        rbA.mass = massA;
        Circle(a, 0.5f).sharedMaterial = slide;
        var b = Make("B", 0, 0);
        var rbB = b.AddComponent<Rigidbody2D>();
        rbB.gravityScale = 0;
        rbB.mass = massB;
        Circle(b, 0.5f).sharedMaterial = slide;
        // The circles start with a gap of 1 between them, so at speed 4 they meet after about 0.25
        // s, well within the run.
        rbA.velocity = new Vector2(4, 0);

        scene.Run(60);

        // without bounce both leave the hit at the common speed that keeps the momentum
        float shared = massA * 4 / (massA + massB);
        Assert.Equal(shared, rbB.velocity.X, 1);
        Assert.Equal(massA * 4, massA * rbA.velocity.X + massB * rbB.velocity.X, 1);
    }

    [Fact]
    public void Moving_a_dynamic_body_by_code_teleports_it_and_keeps_its_velocity()
    {
        var go = Make("Body", 0, 0);
        var (rb, _) = Driven(go, new Vector2(1, 0));
        Circle(go, 0.5f);
        scene.Run(30);

        go.transform.position = new Vector3(10, 5, 0);
        scene.Run(30);

        // The distance covered before the teleport is dropped. Only the 30 frames after it count,
        // adding 0.5 at speed 1.
        Assert.Equal(10.5f, go.transform.position.X, 2);
        Assert.Equal(5f, go.transform.position.Y, 2);
        Assert.Equal(new Vector2(1, 0), rb.velocity);
    }
}
