using DuckDB.NET.Data;

namespace Roomrise.Report;

/// <summary>
/// The one part of the report that knows where the lines come from and which database reads them: the JSON lines
/// of the data directories made into five flat tables, read straight from the files by DuckDB's read_ndjson. Every
/// query of <see cref="Queries"/> runs over these tables only:
/// <list type="bullet">
/// <item>runs(run, player, time, mode, score, stars, seconds, palette, character, revived, hazard, version, room_count, last_room)</item>
/// <item>run_rooms(run, pos, room): the rooms each run entered, in order from 1</item>
/// <item>events(player, time, kind, status, stage, score, event): the analytics events</item>
/// <item>room_checks(room, passable, difficulty): the room checker's share of failing tap schedules per template</item>
/// <item>numbers(n): 1 to the highest score, for "runs that reach room n"</item>
/// </list>
/// A line that is no run (no whole-number score: a cut line, a broken one) is left out here as the notes said.
/// </summary>
public static class Views
{
    public const string HistoryColumns =
        "{time: 'TIMESTAMP', mode: 'VARCHAR', score: 'INTEGER', stars: 'INTEGER', seconds: 'DOUBLE', palette: 'INTEGER', " +
        "character: 'INTEGER', revived: 'BOOLEAN', hazard: 'VARCHAR', rooms: 'VARCHAR[]', version: 'VARCHAR'}";

    public const string EventColumns =
        "{time: 'TIMESTAMP', kind: 'VARCHAR', status: 'VARCHAR', stage: 'VARCHAR', score: 'INTEGER', event: 'VARCHAR'}";

    public static void Create(DuckDBConnection db, IReadOnlyList<(string file, string player)> history, IReadOnlyList<(string file, string player)> events)
    {
        Sql.Execute(db, "create table sources(file varchar, player varchar)");
        foreach (var (file, player) in history.Concat(events))
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = "insert into sources values ($file, $player)";
            cmd.Parameters.Add(new DuckDBParameter("file", file));
            cmd.Parameters.Add(new DuckDBParameter("player", player));
            cmd.ExecuteNonQuery();
        }

        if (history.Count == 0)
        {
            Sql.Execute(db, """
                create table runs(run bigint, player varchar, time timestamp, mode varchar, score integer, stars integer, seconds double,
                    palette integer, "character" integer, revived boolean, hazard varchar, version varchar, room_count bigint, last_room varchar,
                    rooms varchar[])
                """);
        }
        else
        {
            Sql.Execute(db, $"""
                create table runs as
                select row_number() over () as run, s.player, j.time, coalesce(j.mode, 'normal') as mode, j.score,
                    coalesce(j.stars, 0) as stars, coalesce(j.seconds, 0) as seconds, j.palette, j."character",
                    coalesce(j.revived, false) as revived, coalesce(j.hazard, 'other') as hazard, j.version,
                    coalesce(len(j.rooms), 0) as room_count, j.rooms[-1] as last_room, j.rooms
                from read_ndjson({Sql.List(history.Select(h => h.file))}, filename = true, ignore_errors = true,
                    columns = {HistoryColumns}) j
                join sources s on s.file = j.filename
                where j.score is not null
                """);
        }
        Sql.Execute(db, """
            create table run_rooms as
            select run, unnest(generate_series(1, len(rooms))) as pos, unnest(rooms) as room
            from runs where len(rooms) > 0
            """);
        Sql.Execute(db, "alter table runs drop column rooms");

        if (events.Count == 0)
            Sql.Execute(db, "create table events(player varchar, time timestamp, kind varchar, status varchar, stage varchar, score integer, event varchar)");
        else
            Sql.Execute(db, $"""
                create table events as
                select s.player, j.time, j.kind, j.status, j.stage, j.score, j.event
                from read_ndjson({Sql.List(events.Select(e => e.file))}, filename = true, ignore_errors = true,
                    columns = {EventColumns}) j
                join sources s on s.file = j.filename
                where j.kind is not null
                """);

        Sql.Execute(db, "create table room_checks(room varchar, passable boolean, difficulty double)");
        Sql.Execute(db, "create table numbers as select range::integer as n from range(1, (select coalesce(max(score), 0) from runs) + 1)");
    }

    /// <summary>The rooms benchmark's lines (one per template: "name", "passable", "difficulty") into room_checks.</summary>
    public static void LoadChecks(DuckDBConnection db, string checkerFile) => Sql.Execute(db, $"""
        insert into room_checks
        select name, passable, difficulty
        from read_ndjson({Sql.Literal(checkerFile)}, ignore_errors = true,
            columns = {"{name: 'VARCHAR', passable: 'BOOLEAN', difficulty: 'DOUBLE'}"})
        where name is not null and difficulty is not null
        """);

    /// <summary>One template's figures from the room checker run here.</summary>
    public static void AddCheck(DuckDBConnection db, string room, bool passable, double difficulty)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "insert into room_checks values ($room, $passable, $difficulty)";
        cmd.Parameters.Add(new DuckDBParameter("room", room));
        cmd.Parameters.Add(new DuckDBParameter("passable", passable));
        cmd.Parameters.Add(new DuckDBParameter("difficulty", difficulty));
        cmd.ExecuteNonQuery();
    }
}
