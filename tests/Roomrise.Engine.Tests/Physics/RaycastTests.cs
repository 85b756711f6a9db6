/*
 * Checks 3D raycasts against boxes and spheres, and the ray a camera casts through a screen point.
 * Each test builds its objects in the callback passed to EngineFixture.Start, runs one frame and
 * then casts. The table-driven test shares one crowded scene among all its rays, so moving an
 * object there can change the result of other rows.
 */
using System.Numerics;
using Roomrise.Engine.Tests.Drawing;

namespace Roomrise.Engine.Tests.Physics;

public class RaycastTests
{
    private static readonly Vector3 Forward = Vector3.UnitZ;

    /// <summary>
    /// Each row holds a label for the failure message, the x and y to aim at, and the name of the
    /// expected first hit or null for a miss. The z given here is not used.
    /// </summary>
    public static TheoryData<string, Vector3, string?> Rays => new()
    {
        // a ray from z = -10 straight into the scene at (x, y), and what it hits first
        { "box centre", new Vector3(-4, 0, 0), "Box" },
        { "box corner, inside", new Vector3(-4.9f, 0.9f, 0), "Box" },
        { "just off the box", new Vector3(-5.1f, 0, 0), null },
        { "scaled box reaches further", new Vector3(4, 2.9f, 0), "Wide" },
        { "turned box: along its long side", new Vector3(0, 5.8f, 0), "Turned" },
        { "turned box: its unturned corner is empty", new Vector3(1.5f, 4.5f, 0), null },
        { "sphere", new Vector3(0, -4.8f, 0), "Ball" },
        { "outside the sphere's square", new Vector3(0.8f, -3.3f, 0), null },
        { "nearer wins though made later", new Vector3(4, -4, 0), "Near" },
        { "disabled collider is passed through", new Vector3(-4, -4, 0), "BehindOff" },
        { "hidden object is passed through", new Vector3(-4, 4, 0), null },
        { "behind the ray's start", new Vector3(8, 8, 0), null },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_finds_the_first_live_collider_along_it(string what, Vector3 at, string? hit)
    {
        using var engine = EngineFixture.Start(() =>
        {
            static GameObject Obj(string name, Vector3 p) { var g = new GameObject(name); g.transform.position = p; return g; }
            Obj("Box", new Vector3(-4, 0, 0)).AddComponent<BoxCollider3D>().size = new Vector3(2, 2, 2);
            var wide = Obj("Wide", new Vector3(4, 0, 0));
            // Scale multiplies the collider's size: 2 high times 3 spans y -3 to 3, so the ray at
            // 2.9 hits.
            wide.transform.localScale = new Vector3(1, 3, 1);
            wide.AddComponent<BoxCollider3D>().size = new Vector3(1, 2, 1);
            var turned = Obj("Turned", new Vector3(0, 4, 0));
            turned.transform.rotation = 90;
            turned.AddComponent<BoxCollider3D>().size = new Vector3(4, 1, 1); // long along y once turned
            // The ray at (0.8, -3.3) is offset by 0.8 and 0.7, about 1.06 from the centre. That is
            // outside the radius of 1 but inside the bounding square, so a box-only test would
            // fail here.
            Obj("Ball", new Vector3(0, -4, 0)).AddComponent<SphereCollider3D>().radius = 1;
            // Far is made before Near but lies deeper, so returning the first collider created
            // would give the wrong name.
            Obj("Far", new Vector3(4, -4, 8)).AddComponent<BoxCollider3D>();
            Obj("Near", new Vector3(4, -4, 2)).AddComponent<SphereCollider3D>();
            Obj("BehindOff", new Vector3(-4, -4, 6)).AddComponent<BoxCollider3D>();
            Obj("Off", new Vector3(-4, -4, 0)).AddComponent<BoxCollider3D>().enabled = false;
            var hidden = Obj("Hidden", new Vector3(-4, 4, 0));
            hidden.AddComponent<BoxCollider3D>();
            hidden.SetActive(false);
            // This box is at z -20 while rays start at -10 and point towards +z, so a hit would
            // mean the ray was treated as an endless line both ways.
            Obj("Behind", new Vector3(8, 8, -20)).AddComponent<BoxCollider3D>();
        });
        engine.Run(1);
        bool found = Physics3D.Raycast(new Ray(new Vector3(at.X, at.Y, -10), Forward), out var h);
        // Assert.True is used because it can carry the row's label.
        Assert.True(found == (hit is not null), what);
        if (hit is null) return;
        Assert.Equal(hit, h.gameObject.name);
        // The reported distance must equal the length from the ray's start to the hit point, to
        // three decimals.
        Assert.Equal(h.distance, Vector3.Distance(new Vector3(at.X, at.Y, -10), h.point), 3);
        Assert.True(h.distance > 0);
    }

    [Fact]
    public void A_limited_ray_stops_short_and_a_ray_starting_inside_hits_at_once()
    {
        using var engine = EngineFixture.Start(() =>
        {
            var g = new GameObject("Block");
            g.transform.position = new Vector3(0, 0, 5);
            g.AddComponent<BoxCollider3D>().size = new Vector3(2, 2, 2);
        });
        engine.Run(1);
        var ray = new Ray(new Vector3(0, 0, -10), Forward);
        Assert.True(Physics3D.Raycast(ray, out var h));
        // The block's near face is at z 4, which is 14 from the start at -10. The limit of 13.9
        // below ends 0.1 in front of it.
        Assert.Equal(14f, h.distance, 4);
        Assert.False(Physics3D.Raycast(ray, out _, 13.9f));
        // This ray starts at the block's centre, and the hit is reported at distance 0 instead of
        // at the far face.
        Assert.True(Physics3D.Raycast(new Ray(new Vector3(0, 0, 5), Forward), out var inside));
        Assert.Equal(0f, inside.distance);
    }

    [Fact]
    public void The_camera_ray_through_a_screen_point_meets_what_is_drawn_there()
    {
        // Assigned inside the build callback and kept out here so the test can use the camera
        // after the frame has run.
        Camera cam = null!;
        using var engine = EngineFixture.Start(() =>
        {
            cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.transform.position = new Vector3(2, 3, -10);
            cam.orthographicSize = 5;
            var g = new GameObject("Target");
            g.transform.position = new Vector3(3.5f, 1, 0);
            g.AddComponent<SphereCollider3D>().radius = 0.3f;
        });
        engine.Run(1);
        var screen = cam.WorldToScreenPoint(new Vector3(3.5f, 1, 0));
        var ray = Physics3D.ScreenPointToRay(cam, screen);
        // The ray starts at the camera's depth but at the target's x and y, not at the camera's
        // own 2 and 3, as an orthographic view requires.
        Assert.Equal(new Vector3(3.5f, 1, -10), ray.origin, new Near(1e-3f));
        Assert.True(Physics3D.Raycast(ray, out var h));
        Assert.Equal("Target", h.gameObject.name);
        // Forty pixels must cover more than the sphere's 0.3 radius in world units, which depends
        // on the orthographicSize set above and the screen size.
        Assert.False(Physics3D.Raycast(Physics3D.ScreenPointToRay(cam, screen + new Vector3(40, 0, 0)), out _));
    }

    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code, which a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
