using System.Diagnostics;
using System.Globalization;

namespace Roomrise.Bench;

/// <summary>
/// The room checker over every template (the rooms benchmark): one JSON line per room (passable, difficulty as
/// the share of random tap schedules that fail, trials played, a tap schedule that gets through), then one
/// line per list and band with the mean difficulty. Exit code 1 when any room is impassable.
/// </summary>
public static class RoomsBench
{
    public static int Run(TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        int impassable = 0;
        using var checker = new RoomChecker();
        foreach (var (list, rooms) in new[] { ("right", RoomLibrary.RightRooms), ("left", RoomLibrary.LeftRooms) })
        {
            var bands = new List<double>[3] { new(), new(), new() };
            for (int i = 0; i < rooms.Count; i++)
            {
                var r = checker.Check(rooms[i], i);
                if (!r.Passable) impassable++;
                bands[RoomLibrary.Band(i)].Add(r.Difficulty);
                var taps = r.Witness is null ? "null" : "[" + string.Join(",", r.Witness) + "]";
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{{\"bench\":\"rooms\",\"list\":\"{list}\",\"index\":{i},\"name\":\"{r.Name}\",\"passable\":{(r.Passable ? "true" : "false")},\"difficulty\":{r.Difficulty:0.000},\"trials\":{r.Trials},\"taps\":{taps}}}"));
            }
            for (int b = 0; b < 3; b++)
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{{\"bench\":\"rooms\",\"list\":\"{list}\",\"band\":{b},\"rooms\":{bands[b].Count},\"mean_difficulty\":{bands[b].Average():0.000}}}"));
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"rooms\",\"impassable\":{impassable},\"seconds\":{clock.Elapsed.TotalSeconds:0.0}}}"));
        return impassable == 0 ? 0 : 1;
    }
}
