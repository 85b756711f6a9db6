/*
 * Checks the 2D circle queries and the layer masks that filter them. The constructor builds one
 * small scene for each test, with a floor, a wall, a trigger spike and a belt on separate layers,
 * and runs one frame. The tests then probe chosen points and compare the names of the colliders
 * found, so the expected values follow from the sizes and positions set there. One test also moves
 * and switches off the wall between queries.
 */
using System.Numerics;
using static Roomrise.Engine.Tests.Physics.PhysicsScene;

namespace Roomrise.Engine.Tests.Physics;

public sealed class OverlapCircleTests : IDisposable
{
    private readonly PhysicsScene scene = new();
    private readonly GameObject wall;

    public OverlapCircleTests()
    {
        // Sizes are full extents around the centre, so the floor spans x -2 to 2 and y -0.5 to
        // 0.5, and the wall x 4.5 to 5.5 and y -2 to 2. The cases below depend on these edges.
        Box(Make("Floor", 0, 0, PhysicsLayers.Ground), 4, 1);
        wall = Make("Wall", 5, 0, PhysicsLayers.Wall);
        Box(wall, 1, 4);
        Circle(Make("Spike", -5, 0, PhysicsLayers.Hazard), 0.5f, trigger: true);
        Box(Make("Belt", 0, -3, PhysicsLayers.ConveyorRight), 4, 1);
        scene.Run(1);
    }

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData(0f, 0.7f, 0.25f, "Ground", "Floor")]       // reaches 0.05 into the floor's top
    [InlineData(0f, 0.7f, 0.1f, "Ground", null)]           // stops 0.1 short of it
    [InlineData(0f, 0.7f, 0.25f, "Wall", null)]
    [InlineData(0f, 0.7f, 0.25f, "Wall Ground", "Floor")]
    [InlineData(5f, 1.9f, 0.05f, "Wall", "Wall")]
    [InlineData(5f, 1.9f, 0.05f, "Ground ConveyorRight ConveyorLeft", null)]
    [InlineData(-5f, 0.3f, 0.05f, "Hazard", "Spike")]     // triggers count
    [InlineData(-5f, 0.3f, 0.05f, "Ground Wall Trigger", null)]
    [InlineData(1.9f, -3f, 0.05f, "ConveyorRight", "Belt")]
    [InlineData(1.9f, -3f, 0.05f, "ConveyorLeft", null)]
    [InlineData(2.7f, 0f, 0.1f, "Ground Wall", null)]      // in the gap between floor and wall
    public void OverlapCircle_finds_only_colliders_on_the_masked_layers(float x, float y, float radius, string layers, string? expected)
    {
        // The case lists its layers separated by spaces, and a null expectation means that nothing
        // is found.
        int mask = LayerMask.GetMask(layers.Split(' '));
        Assert.Equal(expected, Physics2D.OverlapCircle(new Vector2(x, y), radius, mask)?.name);
        // The same probe given as a Vector3 with z 7 must agree, so depth plays no part in the
        // query.
        Assert.Equal(expected, Physics2D.OverlapCircle(new Vector3(x, y, 7), radius, mask)?.name);
    }

    [Fact]
    public void OverlapCircleAll_lists_every_collider_in_reach_on_the_mask()
    {
        // The circle reaches from x 1.75 to 4.75, 0.25 into both floor and wall. Sorting the names
        // keeps the test independent of result order.
        var names = Physics2D.OverlapCircleAll(new Vector2(3.25f, 0), 1.5f, Physics2D.AllLayers).Select(c => c.name).Order();
        Assert.Equal(new[] { "Floor", "Wall" }, names);

        // The list starts with a stale entry, so a single item afterwards shows that the call
        // replaces old contents rather than appending.
        var kept = new List<Collider2D> { null! };
        Assert.Equal(1, Physics2D.OverlapCircleAll(new Vector2(3.25f, 0), 1.5f, LayerMask.GetMask("Wall"), kept));
        Assert.Equal("Wall", Assert.Single(kept).name);
    }

    [Fact]
    public void Queries_see_colliders_as_code_left_them_without_waiting_for_a_step()
    {
        var walls = LayerMask.GetMask("Wall");
        // No frame is run from here on, so each query must pick up the change just made.
        wall.transform.position = new Vector3(20, 0, 0);
        Assert.Equal("Wall", Physics2D.OverlapCircle(new Vector2(20, 1.9f), 0.05f, walls)?.name);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(5, 1.9f), 0.05f, walls));

        wall.GetComponent<BoxCollider2D>()!.enabled = false;
        Assert.Null(Physics2D.OverlapCircle(new Vector2(20, 1.9f), 0.05f, walls));
        // The collider is switched on again first, so the next miss can only come from the
        // inactive object.
        wall.GetComponent<BoxCollider2D>()!.enabled = true;
        wall.SetActive(false);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(20, 1.9f), 0.05f, walls));
        wall.SetActive(true);
        Assert.NotNull(Physics2D.OverlapCircle(new Vector2(20, 1.9f), 0.05f, walls));
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_radius_that_is_no_length_is_refused_clearly(float radius)
    {
        // NaN needs its own case because every ordered comparison with it is false, so a plain
        // check for negative values would let it through.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.OverlapCircle(Vector2.Zero, radius));
        Assert.Contains("radius", e.Message);
    }

    [Fact]
    public void Layer_names_are_fixed_in_one_place_and_unknown_names_are_refused()
    {
        Assert.Equal((1 << PhysicsLayers.Ground) | (1 << PhysicsLayers.Wall), LayerMask.GetMask("Ground", "Wall"));
        Assert.Equal(PhysicsLayers.Player, LayerMask.NameToLayer("Player"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        Assert.True(((LayerMask)LayerMask.GetMask("Hazard")).Contains(PhysicsLayers.Hazard));
        // Valid layers are 0 to 31. C# takes an int shift count modulo 32, so an unguarded 1 << 32
        // would test layer 0 and wrongly succeed.
        Assert.False(LayerMask.Everything.Contains(32));
        var e = Assert.Throws<ArgumentException>(() => LayerMask.GetMask("Ground", "Grund"));
        Assert.Contains("\"Grund\"", e.Message);
    }
}
