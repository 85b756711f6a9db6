
namespace Roomrise.Game.Tests.Gameplay.Tower;

/// <summary>The real level scene: the start floor, the spawner stacking rooms above it, the camera following.</summary>
public sealed class LevelClimbTests : IDisposable
{
    private readonly Level level = new();

    public void Dispose() => level.Dispose();

    [Fact]
    public void The_level_builds_its_first_batch_above_the_start_floor_and_the_camera_shows_four_to_five_rooms()
    {
        level.Load(GameScene.Build);
        level.Run(12);
        var rooms = level.Engine.RootObjects().Where(g => g.transform.Find("ScoreGate") is not null)
            .OrderBy(g => g.transform.position.Y).ToList();
        Assert.Equal(11, rooms.Count);
        for (int i = 0; i < rooms.Count; i++)
        {
            float y = TowerStart.FirstRoomY + 3f * i;
            Assert.Equal(y, rooms[i].transform.position.Y);
            // right-door rooms on the multiples of 6, the first one (at 3) a left-door room
            var names = y % 6f == 0f ? RoomLibrary.RightRooms : RoomLibrary.LeftRooms;
            // the first 7 rooms from the gentle band, the next from templates 0 to 46
            Assert.Contains(names.Take(i < 7 ? RoomLibrary.GentleCount : RoomLibrary.HardFrom), r => r.Name == rooms[i].name);
        }
        var cam = Camera.main!;
        float rows = 2f * cam.orthographicSize / RoomBuilder.Height;
        Assert.InRange(rows, 4f, 5f);
        var player = EngineObject.FindObjectOfType<PlayerScript>()!;
        level.Run(60);
        var follow = cam.GetComponent<CameraScript>()!;
        Assert.Same(player.transform, follow.FollowTransform);
        // a fraction of a unit behind the running character
        Assert.InRange(cam.transform.position.X - player.transform.position.X - follow.offset.X, -0.5f, 0.5f);
        Assert.InRange(cam.transform.position.Y - player.transform.position.Y - follow.offset.Y, -0.5f, 0.5f);
    }

    /// <summary>Crazy mode or not, and a tap every so many frames after the first two seconds (0: none).</summary>
    public static TheoryData<bool, int> Climbs => new()
    {
        { false, 0 },   // no taps at all: wall to wall on the start floor
        { false, 37 },  // a tap every 37 frames: up the rooms, over conveyors, into hazards
        { true, 37 },   // the same in crazy mode, the view turning
    };

    [Theory]
    [MemberData(nameof(Climbs))]
    public void Both_side_walls_stay_in_view_wherever_the_character_runs(bool crazy, int tapEvery)
    {
        GameModeManager.CrazyModeActive = crazy;
        level.Load(GameScene.Build);
        const int width = 540, height = 960;
        // the inner faces of the level's solid side walls, as built
        static float Inner(string wall, float outward)
        {
            var body = GameObject.Find(wall)!;
            return body.transform.position.X - outward * body.GetComponent<BoxCollider2D>()!.size.X / 2f;
        }
        float right = Inner("RWallBody", 1f), left = Inner("LWallBody", -1f);
        var cam = Camera.main!;
        var player = EngineObject.FindObjectOfType<PlayerScript>()!;
        float nearest = float.MaxValue, farthest = float.MinValue;
        for (int f = 1; f <= 1500; f++)
        {
            if (tapEvery > 0 && f > 120 && f % tapEvery == 0) level.TapNext();
            level.Run();
            var at = player.transform.position;
            nearest = MathF.Min(nearest, at.X);
            farthest = MathF.Max(farthest, at.X);
            // the view in a 540 x 960 window, turned or not: a wall's inner face is a vertical line, and a line
            // crosses the (turned) view rectangle exactly when it lies within the rectangle's sideways reach
            cam.View(width / (float)height).Aabb(out var min, out var max);
            foreach (var (name, x) in new[] { ("left", left), ("right", right) })
                Assert.True(x >= min.X && x <= max.X,
                    $"frame {f}: the {name} wall's inner face (x = {x}) is outside the view ({min.X:0.00} to {max.X:0.00}; camera at {cam.transform.position.X:0.00}, turned {cam.transform.rotation:0})");
            // the camera keeps to the character's height: what the walls stand beside is the room the character is in
            Assert.InRange(at.Y, min.Y, max.Y);
        }
        // the run went against both walls
        Assert.InRange(nearest, left, left + Tuning.PlayerRadius + 0.05f);
        Assert.InRange(farthest, right - Tuning.PlayerRadius - 0.05f, right);
    }
}
