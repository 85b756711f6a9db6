/*
 * Checks what RenderWalk collects for a camera, in which order, and the bounds it depends on.
 * NewEngine builds and loads a one-scene engine, Square adds a test sprite, and Visible turns a
 * walk into a set for tests where order does not matter. Most tests run one frame after building,
 * walk, change something and walk again; several changes are read without a further frame, so the
 * walk has to use current values. The last test covers which camera counts as the main one.
 */
using System.Numerics;

namespace Roomrise.Engine.Tests.Drawing;

public class RenderWalkTests
{
    private const float Aspect = 9f / 16f;

    /// <summary>
    /// LoadSceneNow runs the build callback before this returns, so the variables a test assigns
    /// inside it are ready to use afterwards.
    /// </summary>
    private static GameEngine NewEngine(Action build)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true });
        engine.AddScene("Test", build);
        engine.LoadSceneNow(0);
        return engine;
    }

    private static SpriteRenderer Square(string name, Vector2 at, float size, float rotation = 0, int order = 0)
    {
        var go = new GameObject(name);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = BuiltinSprites.Square;
        sr.sortingOrder = order;
        go.transform.position = new Vector3(at, 0);
        go.transform.rotation = rotation;
        go.transform.localScale = new Vector3(size, size, 1);
        return sr;
    }

    /// <summary>
    /// The set forgets the order, so tests about sorting read the walk itself. The cast means that
    /// scenes passed here may hold sprite renderers only.
    /// </summary>
    private static HashSet<SpriteRenderer> Visible(GameEngine engine, Camera cam)
    {
        var walk = new RenderWalk();
        walk.Collect(engine, cam, Aspect);
        var set = new HashSet<SpriteRenderer>();
        for (int i = 0; i < walk.Count; i++) set.Add((SpriteRenderer)walk[i]);
        return set;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(17f)]
    [InlineData(45f)]
    [InlineData(90f)]
    [InlineData(135f)]
    [InlineData(180f)]
    [InlineData(-60f)]
    [InlineData(290f)]
    public void Culling_under_camera_rotation_keeps_all_in_view_and_drops_what_is_clearly_out(float angle)
    {
        Camera cam = null!;
        var sprites = new List<SpriteRenderer>();
        var engine = NewEngine(() =>
        {
            cam = new GameObject("cam").AddComponent<Camera>();
            cam.orthographicSize = 5f;
            cam.transform.position = new Vector3(3, -2, -10);
            cam.transform.rotation = angle;
            // 41 x 41 squares, half a unit apart, reach 10 units from the camera on each side. The
            // view's corners are about 5.7 units away, so the grid surrounds the view at any
            // angle. Each column of squares has its own rotation.
            for (int ix = -20; ix <= 20; ix++)
                for (int iy = -20; iy <= 20; iy++)
                    sprites.Add(Square($"s{ix},{iy}", new Vector2(3 + ix * 0.5f, -2 + iy * 0.5f), 0.3f, rotation: ix * 7));
        });
        engine.RunFrame(FrameTiming.FixedStep);
        var visible = Visible(engine, cam);

        float halfH = 5f, halfW = 5f * Aspect, r = angle * MathF.PI / 180f;
        // a turned square's world box reaches at most its circumradius along each world axis, so at most
        // circumradius * sqrt(2) along any axis of the camera; beyond that a sprite is clearly out
        float reach = 0.3f * MathF.Sqrt(2) / 2 * MathF.Sqrt(2) + 1e-3f;
        int inside = 0, outside = 0;
        foreach (var s in sprites)
        {
            // the sprite's centre in the camera's own frame
            var d = new Vector2(s.transform.position.X - 3, s.transform.position.Y + 2);
            // Turns the offset back by the camera's angle. With the camera at 90 degrees, a square
            // 4 units to its right gets lx = 0 and ly = -4: in view, although 4 is more than the
            // half width of about 2.8.
            float lx = d.X * MathF.Cos(r) + d.Y * MathF.Sin(r), ly = -d.X * MathF.Sin(r) + d.Y * MathF.Cos(r);
            // How far the centre lies beyond the view's edge on each axis; negative means inside
            // it.
            float outX = MathF.Abs(lx) - halfW, outY = MathF.Abs(ly) - halfH;
            // Squares between the two limits, with their centre outside by no more than the reach,
            // are left unchecked, because the walk may keep or drop them.
            if (outX <= 0 && outY <= 0)
            {
                inside++;
                Assert.True(visible.Contains(s), $"{s.name} is in view but was culled");
            }
            else if (outX > reach || outY > reach)
            {
                outside++;
                Assert.False(visible.Contains(s), $"{s.name} is out of view but was kept");
            }
        }
        // Keeps the test from passing with hardly any squares checked. The view covers 56.25
        // square units, about 225 squares.
        Assert.True(inside > 100 && outside > 1000, $"the fixture should have both kinds ({inside} in, {outside} out)");
    }

    [Fact]
    public void Camera_shake_moves_the_drawn_view_but_not_the_camera()
    {
        Camera cam = null!;
        SpriteRenderer right = null!;
        var engine = NewEngine(() =>
        {
            cam = new GameObject("cam").AddComponent<Camera>();
            cam.orthographicSize = 5f;
            // The view ends at x = 2.8125 and the square begins at 3.5625, just outside. A shake
            // of 1.5 moves the view's edge to 4.3125, past the square's left side.
            right = Square("right", new Vector2(5f * Aspect + 1f, 0), 0.5f);
        });
        engine.RunFrame(FrameTiming.FixedStep);
        Assert.DoesNotContain(right, Visible(engine, cam));
        cam.ShakeOffset = new Vector3(1.5f, 0, 0);
        Assert.Contains(right, Visible(engine, cam));
        Assert.Equal(Vector3.Zero, cam.transform.position);
    }

    [Fact]
    public void Only_live_renderers_are_walked_and_moved_ones_are_found_where_they_are()
    {
        Camera cam = null!;
        SpriteRenderer hidden = null!, disabled = null!, destroyed = null!, moved = null!, child = null!, shown = null!;
        var engine = NewEngine(() =>
        {
            cam = new GameObject("cam").AddComponent<Camera>();
            hidden = Square("hidden", Vector2.Zero, 1);
            disabled = Square("disabled", Vector2.Zero, 1);
            destroyed = Square("destroyed", Vector2.Zero, 1);
            moved = Square("moved", new Vector2(100, 0), 1);
            shown = Square("shown", Vector2.Zero, 1);
            var parent = new GameObject("parent");
            parent.transform.position = new Vector3(200, 0, 0);
            child = Square("child", Vector2.Zero, 1);
            // Keeps the local position of zero, so the child moves to its parent at x = 200 and
            // starts out of view.
            child.transform.SetParent(parent.transform, false);
        });
        engine.RunFrame(FrameTiming.FixedStep);
        var before = Visible(engine, cam);
        Assert.Contains(hidden, before);
        Assert.DoesNotContain(moved, before);
        Assert.DoesNotContain(child, before);

        hidden.gameObject.SetActive(false);
        disabled.enabled = false;
        EngineObject.Destroy(destroyed.gameObject);
        moved.transform.position = Vector3.Zero;
        child.transform.parent!.position = Vector3.Zero; // the child moves with its parent
        engine.RunFrame(FrameTiming.FixedStep);
        var after = Visible(engine, cam);
        // Comparing the whole set shows that the hidden, disabled and destroyed squares are gone,
        // as well as that the two moved ones have arrived.
        Assert.Equal(new HashSet<SpriteRenderer> { moved, child, shown }, after);

        hidden.gameObject.SetActive(true);
        // No frame runs after showing it again: the walk must find it at once.
        Assert.Contains(hidden, Visible(engine, cam));
    }

    [Fact]
    public void Visible_set_is_sorted_by_order_with_ties_in_creation_order()
    {
        Camera cam = null!;
        var made = new List<SpriteRenderer>();
        var engine = NewEngine(() =>
        {
            cam = new GameObject("cam").AddComponent<Camera>();
            int[] orders = { 3, -2, 3, 0, -2, 10, 0, 3 };
            for (int i = 0; i < orders.Length; i++) made.Add(Square($"s{i}", new Vector2(i * 0.1f, 0), 1, order: orders[i]));
        });
        engine.RunFrame(FrameTiming.FixedStep);
        // hiding and showing one again must not move it behind its equals
        made[0].gameObject.SetActive(false);
        made[0].gameObject.SetActive(true);
        var walk = new RenderWalk();
        walk.Collect(engine, cam, Aspect);
        var names = Enumerable.Range(0, walk.Count).Select(i => walk[i].name).ToArray();
        // Orders ascend: s1 and s4 have -2, s3 and s6 have 0, then s0, s2 and s7 have 3, and s5
        // has 10. s0 stays ahead of s2 although it was hidden and shown again.
        Assert.Equal(new[] { "s1", "s4", "s3", "s6", "s0", "s2", "s7", "s5" }, names);
    }

    [Fact]
    public void Flipped_and_offset_pivot_sprites_are_bounded_where_they_are_drawn()
    {
        Camera cam = null!;
        SpriteRenderer sr = null!;
        var engine = NewEngine(() =>
        {
            cam = new GameObject("cam").AddComponent<Camera>();
            var tex = new Texture2D(20, 10);
            var go = new GameObject("wide");
            sr = go.AddComponent<SpriteRenderer>();
            // pivot on the left edge: the picture extends 2 units to the right of the object
            sr.sprite = new Sprite(tex, new RectInt(0, 0, 20, 10), new Vector2(0, 0.5f), 10);
            go.transform.position = new Vector3(10, 0, 0);
        });
        engine.RunFrame(FrameTiming.FixedStep);
        Assert.Equal((new Vector2(10, -0.5f), new Vector2(12, 0.5f)), sr.bounds);
        // The flip mirrors the picture about the pivot, not about its middle, so it now extends to
        // the left of x = 10.
        sr.flipX = true;
        Assert.Equal((new Vector2(8, -0.5f), new Vector2(10, 0.5f)), sr.bounds);
        // The scale also works from the pivot: the flipped picture becomes 4 units wide and
        // reaches from 10 down to 6.
        sr.transform.localScale = new Vector3(2, 1, 1);
        Assert.Equal((new Vector2(6, -0.5f), new Vector2(10, 0.5f)), sr.bounds);
    }

    [Theory]
    [InlineData(true, false)]  // world-space points ignore the object's move
    [InlineData(false, true)]  // local-space points go with it
    public void Lines_are_found_where_their_points_are_drawn(bool worldSpace, bool visibleAfterMove)
    {
        Camera cam = null!;
        LineRenderer line = null!;
        var engine = NewEngine(() =>
        {
            cam = new GameObject("cam").AddComponent<Camera>();
            line = new GameObject("line").AddComponent<LineRenderer>();
            line.useWorldSpace = worldSpace;
            line.width = 0.2f;
            line.SetPositions(new[] { new Vector3(20, 0, 0), new Vector3(22, 1, 0) });
        });
        engine.RunFrame(FrameTiming.FixedStep);
        var walk = new RenderWalk();
        walk.Collect(engine, cam, Aspect);
        Assert.Equal(0, walk.Count);

        // Local points at x = 20 and 22 are now drawn at -1 and 1, across the view, while
        // world-space points stay where they were.
        line.transform.position = new Vector3(-21, 0, 0);
        engine.RunFrame(FrameTiming.FixedStep);
        walk.Collect(engine, cam, Aspect);
        Assert.Equal(visibleAfterMove, walk.Count == 1);

        // Either way the end lands on the origin: world-space 0 as it is, local 21 through the
        // object's -21. The walk follows directly, so the new point must count without another
        // frame.
        line.SetPosition(1, new Vector3(worldSpace ? 0 : 21, 0, 0)); // the far end now reaches the view
        walk.Collect(engine, cam, Aspect);
        // The same walk object is used three times, so Collect must replace its earlier result; in
        // the local case an added one would give 2.
        Assert.Equal(1, walk.Count);
    }

    [Fact]
    public void The_main_camera_is_the_first_shown_camera_of_the_running_engine()
    {
        Camera first = null!, second = null!;
        var old = NewEngine(() => first = new GameObject("old cam").AddComponent<Camera>());
        // No frame has run yet: loading the scene is enough for its camera to be found.
        Assert.Same(first, Camera.main);

        // a new engine (the next test, the next run) has its own cameras, although the old one still lives
        NewEngine(() => { new GameObject("no camera here"); });
        Assert.Null(Camera.main);
        var engine = NewEngine(() =>
        {
            second = new GameObject("cam").AddComponent<Camera>();
            new GameObject("spare").AddComponent<Camera>();
        });
        Assert.Same(second, Camera.main);
        // Hiding the first camera passes the role on to the next one shown, in order of creation.
        second.gameObject.SetActive(false);
        Assert.Equal("spare", Camera.main!.name);
        // The old camera is still alive, so the null and the new cameras above come from the
        // change of engine and not from its destruction.
        Assert.True(first.IsAlive && old != engine);
    }
}
