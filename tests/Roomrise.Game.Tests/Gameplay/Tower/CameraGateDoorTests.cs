/*
 * Checks the camera follower on a bare stage, and the score gate and door with the real character
 * in a parsed room. Follower and Climb build these two stages inside Level.Load and hand back the
 * objects the tests steer. The camera tests move a target and compare positions after a known
 * number of physics steps. The gate and door tests send the character through by a jump or by
 * placing it, then read the score, the gate's collider and the door's animator.
 */
using System.Numerics;

namespace Roomrise.Game.Tests.Gameplay.Tower;

/// <summary>The camera follower, the score gates and the doors, with the real character climbing a real room.</summary>
public sealed class CameraGateDoorTests : IDisposable
{
    private readonly Level level = new();

    public void Dispose() => level.Dispose();

    private CameraScript Follower(Vector3 offset, out Transform target)
    {
        CameraScript? cam = null;
        Transform? t = null;
        level.Load(() =>
        {
            t = new GameObject("Target").transform;
            var go = new GameObject("Main Camera");
            go.AddComponent<Camera>();
            cam = go.AddComponent<CameraScript>();
            cam.offset = offset;
            cam.FollowTransform = t;
        });
        target = t!;
        // a new behaviour starts after the frame's physics steps: its first step is in the next frame
        level.Run();
        return cam!;
    }

    [Fact]
    public void The_camera_covers_forty_percent_of_the_way_each_physics_step()
    {
        var cam = Follower(new Vector3(0f, 3f, -10f), out var target);
        // The target moves only after Follower has run its frame, so the next frame holds the
        // camera's first step and the count starts at one.
        target.position = new Vector3(10f, 0f, 0f);
        level.Run();
        // target (10, 3, -10): 40 % of the way from (0, 0, 0)
        Assert.Equal(new Vector3(4f, 1.2f, -4f), cam.transform.position);
        level.Run();
        // The second step covers 40 % of what is left: 4 plus 0.4 times 6 makes 6.4.
        Assert.Equal(4f + 0.4f * 6f, cam.transform.position.X, 4);
        Assert.Equal(0f, cam.transform.rotation);
    }

    [Fact]
    public void The_lag_follows_the_physics_step_not_the_frame_rate()
    {
        var cam = Follower(Vector3.Zero, out var target);
        target.position = new Vector3(10f, 0f, 0f);
        level.Run(2, 1 / 30.0); // two physics steps a frame
        float slow = cam.transform.position.X;
        // The first level is closed before another opens, since engine objects are reached through
        // static members. Dispose runs again after the test, so Level has to accept a second call.
        level.Dispose();
        using var other = new Level();
        CameraScript? cam2 = null;
        Transform? t2 = null;
        other.Load(() =>
        {
            t2 = new GameObject("Target").transform;
            cam2 = new GameObject("Cam").AddComponent<CameraScript>();
            cam2.FollowTransform = t2;
        });
        other.Run();
        t2!.position = new Vector3(10f, 0f, 0f);
        other.Run(4);
        Assert.Equal(cam2!.transform.position.X, slow, 4);
        // Each step leaves 0.6 of the distance, so after four steps 0.1296 of it remains and the
        // camera stands at about 8.704. Two frames of two steps and four frames of one must agree.
        Assert.Equal(10f * (1 - MathF.Pow(0.6f, 4)), slow, 3);
    }

    [Fact]
    public void In_crazy_mode_the_camera_turns_thirty_degrees_a_second_and_keeps_following()
    {
        GameModeManager.CrazyModeActive = true;
        var cam = Follower(Vector3.Zero, out var target);
        target.position = new Vector3(0f, 5f, 0f);
        // Sixty frames make one second and so 30 degrees; by then the remaining distance to the
        // target is too small to show in two decimals.
        level.Run(60);
        Assert.Equal(30f, cam.transform.rotation, 2);
        Assert.Equal(5f, cam.transform.position.Y, 2);
        // With the time scale at 0 the turn must stop, which shows that it runs on game time and
        // not on frames.
        Time.timeScale = 0f;
        level.Run(30);
        Assert.Equal(30f, cam.transform.rotation, 2);
    }

