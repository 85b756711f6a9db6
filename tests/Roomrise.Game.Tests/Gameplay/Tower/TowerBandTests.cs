/*
 * Checks that rooms put to sleep by TowerBand wake in the state they would have reached by
 * running. Most tests build a small level from Works, a fixed set of parts hung under a parent,
 * and move a focus transform up and down to decide which rooms sleep. The catch-up test compares a
 * room with a twin that belongs to no TowerRoom and so keeps running. The last test uses the real
 * level scene and steers the band through the camera's follow target. Time scale, crazy mode and
 * HazardRange.Focus are static state the tests set.
 */
using System.Numerics;

namespace Roomrise.Game.Tests.Gameplay.Tower;

/// <summary>
/// The tower's awake band: rooms far from the character sleep and, woken, are what they would have been had
/// they run all along; the band follows the character up and down.
/// </summary>
public sealed class TowerBandTests : IDisposable
{
    private readonly Level level = new();

    public void Dispose()
    {
        // The time scale is static and one test sets it to 0, so it is put back even when an
        // assertion fails while time is frozen.
        Time.timeScale = 1f;
        level.Dispose();
    }

    /// <summary>A blade, a turret and a belt under <paramref name="parent"/>, laid out the same whatever the parent.</summary>
    private sealed class Works
    {
        public MovingEnemyScript Blade = null!;
        public TurretScript Gun = null!;
        public ConveyorStripes Belt = null!;
        public SpriteRenderer Spike = null!;
        public BoxCollider2D Floor = null!;

        /// <summary>
        /// Positions are local to the parent, so two parents at the same place get parts with equal
        /// world positions, which the exact comparisons in AssertSame depend on.
        /// </summary>
        public static Works Under(Transform parent)
        {
            var w = new Works();
            var blade = new GameObject("Blade", parent);
            blade.transform.localPosition = new Vector3(-2f, 0.5f, 0f);
            w.Blade = blade.AddComponent<MovingEnemyScript>();
            w.Blade.MoveSpeed = 1.7f;
            w.Blade.Rotationspeed = 123f;
            w.Blade.BladeSprite = new GameObject("BladeSprite", blade.transform).transform;
            w.Blade.MidLine = blade.AddComponent<LineRenderer>();
            // The path points hang under the parent and not under the blade; as the blade's
            // children they would move along with it. The first point is the blade's own starting
            // position.
            foreach (var at in new[] { new Vector2(-2f, 0.5f), new Vector2(2.3f, 0.5f), new Vector2(0.1f, 2.6f) })
            {
                var point = new GameObject("Point", parent);
                point.transform.localPosition = new Vector3(at, 0f);
                w.Blade.PathArray.Add(point.transform);
            }
            var gun = new GameObject("Turret", parent);
            gun.transform.localPosition = new Vector3(3f, 1f, 0f);
            w.Gun = gun.AddComponent<TurretScript>();
            w.Gun.ShootSpeed = 2;
            w.Gun.Muzzle = new GameObject("Muzzle", gun.transform).transform;
            w.Gun.Bullet = RoomBuilder.Bullet(3, left: false);
            var belt = new GameObject("Belt", parent);
            belt.AddComponent<SpriteRenderer>().sprite = GameArt.Conveyor(true, 0);
            w.Belt = belt.AddComponent<ConveyorStripes>();
            // The spike shares the obstacle tag with other hazards, which is why the bullet count
            // further down also filters by name.
            var spike = new GameObject("Spike", parent) { tag = Tags.Obstacle };
            w.Spike = spike.AddComponent<SpriteRenderer>();
            spike.AddComponent<HazardColour>();
            var floor = new GameObject("Floor", parent);
            w.Floor = floor.AddComponent<BoxCollider2D>();
            return w;
        }
    }

    private Transform focus = null!;

    /// <summary>A band, one room at height <paramref name="y"/> and the same works beside it in no room (they always run).</summary>
    private (Works room, Works twin, TowerRoom tower) OneRoom(float y, float focusAt)
    {
        // These are filled inside the Load callback, which has run by the time Load returns, hence
        // the null-forgiving return.
        Works? inRoom = null, twin = null;
        TowerRoom? tower = null;
        level.Load(() =>
        {
            new GameObject("Band").AddComponent<TowerBand>();
            var room = new GameObject("Room");
            room.transform.position = new Vector3(0f, y, 0f);
            tower = room.AddComponent<TowerRoom>();
            inRoom = Works.Under(room.transform);
            // The twin stands at the same position as the room but gets no TowerRoom, so the band
            // has nothing to put to sleep there.
            var plain = new GameObject("Plain");
            plain.transform.position = new Vector3(0f, y, 0f);
            twin = Works.Under(plain.transform);
        });
        // The focus is made and placed before the first frame runs, so the band's first look
        // already finds it at focusAt.
        focus = new GameObject("Focus").transform;
        focus.position = new Vector3(0f, focusAt, 0f);
        HazardRange.Focus = focus;
        return (inRoom!, twin!, tower!);
    }

