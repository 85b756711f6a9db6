namespace Roomrise.Game.Tests.Gameplay.Tower;

/// <summary>
/// Every room template is passable in the real simulation, and the difficulty (the share of random tap
/// schedules that fail) rises from the gentle band to the hardest.
/// </summary>
public sealed class RoomCheckerTests : IClassFixture<RoomCheckRun>
{
    private readonly RoomCheckRun run;

    public RoomCheckerTests(RoomCheckRun run) => this.run = run;

    /// <summary>
    /// The pairs match the keys of the shared results, so each template of either list is reported
    /// as a case of its own.
    /// </summary>
    public static TheoryData<DoorSide, int> EveryRoom()
    {
        var data = new TheoryData<DoorSide, int>();
        for (int i = 0; i < RoomLibrary.RightRooms.Count; i++) data.Add(DoorSide.Right, i);
        for (int i = 0; i < RoomLibrary.LeftRooms.Count; i++) data.Add(DoorSide.Left, i);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryRoom))]
    public void The_room_is_passable(DoorSide door, int index)
    {
        var r = run.Results[(door, index)];
        Assert.True(r.Passable, $"{r.Name} ({door} {index}): no tap schedule of {r.Trials} got the character through");
        // The witness is a tap schedule that got through, so a passable verdict has to come with
        // one.
        Assert.NotNull(r.Witness);
        Assert.InRange(r.Difficulty, 0.0, 1.0);
    }

    /// <summary>
    /// No room keeps the character alive in one place for good: a run caught so (on a conveyor pushing it into a
    /// wall under a low platform, or turning back and forth on top of a wide wall) never ends, and its player can
    /// only quit.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryRoom))]
    public void The_room_has_no_pocket_that_holds_the_character(DoorSide door, int index)
    {
        var r = run.Results[(door, index)];
        Assert.True(r.Held == 0, $"{r.Name} ({door} {index}): {r.Held} of {r.Samples} random schedules left the character held in one place");
    }

    [Theory]
    [InlineData(DoorSide.Right)]
    [InlineData(DoorSide.Left)]
    public void Difficulty_rises_from_the_gentle_band_to_the_hardest(DoorSide door)
    {
        var bands = run.Results.Where(kv => kv.Key.door == door)
            .GroupBy(kv => RoomLibrary.Band(kv.Key.index))
            .OrderBy(g => g.Key)
            .Select(g => g.Average(kv => kv.Value.Difficulty))
            .ToArray();
        // Checked first because the next line indexes three bands; an empty band would be missing
        // from the groups.
        Assert.Equal(3, bands.Length);
        Assert.True(bands[0] < bands[1] && bands[1] < bands[2], $"band difficulties {string.Join(", ", bands)}");
    }

    [Fact]
    public void A_schedule_that_got_through_gets_through_again()
    {
        var r = run.Results[(DoorSide.Left, 50)];
        using var checker = new RoomChecker();
        // The result is dropped on purpose: Trial takes only a schedule, and this call gives the
        // new checker the room to run it in.
        checker.Check(RoomLibrary.LeftRooms[50], 50);
        Assert.True(checker.Trial(r.Witness!).passed);
    }

    [Fact]
    public void A_room_walled_across_is_found_impassable()
    {
        // The W in the fourth column runs through all six rows, so the left part has no way to the
        // gap in columns 6 to 8.
        const string walled =
            "room Walled\n" +
            "|...W....|\n" +
            "|...W....|\n" +
            "|...W....|\n" +
            "|...W....|\n" +
            "|...W....|\n" +
            "|###W#DDD|\n";
        var room = RoomFileParser.Parse(walled, "test", DoorSide.Right)[0];
        using var checker = new RoomChecker { RandomSamples = 16, SearchBudget = 150 };
        var r = checker.Check(room, 0);
        Assert.False(r.Passable);
        Assert.Null(r.Witness);
        Assert.Equal(1.0, r.Difficulty);
        // With no schedule getting through, both budgets are used up: 16 random samples and 150
        // search steps make 166 trials. Difficulty is 1.0 because all 16 samples failed.
        Assert.Equal(16 + 150, r.Trials);
    }

    [Fact]
    public void A_room_with_its_way_out_open_is_found_passable_by_most_schedules()
    {
        const string open =
            "room Open\n" +
            "|........|\n|........|\n|........|\n|........|\n|........|\n" +
            "|###DDDDD|\n";
        var room = RoomFileParser.Parse(open, "test", DoorSide.Right)[0];
        using var checker = new RoomChecker();
        var r = checker.Check(room, 0);
        Assert.True(r.Passable);
        Assert.True(r.Difficulty < 0.6, $"difficulty {r.Difficulty}");
    }
}
