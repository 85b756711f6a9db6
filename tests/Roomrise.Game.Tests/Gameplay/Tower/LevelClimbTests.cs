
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
}