    /// <summary>
    /// Positions, rotations and countdowns are compared without tolerance: a catch-up that is only
    /// close would drift or fire on another frame later.
    /// </summary>
    private static void AssertSame(Works a, Works b, string when)
    {
        Assert.True(a.Blade.transform.position == b.Blade.transform.position, $"{when}: the blade at {a.Blade.transform.position}, not {b.Blade.transform.position}");
        Assert.Equal(b.Blade.CurrentPathIndex, a.Blade.CurrentPathIndex);
        Assert.True(a.Blade.BladeSprite!.localRotation == b.Blade.BladeSprite!.localRotation, $"{when}: the blade turned to {a.Blade.BladeSprite.localRotation}, not {b.Blade.BladeSprite.localRotation}");
        Assert.True(a.Gun.shootTime == b.Gun.shootTime, $"{when}: the turret's countdown at {a.Gun.shootTime}, not {b.Gun.shootTime}");
        Assert.Equal(b.Belt.frame, a.Belt.frame);
        Assert.Same(b.Belt.GetComponent<SpriteRenderer>()!.sprite, a.Belt.GetComponent<SpriteRenderer>()!.sprite);
    }

    [Theory]
    // frames asleep, of which frozen (time scale 0) in the middle
    [InlineData(1, 0)]
    [InlineData(59, 0)]
    [InlineData(121, 0)]
    [InlineData(600, 0)]
    [InlineData(3601, 0)]
    [InlineData(900, 200)]
    public void A_room_asleep_far_away_is_woken_where_and_on_the_beat_it_would_have_been(int asleep, int frozen)
    {
        const float y = 30f;
        // The focus starts 20 units beyond the working reach above the room's base, so the room is
        // asleep after the first frame.
        var (room, twin, _) = OneRoom(y, y + TowerBand.WorkReach + 20f);
        level.Run();
        Assert.True(room.Gun.sleeping && room.Blade.sleeping && room.Belt.sleeping, "far away, the room sleeps");
        Assert.False(twin.Gun.sleeping);
        // The frozen frames sit in the middle of the sleep. For 900 asleep and 200 frozen: 350
        // running, 200 frozen, then 900 - 350 - 200 = 350 running. An odd count leaves the extra
        // frame for the last part: 59 gives 29 and 30.
        int before = (asleep - frozen) / 2;
        level.Run(before);
        // The twin does not advance while the time scale is 0, so a catch-up that counted these
        // frames would put the room ahead of it.
        Time.timeScale = 0f;
        level.Run(frozen);
        Time.timeScale = 1f;
        level.Run(asleep - before - frozen);
        Assert.NotEqual(twin.Blade.transform.position, room.Blade.transform.position); // it did not move meanwhile
        focus.position = new Vector3(0f, y, 0f);
        // A single frame must both wake the room and bring it level with the twin, which also
        // advances during that frame.
        level.Run();
        Assert.False(room.Gun.sleeping || room.Blade.sleeping || room.Belt.sleeping, "near, the room works");
        AssertSame(room, twin, "woken");
        // and from then on they go on as one, shots included: both turrets fire on the same frames
        int Bullets() => GameObject.FindGameObjectsWithTag(Tags.Obstacle).Count(o => o.name == "Bullet");
        // Each entry is how far the bullet count rose in one frame. Two turrets firing together
        // give 2; if they were a frame apart, the list would hold 1s.
        var volleys = new List<int>();
        int seen = Bullets();
        for (int f = 0; f < 300; f++)
        {
            level.Run();
            AssertSame(room, twin, $"frame {f} after waking");
            int now = Bullets();
            if (now > seen) volleys.Add(now - seen);
            seen = now;
        }
        // 300 frames are about 5 seconds, enough for two shots at a 2 second interval wherever the
        // countdown stood on waking.
        Assert.True(volleys.Count >= 2, $"the turrets fire every 2 s ({volleys.Count} volleys)");
        Assert.All(volleys, v => Assert.Equal(2, v));
    }