    /// <summary>A real room at y = 0 with a floor below, a game manager for the score, and the character under its door gap.</summary>
    private (PlayerScript player, GameManager manager, GameObject room) Climb(string grid)
    {
        PlayerScript? player = null;
        GameManager? manager = null;
        GameObject? room = null;
        level.Load(() =>
        {
            manager = new GameObject("GameManager").AddComponent<GameManager>();
            LevelPieces.Floor(null, "Below", -4f, 4f, -2.5f, PhysicsLayers.Ground, Color.white, 0.5f);
            // Centred a quarter unit beyond the room's half width and a quarter unit thick to each
            // side, so the inner faces line up exactly with the room's edges.
            foreach (var x in new[] { -RoomBuilder.HalfWidth - 0.25f, RoomBuilder.HalfWidth + 0.25f })
                LevelPieces.Floor(null, "Wall", x - 0.25f, x + 0.25f, 8f, PhysicsLayers.Wall, Color.white, 12f).tag = Tags.Wall;
            // The text holds one room, so the first result is the one wanted. The side passed in
            // matches the grid, whose gap is in the right half, and the character starts at x 1.5
            // below it.
            var data = RoomFileParser.Parse("room G\n" + grid, "test", DoorSide.Right)[0];
            room = EngineObject.Instantiate(RoomBuilder.Build(data), Vector3.Zero, 0f);
            player = CharacterBuilder.Build(new Vector3(1.5f, -2.5f + Tuning.PlayerRadius + 0.01f, 0f));
        });
        return (player!, manager!, room!);
    }

    /// <summary>
    /// Five empty rows above a floor row, where # is solid and D marks the door gap.
    /// </summary>
    private const string OpenRoom =
        "|........|\n|........|\n|........|\n|........|\n|........|\n|####DDDD|\n";

    [Fact]
    public void Passing_the_gate_scores_once_asks_for_a_recolour_and_closes_the_door_behind()
    {
        var (player, manager, room) = Climb(OpenRoom);
        var gate = room.transform.Find("ScoreGate")!.GetComponent<BoxCollider2D>()!;
        var bar = room.transform.Find("Door/DoorBar")!.gameObject;
        Assert.False(bar.activeSelf);
        level.Run(10);
        level.TapNext();
        // The character's centre has to be more than its radius above the floor top, so the whole
        // circle is through the gap before the score is read.
        Assert.True(level.RunUntil(() => player.transform.position.Y > RoomBuilder.FloorTop + Tuning.PlayerRadius, 120), "the character came up through the gap");
        Assert.Equal(1, manager.Score);
        Assert.True(manager.crazymodeColorChange);
        // The gate switches its own collider off once passed, which is what keeps a second
        // crossing from scoring.
        Assert.False(gate.enabled);
        // Gives the door's closing animation time to show the bar; the score is read again to
        // catch a late second point.
        level.Run(40);
        Assert.True(bar.activeSelf, "the door shut");
        Assert.Equal(1, manager.Score);
        // it stands on the shut door or the floor: it does not fall back into the room below
        level.Run(120);
        Assert.True(player.transform.position.Y > RoomBuilder.FloorTop, $"fell back to {player.transform.position.Y}");
        Assert.True(player.gameObject.activeSelf);
    }

    [Fact]
    public void A_gate_passed_twice_scores_once()
    {
        var (player, manager, room) = Climb(OpenRoom);
        var gate = room.transform.Find("ScoreGate")!;
        var body = player.GetComponent<Rigidbody2D>()!;
        level.Run(5);
        for (int pass = 0; pass < 2; pass++)
        {
            // carried up through the gate from below, twice
            player.transform.position = new Vector3(gate.position.X, -1f, 0f);
            body.velocity = new Vector2(0f, 12f);
            level.Run(20);
        }
        Assert.Equal(1, manager.Score);
    }

    [Fact]
    public void A_gate_passed_while_invincible_still_scores()
    {
        var (player, manager, _) = Climb(OpenRoom);
        player.IsInvincible = true;
        level.Run(10);
        level.TapNext();
        level.Run(60);
        Assert.Equal(1, manager.Score);
    }

    [Fact]
    public void The_door_sends_close_door_on_every_entry()
    {
        var (player, _, room) = Climb(OpenRoom);
        var sensor = room.transform.Find("Door/DoorSensor")!;
        var door = sensor.GetComponent<DoorScript>()!;
        level.Run(2);
        // The sensor finds the animator on its parent by itself; nothing in the test assigns it.
        Assert.Same(room.transform.Find("Door")!.GetComponent<Animator>(), door.ParentAnim);
        var body = player.GetComponent<Rigidbody2D>()!;
        int entries = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            // Moving two units above the sensor for a few frames ends the contact, so the next
            // move counts as a new entry.
            player.transform.position = new Vector3(sensor.position.X, sensor.position.Y + 2f, 0f);
            body.velocity = Vector2.Zero;
            level.Run(3);
            // Puts another clip in place first. Otherwise the closing clip left from the first
            // pass would be counted again in the second even if no trigger had been sent.
            door.ParentAnim!.Play(new AnimationClip("idle"));
            player.transform.position = new Vector3(sensor.position.X, sensor.position.Y, 0f);
            level.Run(2);
            if (door.ParentAnim.currentClip?.name == DoorScript.CloseTrigger) entries++;
        }
        Assert.Equal(2, entries);
    }
}
