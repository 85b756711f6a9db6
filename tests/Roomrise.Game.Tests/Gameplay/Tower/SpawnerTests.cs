using System.Numerics;

namespace Roomrise.Game.Tests.Gameplay.Tower;

/// <summary>
/// The spawner in a small level: a game manager for the score and stand-in templates that name the list
/// and number they came from, so every room created can be traced back to its template.
/// </summary>
public sealed class SpawnerTests : IDisposable
{
    private readonly Level level = new();
    private SpawnerScript spawner = null!;
    private GameManager manager = null!;

    public void Dispose() => level.Dispose();

    private static List<Template> Templates(string list, int count) =>
        Enumerable.Range(0, count).Select(i => new Template($"{list}{i}", go => go.tag = "Untagged")).ToList();

    private void Start(float yIncrement = 0f, int templates = 60)
    {
        level.Load(() =>
        {
            manager = new GameObject("GameManager").AddComponent<GameManager>();
            spawner = new GameObject("Spawner").AddComponent<SpawnerScript>();
            spawner.RDRoomPrefab = Templates("R", templates);
            spawner.LDRoomPrefab = Templates("L", templates);
            spawner.yIncrement = yIncrement;
        });
    }

    /// <summary>The rooms created so far, lowest first: (list, template number, height).</summary>
    private List<(char list, int index, float y)> Rooms()
    {
        var rooms = new List<(char, int, float)>();
        foreach (var go in level.Engine.RootObjects())
        {
            var n = go.name;
            if (n.Length < 2 || (n[0] != 'R' && n[0] != 'L') || !char.IsDigit(n[1])) continue;
            rooms.Add((n[0], int.Parse(n[1..]), go.transform.position.Y));
        }
        return rooms.OrderBy(r => r.Item3).ToList();
    }

    [Fact]
    public void The_first_batch_is_eleven_rooms_on_consecutive_frames_three_units_apart()
    {
        Start();
        var counts = new List<int>();
        for (int f = 0; f < 13; f++) { level.Run(); counts.Add(Rooms().Count); }
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 11, 11 }, counts);
        Assert.Equal(Enumerable.Range(0, 11).Select(i => i * 3f), Rooms().Select(r => r.y));
        // a run that never reaches 5 keeps its first 11 rooms
        manager.Score = 4;
        level.RunSeconds(20);
        Assert.Equal(11, Rooms().Count);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(6, false)]
    [InlineData(7, false)]
    [InlineData(8, false)]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void A_new_batch_starts_on_a_positive_multiple_of_five(int score, bool batch)
    {
        Start();
        level.RunSeconds(3);
        Assert.Equal(11, Rooms().Count);
        manager.Score = score;
        level.Run(2);
        // the next room is passed: a score still standing on the multiple would start batch after batch
        if (batch) manager.Score = score + 1;
        level.RunSeconds(40);
        Assert.Equal(batch ? 22 : 11, Rooms().Count);
    }

    [Fact]
    public void A_batch_after_the_first_paces_its_rooms_three_seconds_apart()
    {
        Start();
        level.RunSeconds(3);
        // the countdown has fallen far below 0 while it waited: rooms come frame after frame until it is back above 0
        level.RunSeconds(10);
        manager.Score = 5;
        level.Run();
        Assert.Equal(11, Rooms().Count); // the batch begins at the end of this frame
        manager.Score = 6;
        float waited = -spawner.SpawnTime;
        Assert.True(waited > 12f, $"countdown {spawner.SpawnTime}");
        int before;
        do { before = Rooms().Count; level.Run(); } while (Rooms().Count == before + 1);
        // 3 s a room until the countdown is above 0 again
        int afterBurst = Rooms().Count;
        Assert.Equal(11 + (int)MathF.Floor(waited / 3f) + 1, afterBurst);
        // then one room each time the countdown runs out: 3 s apart
        int FramesToNextRoom()
        {
            int count = Rooms().Count, frames = 0;
            while (Rooms().Count == count && frames < 1000) { level.Run(); frames++; }
            return frames;
        }
        FramesToNextRoom();
        Assert.InRange(FramesToNextRoom(), 180, 181);
        Assert.InRange(FramesToNextRoom(), 180, 181);
    }

    [Theory]
    [InlineData(0f, 'R')]
    [InlineData(6f, 'R')]
    [InlineData(3f, 'L')]
    [InlineData(-3f, 'L')]
    public void Right_and_left_door_rooms_alternate_by_height(float start, char first)
    {
        Start(start);
        level.Run(11);
        var lists = Rooms().Select(r => r.list).ToArray();
        for (int i = 0; i < lists.Length; i++)
            Assert.Equal(i % 2 == 0 ? first : (first == 'R' ? 'L' : 'R'), lists[i]);
        Assert.All(Rooms(), r => Assert.Equal(r.list == 'R', r.y % 6f == 0f));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(4.5f)]
    [InlineData(0.1f)]
    public void A_start_height_off_the_multiples_of_three_gives_only_left_door_rooms(float start)
    {
        Start(start);
        level.Run(11);
        Assert.Equal(11, Rooms().Count);
        Assert.All(Rooms(), r => Assert.Equal('L', r.list));
    }

    [Fact]
    public void Templates_widen_with_the_tower_and_the_gentle_ones_stop_after_the_twentieth_room()
    {
        Start(templates: 60);
        // batches of 11 until well past the 21st room: the score stands on 5 so each batch follows the last
        manager.Score = 5;
        level.RunSeconds(200);
        var rooms = Rooms();
        Assert.True(rooms.Count >= 60, $"only {rooms.Count} rooms");
        for (int i = 0; i < rooms.Count; i++)
        {
            var (_, index, _) = rooms[i];
            int number = i + 1;
            if (number <= 7) Assert.InRange(index, 0, 10);
            else if (number <= 20) Assert.InRange(index, 0, 46);
            else Assert.InRange(index, 11, 59);
        }
        // the last band reaches the end of each list
        Assert.Contains(rooms.Skip(20), r => r.index > 46);
    }

    [Fact]
    public void Rooms_take_the_spawner_rotation_and_no_parent()
    {
        Start();
        spawner.transform.rotation = 90f;
        level.Run(2);
        var first = level.Engine.RootObjects().First(g => g.name == "R" + Rooms()[0].index);
        Assert.Null(first.transform.parent);
        Assert.Equal(90f, first.transform.rotation);
        Assert.Equal(Vector3.Zero, first.transform.position);
    }
}
