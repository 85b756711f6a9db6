/*
 * Builds small scenes through Level.Load, steps them with Run or RunUntil, and checks where the
 * hazards are and how their colliders stand afterwards. The helpers Turret and Blade set up a
 * scene and hand back its script, so a test can still change the hazard before or between frames.
 * Sixty frames make one second, which is how speeds and intervals turn into frame counts here.
 * Tests about distance call FocusAt once the scene is loaded, then move the returned transform to
 * bring the character near or take it away.
 */
using System.Numerics;

namespace Roomrise.Game.Tests.Gameplay.Tower;

/// <summary>Turrets, mid turrets, bullets, blades and spikes, each in a small scene run frame by frame.</summary>
public sealed class HazardTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so no two cases share a level.
    /// </summary>
    private readonly Level level = new();

    public void Dispose() => level.Dispose();

    /// <summary>
    /// Bullets are told apart by object name: RoomBuilder.Bullet gives "LeftBullet" when left is
    /// true and "Bullet" otherwise. The tests index the result as oldest first, so [0] is the first
    /// shot and [^1] the newest.
    /// </summary>
    private static GameObject[] Shown(string name) =>
        GameObject.FindGameObjectsWithTag(Tags.Obstacle).Where(o => o.name == name).ToArray();

    /// <summary>The object hazards measure their distance from, standing at height <paramref name="y"/>.</summary>
    private static Transform FocusAt(float y)
    {
        var focus = new GameObject("Focus").transform;
        // Focus is static, so it serves all hazards of the scene at once; moving the returned
        // transform later changes their distance without another call.
        HazardRange.Focus = focus;
        focus.position = new Vector3(0f, y, 0f);
        return focus;
    }

    /// <summary>
    /// The turret stands at height 2, which is the 2f in the focus heights further down. The muzzle
    /// sits half a unit along the turret's own x axis, so turning the turret also turns the
    /// direction of fire. The interval is in seconds, the bullet speed of 3 in units a second.
    /// </summary>
    private TurretScript Turret(int interval, float rotation = 0f)
    {
        TurretScript? gun = null;
        level.Load(() =>
        {
            var go = new GameObject("Turret");
            go.transform.position = new Vector3(1f, 2f, 0f);
            go.transform.rotation = rotation;
            var muzzle = new GameObject("Muzzle", go.transform);
            muzzle.transform.localPosition = new Vector3(0.5f, 0f, 0f);
            gun = go.AddComponent<TurretScript>();
            gun.ShootSpeed = interval;
            gun.Muzzle = muzzle.transform;
            gun.Bullet = RoomBuilder.Bullet(3, left: false);
        });
        // Load has run the callback by this point, so the script is set.
        return gun!;
    }

    [Fact]
    public void A_turret_of_interval_zero_fires_on_every_frame()
    {
        Turret(0);
        level.Run(30);
        // the first frame sets the countdown to 0: from then on one bullet a frame
        Assert.InRange(Shown("Bullet").Length, 29, 30);
    }

    [Fact]
    public void A_turret_fires_first_after_its_interval_and_then_every_interval()
    {
        var gun = Turret(2);
        var shots = new List<int>();
        int seen = 0;
        // Seven seconds hold three shots and no fourth: with 120 to 122 frames between them the
        // third comes by frame 366, and a fourth could not come before frame 480.
        for (int f = 1; f <= 60 * 7; f++)
        {
            level.Run();
            int n = GameObject.FindGameObjectsWithTag(Tags.Obstacle).Length;
            if (n > seen) shots.Add(f);
            // The count is followed downwards too. A bullet is gone after two seconds, so without
            // this the next shot would only bring the count back to 1 and would not show as a
            // rise.
            seen = n;
        }
        Assert.Equal(3, shots.Count);
        // 2 s plus at most one frame between shots
        Assert.InRange(shots[0], 120, 122);
        Assert.InRange(shots[1] - shots[0], 120, 122);
        Assert.InRange(shots[2] - shots[1], 120, 122);
        // The countdown has to be kept apart from the interval: three shots later the setting
        // still reads 2.
        Assert.Equal(2f, gun.ShootSpeed);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(90f, 0f, 1f)]
    [InlineData(180f, -1f, 0f)]
    public void A_bullet_flies_the_way_its_muzzle_faces_and_is_gone_after_two_seconds(float rotation, float dx, float dy)
    {
        // With interval 0 there is a bullet within two frames, so the flight can be measured
        // almost from the start of the run.
        Turret(0, rotation);
        level.Run(2);
        var bullet = Shown("Bullet").First();
        var start = bullet.transform.position;
        Assert.Equal(rotation, bullet.transform.rotation, 3);
        // Sixty frames are one second, so the bullet should be 3 units further on, along x at 0
        // degrees, along y at 90 and along negative x at 180.
        level.Run(60);
        var moved = bullet.transform.position - start;
        // 3 units a second
        Assert.Equal(3f * dx, moved.X, 1);
        Assert.Equal(3f * dy, moved.Y, 1);
        // This makes 118 frames in all, so even a bullet from the first frame is younger than 120.
        // Five more make 123, by which time one from the second frame is past 120 as well.
        level.Run(56);
        Assert.True(bullet.IsAlive(), "alive just before 2 s");
        level.Run(5);
        Assert.False(bullet.IsAlive(), "removed at 2 s");
    }

    [Fact]
    public void A_mid_turret_fires_left_then_right_each_bullet_its_own_way()
    {
        MidTurretScript? mid = null;
        level.Load(() =>
        {
            var go = new GameObject("MidTurret");
            var l = new GameObject("L", go.transform); l.transform.localPosition = new Vector3(-0.5f, 0f, 0f);
            var r = new GameObject("R", go.transform); r.transform.localPosition = new Vector3(0.5f, 0f, 0f);
            mid = go.AddComponent<MidTurretScript>();
            mid.ShootSpeed = 1;
            mid.LeftMuzzle = l.transform;
            mid.RightMuzzle = r.transform;
            mid.LeftBullet = RoomBuilder.Bullet(2, left: true);
            mid.RightBullet = RoomBuilder.Bullet(2, left: false);
        });
        // RunUntil stops as soon as there is any bullet, so finding both names next shows that the
        // pair came in the same frame, the left one first. If nothing is fired within 200 frames,
        // the comparison of names fails.
        level.RunUntil(() => GameObject.FindGameObjectsWithTag(Tags.Obstacle).Length > 0, 200);
        var shots = GameObject.FindGameObjectsWithTag(Tags.Obstacle);
        Assert.Equal(new[] { "LeftBullet", "Bullet" }, shots.Select(s => s.name));
        var left = shots[0].transform.position.X;
        var right = shots[1].transform.position.X;
        // Half a second at 2 units a second is 1 unit; the 0.9 below leaves a little room for the
        // frame in which the bullets start.
        level.Run(30);
        Assert.True(shots[0].transform.position.X < left - 0.9f, "the left bullet flies left");
        Assert.True(shots[1].transform.position.X > right + 0.9f, "the right bullet flies right");
    }

    /// <summary>
    /// The order of the points is the order of travel and also that of the points in the drawn
    /// line. Spin is fixed at 90 degrees a second for all blade tests.
    /// </summary>
    private MovingEnemyScript Blade(float speed, params Vector3[] points)
    {
        MovingEnemyScript? blade = null;
        level.Load(() =>
        {
            var go = new GameObject("Blade");
            // This lies off the paths the tests use, so a blade found on its path was put there by
            // its script.
            go.transform.position = new Vector3(5f, 5f, 0f);
            var picture = new GameObject("BladeSprite", go.transform);
            var line = go.AddComponent<LineRenderer>();
            blade = go.AddComponent<MovingEnemyScript>();
            blade.MoveSpeed = speed;
            blade.Rotationspeed = 90f;
            blade.BladeSprite = picture.transform;
            blade.MidLine = line;
            foreach (var p in points)
            {
                var point = new GameObject("Point");
                point.transform.position = p;
                blade.PathArray.Add(point.transform);
            }
        });
        return blade!;
    }

    [Fact]
    public void A_blade_with_one_point_stays_on_it_with_a_line_of_one_point()
    {
        var blade = Blade(2f, new Vector3(1f, 1f, 0f));
        // One second at 90 degrees a second gives the quarter turn checked at the end, with the
        // minus sign for clockwise.
        level.Run(60);
        Assert.Equal(new Vector3(1f, 1f, 0f), blade.transform.position);
        Assert.Equal(1, blade.MidLine!.positionCount);
        Assert.False(blade.MidLine.loop);
        Assert.True(blade.MidLine.useWorldSpace);
        // it spins clockwise all the same
        Assert.Equal(-90f, blade.BladeSprite!.localRotation, 0);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void The_path_line_is_closed_for_three_or_more_points(int count, bool loop)
    {
        // The points zigzag between heights 0 and 1, for example (0,0), (1,1), (2,0), (3,1) for
        // four, so a swapped or missing point shows in the comparison below.
        var points = Enumerable.Range(0, count).Select(i => new Vector3(i, i % 2, 0f)).ToArray();
        var blade = Blade(1f, points);
        level.Run();
        Assert.Equal(count, blade.MidLine!.positionCount);
        Assert.Equal(loop, blade.MidLine.loop);
        for (int i = 0; i < count; i++) Assert.Equal(points[i], blade.MidLine.GetPosition(i));
    }

    [Fact]
    public void A_blade_moves_at_its_speed_without_overshooting_and_shuttles_between_two_points()
    {
        var blade = Blade(3f, new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f));
        level.Run(); // starts on point 0, heads for it, arrives at once and turns to point 1
        Assert.Equal(1, blade.CurrentPathIndex);
        // At 3 units a second one frame covers 0.05 units, so ten frames cover half of the
        // one-unit path.
        level.Run(10); // 0.5 units
        Assert.Equal(0.5f, blade.transform.position.X, 2);
        level.Run(10); // would be 1.0 + 0.0: reaches the point exactly
        Assert.Equal(1f, blade.transform.position.X, 4);
        // Five frames back from the point are about 0.25 units, which leaves the blade near 0.75.
        level.Run(5);
        Assert.True(blade.transform.position.X < 1f && blade.transform.position.X >= 0f, "turned back at the point");
        // Thirty frames are 1.5 units, more than the way back to point 0, so the blade turns there
        // too; staying within 0 to 1 shows that it overshoots neither end.
        level.Run(30);
        Assert.InRange(blade.transform.position.X, 0f, 1f);
    }

    [Fact]
    public void A_blade_whose_point_lies_off_the_z_plane_stops_there_for_good()
    {
        var blade = Blade(5f, new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 2f), new Vector3(0f, 1f, 0f));
        // Five units of travel would be enough for the whole triangle of about 3.4 units. The
        // blade reaches x and y of the second point but keeps z at 0, so it remains 2 units away,
        // does not count as arrived, and its index stays at 1.
        level.Run(60);
        Assert.Equal(new Vector3(1f, 0f, 0f), blade.transform.position);
        Assert.Equal(1, blade.CurrentPathIndex);
    }

    [Fact]
    public void A_spike_notes_the_character_and_leaves_the_death_to_it()
    {
        level.Load(() =>
        {
            LevelPieces.Floor(null, "Floor", -6f, 6f, 0f, PhysicsLayers.Ground, Color.white);
            // The walls need the Wall tag as well as the physics layer.
            foreach (var x in new[] { -4.5f, 4.5f })
                LevelPieces.Floor(null, "Wall", x - 0.25f, x + 0.25f, 6f, PhysicsLayers.Wall, Color.white, 6f).tag = Tags.Wall;
            // The only hazard is the spike in the fifth column, in the row just above the floor.
            // No tap is given, so the character gets to it by running.
            var data = RoomFileParser.Parse("room S\n|........|\n|........|\n|........|\n|........|\n|....^...|\n|#####DDD|\n", "test", DoorSide.Right)[0];
            EngineObject.Instantiate(RoomBuilder.Build(data), new Vector3(0f, -0.5f, 0f), 0f);
            CharacterBuilder.Build(new Vector3(-2f, 0.31f, 0f));
        });
        Assert.True(level.RunUntil(() => level.LogCount("Dead") == 1, 240));
        // By the frame in which the death is logged, the end of the game must have been logged
        // too, and just once.
        Assert.Equal(1, level.LogCount("Game Over"));
    }

    [Fact]
    public void Hazards_far_from_the_followed_character_keep_moving_outside_the_physics_world()
    {
        var gun = Turret(0);
        // One unit beyond Reach above the turret's height of 2, so bullets are made with their
        // colliders off.
        var focus = FocusAt(2f + HazardRange.Reach + 1f);
        level.Run(3);
        var far = Shown("Bullet")[0]; // started: a bullet made this frame starts in the next

        Assert.False(far.GetComponent<Collider2D>()!.enabled);
        focus.position = new Vector3(0f, 2f + HazardRange.Reach - 1f, 0f);
        level.Run(3);
        // The second newest is taken because the newest has not started yet.
        var near = Shown("Bullet")[^2];
        Assert.True(near.GetComponent<Collider2D>()!.enabled);
        float x = far.transform.position.X;
        level.Run(10);
        Assert.True(far.transform.position.X > x, "a far bullet still flies");
    }

    [Fact]
    public void A_blade_leaves_the_physics_world_while_far_and_comes_back_when_the_character_nears()
    {
        var blade = Blade(1f, new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f));
        // The collider sits on the sprite, a child of the blade, and is added before the first
        // frame runs. Unlike a bullet, which settles this when it starts, the same blade has to
        // switch its collider off and later on again.
        var area = blade.BladeSprite!.gameObject.AddComponent<CircleCollider2D>();
        area.isTrigger = true;
        var focus = FocusAt(40f);
        level.Run(2);
        Assert.False(area.enabled);
        focus.position = new Vector3(0f, 3f, 0f);
        level.Run(2);
        Assert.True(area.enabled);
    }

    /// <summary>
    /// Distance counts the same above and below: the third case puts the character Reach plus 30
    /// units under the turret.
    /// </summary>
    [Theory]
    // which bullet, how far above the turret the followed character is, whether bullets join the physics world
    [InlineData(false, HazardRange.Reach + 1f, false)]
    [InlineData(true, HazardRange.Reach + 1f, false)]
    [InlineData(false, -HazardRange.Reach - 30f, false)]
    [InlineData(false, HazardRange.Reach - 1f, true)]
    [InlineData(true, 0f, true)]
    public void A_bullet_fired_far_from_the_character_never_joins_the_physics_world(bool left, float focusAbove, bool joins)
    {
        var gun = Turret(0);
        // Swapped before the first frame, so no bullet of the default kind is fired.
        gun.Bullet = RoomBuilder.Bullet(3, left);
        var focus = FocusAt(2f + focusAbove);
        var physics = level.Engine.GetSystem<PhysicsWorld2D>();
        int most = 0;
        for (int frame = 0; frame < 30; frame++)
        {
            level.Run(1);
            // Keeping the peak catches a body that joined for a single frame and left again, which
            // a check after the loop would miss.
            most = Math.Max(most, physics.BodyCount);
        }
        var bullets = Shown(left ? "LeftBullet" : "Bullet");
        // Assert.All passes on an empty array, so this count makes sure the collider check below
        // has bullets to look at. That check includes the newest bullet, so the collider must be
        // right from the moment a bullet is made.
        Assert.True(bullets.Length > 20, $"the turret fires every frame ({bullets.Length} bullets)");
        Assert.Equal(joins, most > 0);
        Assert.All(bullets, b => Assert.Equal(joins, b.GetComponent<Collider2D>()!.enabled));
        // far or near, they fly
        float x = bullets[0].transform.position.X;
        level.Run(5);
        Assert.True(left ? bullets[0].transform.position.X < x : bullets[0].transform.position.X > x, "a bullet flies");
    }

    [Fact]
    public void A_bullet_made_far_joins_the_physics_world_when_the_character_has_come_near_by_its_start()
    {
        var gun = Turret(0);
        var focus = FocusAt(2f + HazardRange.Reach + 1f);
        level.Run(3);
        var physics = level.Engine.GetSystem<PhysicsWorld2D>();
        Assert.Equal(0, physics.BodyCount);
        gun.enabled = false; // the last one is made, not started
        var last = Shown("Bullet")[^1];
        focus.position = new Vector3(0f, 2f, 0f);
        level.Run(2);
        Assert.True(last.GetComponent<Collider2D>()!.enabled);
        // Only the last bullet joins. Those that started while the character was far stay out even
        // though it is now near, because the choice is made once, at the start of a bullet.
        Assert.Equal(1, physics.BodyCount);
    }

    [Theory]
    // how far above the turret the followed character is, whether the shots are made
    [InlineData(HazardRange.Unseen - 1f, true)]
    [InlineData(-HazardRange.Unseen + 1f, true)]
    [InlineData(HazardRange.Unseen + 1f, false)]
    [InlineData(-HazardRange.Unseen - 1f, false)]
    public void A_turret_out_of_sight_makes_no_shots_and_keeps_its_rhythm_for_when_the_character_comes(float focusAbove, bool made)
    {
        var gun = Turret(2);
        var focus = FocusAt(2f + focusAbove);
        var shots = new List<int>();
        int seen = 0;
        for (int f = 1; f <= 60 * 7; f++)
        {
            // half-way the character comes near: from then on every shot is made, on the same beat
            if (f == 60 * 3) focus.position = new Vector3(0f, 2f, 0f);
            level.Run();
            int n = Shown("Bullet").Length;
            if (n > seen) shots.Add(f);
            seen = n;
        }
        // every 2 s plus at most one frame from the start, whether the first shot was made or not
        Assert.Equal(made ? 3 : 2, shots.Count);
        // The beats fall near frames 120, 240 and 360, and the character arrives at frame 180,
        // between the first two. Out of sight the first beat passes without a bullet, so the first
        // one seen is that of the second beat, and two are counted instead of three.
        Assert.InRange(shots[0], made ? 120 : 240, made ? 122 : 244);
        // The last shot belongs to the third beat in all four cases, which shows that the
        // countdown ran on while nothing was made.
        Assert.InRange(shots[^1], 3 * 120, 3 * 122);
    }

    [Fact]
    public void A_mid_turret_out_of_sight_makes_no_shots_until_the_character_comes_near()
    {
        MidTurretScript? gun = null;
        level.Load(() =>
        {
            var go = new GameObject("MidTurret");
            go.transform.position = new Vector3(0f, 2f, 0f);
            gun = go.AddComponent<MidTurretScript>();
            gun.LeftMuzzle = new GameObject("L", go.transform).transform;
            gun.RightMuzzle = new GameObject("R", go.transform).transform;
            gun.LeftBullet = RoomBuilder.Bullet(3, left: true);
            gun.RightBullet = RoomBuilder.Bullet(3, left: false);
        });
        // One unit beyond Unseen, so neither side may make a bullet; coming to the turret's own
        // height then lets both fire within ten frames.
        var focus = FocusAt(2f + HazardRange.Unseen + 1f);
        level.Run(10);
        Assert.Empty(Shown("Bullet").Concat(Shown("LeftBullet")));
        focus.position = new Vector3(0f, 2f, 0f);
        level.Run(10);
        Assert.NotEmpty(Shown("Bullet"));
        Assert.NotEmpty(Shown("LeftBullet"));
    }
}
