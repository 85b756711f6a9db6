using System.Numerics;

namespace Roomrise.Game.Tests.Gameplay.Tower;

/// <summary>
/// A long climb in the real level holds the rooms around the character, not every room it passed: those far below
/// are released with what was made for them, and the physics world keeps only their shapes.
/// </summary>
public sealed class TowerReleaseTests : IDisposable
{
    private readonly Level level = new();

    public void Dispose() => level.Dispose();

    [Fact]
    public void A_long_climb_releases_the_rooms_far_below_and_keeps_every_room_near_the_character()
    {
        level.Load(GameScene.Build);
        level.Run(130);
        var player = EngineObject.FindObjectOfType<PlayerScript>()!;
        var band = TowerBand.Instance!;
        var physics = level.Engine.GetSystem<PhysicsWorld2D>();
        float y = TowerStart.FirstRoomY;
        var held = new List<int>();
        var colliders = new List<int>();
        for (int room = 0; room < 60; room++)
        {
            // lifted onto the next room's floor, invincible, the score held so the spawner keeps building
            y += SpawnerScript.RoomHeight;
            for (int f = 0; f < 190; f++)
            {
                player.IsInvincible = true;
                if (!player.gameObject.activeSelf) player.gameObject.SetActive(true);
                if (f == 0) player.transform.position = new Vector3(0f, y + RoomBuilder.FloorTop + Tuning.PlayerRadius + 0.05f, 0f);
                GameManager.Instance!.Score = 5;
                level.Run();
            }
            held.Add(band.RoomCount);
            colliders.Add(physics.ColliderCount);
        }
        var rooms = level.Engine.RootObjects().Select(g => g.GetComponent<TowerRoom>()).OfType<TowerRoom>().OrderBy(r => r.Bottom).ToList();
        var spawner = EngineObject.FindObjectOfType<SpawnerScript>()!;
        Assert.True(spawner.totalRooms >= 60, $"the tower grew ({spawner.totalRooms} rooms built)");
        Assert.True(band.ReleasedCount >= 20, $"rooms released: {band.ReleasedCount}");
        Assert.Equal(rooms.Count, band.RoomCount);
        // none far below is held, every one near is, one on top of the other from there up
        float peak = player.transform.position.Y;
        Assert.All(rooms, r => Assert.True(r.Top >= peak - TowerBand.ReleaseReach - SpawnerScript.RoomHeight, $"a room at {r.Bottom} is held with the character at {peak}"));
        Assert.True(rooms[0].Bottom <= peak - TowerBand.ReleaseReach + SpawnerScript.RoomHeight, $"the lowest held room ({rooms[0].Bottom}) is near the release line");
        for (int i = 1; i < rooms.Count; i++) Assert.Equal(rooms[i - 1].Bottom + SpawnerScript.RoomHeight, rooms[i].Bottom);
        // what the climb holds stops growing once the release starts: the last rooms climbed hold no more than
        // the ten before them did
        Assert.True(held.Skip(35).Max() <= held.Skip(25).Take(10).Max() + 1, $"rooms held: {string.Join(" ", held)}");
        Assert.True(colliders.Skip(35).Max() <= colliders.Skip(25).Take(10).Max() + 20, $"colliders: {string.Join(" ", colliders)}");
        // each released room leaves its one shared body in the physics world, and a star not taken one of its own
        Assert.InRange(physics.LeftBodyCount, band.ReleasedCount, 2 * band.ReleasedCount);
        // the stars made for released rooms went with them
        Assert.All(GameObject.FindGameObjectsWithTag(Tags.Star), s => Assert.True(s.transform.position.Y >= peak - TowerBand.ReleaseReach - SpawnerScript.RoomHeight));
    }
}
