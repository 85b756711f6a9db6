using System.Numerics;

namespace Roomrise.Game.Gameplay.Tower;

/// <summary>
/// The foot of the tower: the start floor the character stands on (the level's tall side walls stand
/// beside it and every room) and the spawner that stacks the rooms above it. The start floor's top is y = 0; the first room's floor is at y = 3.
/// </summary>
public static class TowerStart
{
    /// <summary>Height of the first room; 3 is not a multiple of 6, so the climb starts with a left-door room.</summary>
    public const float FirstRoomY = 3f;

    public static GameObject BuildStartFloor(Color color)
    {
        var root = new GameObject("StartFloor");
        float hw = RoomBuilder.HalfWidth;
        RoomBuilder.Solid(root.transform, "Floor", new Vector2(0f, -0.25f), new Vector2(2 * hw, 0.5f), Tags.Structure, PhysicsLayers.Ground, color, GameArt.Square);
        return root;
    }

    /// <summary>The spawner with both lists of room templates, creating its first room at <paramref name="firstY"/>, and the tower's <see cref="TowerBand"/>.</summary>
    public static SpawnerScript BuildSpawner(float firstY = FirstRoomY)
    {
        var go = new GameObject("Spawner");
        var spawner = go.AddComponent<SpawnerScript>();
        // what keeps the tower's far rooms asleep: on the spawner's object, working while the spawner is off too; the
        // rooms' doors shut behind the character, so the rooms far below it can go
        go.AddComponent<TowerBand>().ReleasesFarBelow = true;
        spawner.RDRoomPrefab = RoomLibrary.RightTemplates;
        spawner.LDRoomPrefab = RoomLibrary.LeftTemplates;
        spawner.yIncrement = firstY;
        spawner.SpawnTime = 0f;
        spawner.RoomCounter = 0;
        spawner.totalRooms = 0;
        return spawner;
    }
}