    [Fact]
    public void The_band_follows_the_character_up_and_down_the_tower()
    {
        // Forty rooms 9 units apart, with bases from 0 to 351, so the heights visited below leave
        // some rooms in reach and others out of it.
        var rooms = new List<(TowerRoom room, Works works)>();
        level.Load(() =>
        {
            new GameObject("Band").AddComponent<TowerBand>();
            for (int i = 0; i < 40; i++)
            {
                var go = new GameObject("Room" + i);
                go.transform.position = new Vector3(0f, i * 9f, 0f);
                rooms.Add((go.AddComponent<TowerRoom>(), Works.Under(go.transform)));
            }
        });
        focus = new GameObject("Focus").transform;
        HazardRange.Focus = focus;
        // Works out from the heights alone which rooms should be awake and compares each one, so a
        // room left awake behind the character fails as well as one woken late.
        void Check(float at)
        {
            foreach (var (room, works) in rooms)
            {
                float y = room.transform.position.Y;
                // a room is within reach when any of its height is
                bool works_ = y + SpawnerScript.RoomHeight >= at - TowerBand.WorkReach && y <= at + TowerBand.WorkReach;
                // Colliders follow their own reach, TouchReach, so a room's floor is checked
                // separately from its turret and blade.
                bool touches = y + SpawnerScript.RoomHeight >= at - TowerBand.TouchReach && y <= at + TowerBand.TouchReach;
                Assert.True(works.Gun.sleeping == !works_, $"room at {y} with the character at {at}: {(works_ ? "working" : "asleep")} expected");
                Assert.True(works.Blade.sleeping == !works_);
                Assert.True(works.Floor.sleeping == !touches, $"room at {y} with the character at {at}: colliders {(touches ? "awake" : "asleep")} expected");
            }
        }
        // climbing a room a frame, then falling back twice as fast, then a jump far down
        for (float at = 0f; at <= 300f; at += 3f)
        {
            focus.position = new Vector3(0f, at, 0f);
            level.Run();
            Check(at);
        }
        for (float at = 300f; at >= 60f; at -= 6f)
        {
            focus.position = new Vector3(0f, at, 0f);
            level.Run();
            Check(at);
        }
        // The loop above ends at 60, so this moves the focus 280 units up in one frame. The rooms
        // in between are skipped, and those around 60 must still be put to sleep.
        focus.position = new Vector3(0f, 340f, 0f);
        level.Run();
        Check(340f);
        // without a character to follow, every room works
        HazardRange.Focus = null;
        level.Run();
        Assert.All(rooms, r => Assert.False(r.works.Gun.sleeping || r.works.Floor.sleeping));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hazard_recoloured_while_its_room_sleeps_takes_the_hazard_colour_of_the_moment_as_it_wakes(bool crazy)
    {
        GameModeManager.CrazyModeActive = crazy;
        level.Settings.SetInt(PlayerPrefsConstants.CURRENT_PALETTE, 3);
        var (room, twin, _) = OneRoom(30f, 30f + TowerBand.WorkReach + 20f);
        level.Run(2);
        Assert.True(room.Gun.sleeping);
        // Red marks the spike: as long as it stays, nothing has recoloured the sleeping room.
        room.Spike.color = Color.red;
        // The palette changes from 3 to 7 during the sleep, so waking with the colour of palette 3
        // would fail too.
        level.Settings.SetInt(PlayerPrefsConstants.CURRENT_PALETTE, 7);
        level.Run(5);
        Assert.Equal(Color.red, room.Spike.color); // asleep, nobody looks at it
        focus.position = new Vector3(0f, 30f, 0f);
        // One frame after the focus arrives, the spike must already have its new colour.
        level.Run();
        // in crazy mode too: with no level's random palette yet, that is the palette's
        Assert.Equal(PaletteTable.Get(7).ObstacleColor, room.Spike.color);
    }

    [Fact]
    public void In_the_level_a_crazy_mode_change_reaches_the_sleeping_rooms_and_they_wake_in_its_colours()
    {
        GameModeManager.CrazyModeActive = true;
        level.Load(GameScene.Build);
        level.Run(20); // the first rooms are made
        // the camera follows something far above the tower: every room sleeps
        var far = new GameObject("FarAway").transform;
        far.position = new Vector3(0f, 500f, 0f);
        var follow = Camera.main!.GetComponent<CameraScript>()!;
        var character = follow.FollowTransform;
        // Only the follow target changes here; HazardRange.Focus is not set by hand as in the
        // other tests.
        follow.FollowTransform = far;
        level.Run(2);
        // Root objects without a TowerRoom give null, and OfType drops them.
        var rooms = level.Engine.RootObjects().Select(g => g.GetComponent<TowerRoom>()).OfType<TowerRoom>().ToList();
        Assert.True(rooms.Count >= 10, $"the first rooms are there ({rooms.Count})");
        Assert.All(rooms, r => Assert.False(r.Working));
        var manager = GameManager.Instance!;
        manager.crazymodeColorChange = true;
        level.Run();
        // The new palette is found by matching the background's colour. Single throws if no
        // palette matches or if two share that background, so the index is never ambiguous.
        int index = Enumerable.Range(0, PaletteTable.Count).Single(n => PaletteTable.Get(n).BackgroundColor == manager.Background!.GetComponent<SpriteRenderer>()!.color);
        var colour = PaletteTable.Get(index).ObstacleColor;
        // Objects without a SpriteRenderer have no colour to compare and are left out.
        void AllIn(string tag) => Assert.All(GameObject.FindGameObjectsWithTag(tag).Where(o => o.GetComponent<SpriteRenderer>() is not null),
            o => Assert.Equal(colour, o.GetComponent<SpriteRenderer>()!.color));
        // Checked while the rooms still sleep: the colour change has to reach them directly, not
        // wait for them to wake.
        AllIn(Tags.Obstacle);
        AllIn(Tags.Structure);
        // back to the character: the rooms wake as they were coloured
        follow.FollowTransform = character;
        level.Run(2);
        // At least one room must be working again, or the colour checks below would only repeat
        // those made on sleeping rooms.
        Assert.Contains(rooms, r => r.Working);
        AllIn(Tags.Obstacle);
        AllIn(Tags.Structure);
    }
}
