using DuckDB.NET.Data;
using Roomrise.Game.Gameplay.Tower.Rooms;
using Roomrise.RoomTools;

namespace Roomrise.Report;

/// <summary>
/// The room checker's figure for the rooms the runs entered: the share of random tap schedules that fail in the
/// template (its difficulty), played in the real simulation on this build's room files, the same figures the
/// rooms benchmark prints. Rooms the history names that this build does not have are left out, with a note.
/// </summary>
public static class RoomChecks
{
    public static void Run(DuckDBConnection db, List<string> notes, TextWriter progress)
    {
        var names = Sql.Rows(db, "select distinct room from run_rooms order by room").Select(r => Sql.Text(r[0])).ToList();
        if (names.Count == 0) return;
        var templates = new Dictionary<string, (RoomData room, int index)>(StringComparer.Ordinal);
        foreach (var list in new[] { RoomLibrary.RightRooms, RoomLibrary.LeftRooms })
            for (int i = 0; i < list.Count; i++) templates.TryAdd(list[i].Name, (list[i], i));

        var unknown = names.Where(n => !templates.ContainsKey(n)).ToList();
        if (unknown.Count > 0)
            notes.Add($"{unknown.Count} rooms of the history are not in this build's room files, so the checker has no figure for them: " +
                string.Join(", ", unknown.Take(10)) + (unknown.Count > 10 ? ", ..." : ""));
        var known = names.Where(templates.ContainsKey).ToList();
        if (known.Count == 0) return;
        progress.WriteLine($"roomrise-report: the room checker plays {known.Count} rooms...");
        using var checker = new RoomChecker();
        foreach (var name in known)
        {
            var (room, index) = templates[name];
            var result = checker.Check(room, index);
            Views.AddCheck(db, name, result.Passable, result.Difficulty);
        }
        int never = templates.Count - known.Count;
        if (never > 0) notes.Add($"{never} of this build's {templates.Count} room templates were entered by no run");
    }
}
