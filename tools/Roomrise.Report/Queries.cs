using DuckDB.NET.Data;

namespace Roomrise.Report;

/// <summary>The figures of the whole history.</summary>
public sealed record Summary(long Runs, long Players, double Seconds, double MeanScore, double MedianScore, long Best, long Stars, long Revived, long Crazy, long BeforeFirstRoom);

/// <summary>Runs of one mode that ended on one score.</summary>
public sealed record ScoreCount(int Score, string Mode, long Runs);

/// <summary>Of the runs of a mode ("all" for every run), how many reached room <see cref="Room"/> (scored at least that much).</summary>
public sealed record Reach(int Room, string Mode, long Reached, long Runs)
{
    public double Share => Runs == 0 ? 0 : (double)Reached / Runs;
}

/// <summary>
/// One room template: the runs that entered it, those of them that ended in it, and beside that share the room
/// checker's share of random tap schedules that fail in it (null for a room the checker does not know).
/// </summary>
public sealed record RoomDeaths(string Room, long Entered, long Died, double DiedShare, double? CheckerShare, double? Difference);

public sealed record HazardCount(string Hazard, long Runs);

/// <summary>The tutorial's funnel over the players (data directories): each step counts those who reached it.</summary>
public sealed record Funnel(long Started, long Completed, long FirstRunEnded, long TenRunsEnded, double? DeathsBeforeDone);

/// <summary>
/// The report's questions, in plain SQL over the tables of <see cref="Views"/>: nothing here names a file, a JSON
/// function or anything else of DuckDB's own, so the same text runs on a column store that holds the same tables.
/// </summary>
public static class Queries
{
    public const string SummarySql = """
        select count(*) as runs, count(distinct player) as players, coalesce(sum(seconds), 0) as seconds,
            avg(score) as mean_score, median(score) as median_score, max(score) as best, coalesce(sum(stars), 0) as stars,
            sum(case when revived then 1 else 0 end) as revived,
            sum(case when mode = 'crazy' then 1 else 0 end) as crazy,
            sum(case when room_count = 0 then 1 else 0 end) as before_first_room
        from runs
        """;

    public const string ScoresSql = """
        select score, mode, count(*) as runs
        from runs
        group by score, mode
        order by score, mode
        """;

    // the union is sorted from outside: some column stores sort only its last part with a trailing order by
    public const string ReachSql = """
        select room, mode, reached, runs from (
            select n.n as room, 'all' as mode, sum(case when r.score >= n.n then 1 else 0 end) as reached, count(*) as runs
            from numbers n cross join runs r
            group by n.n
            union all
            select n.n as room, r.mode as mode, sum(case when r.score >= n.n then 1 else 0 end) as reached, count(*) as runs
            from numbers n cross join runs r
            group by n.n, r.mode) reach
        order by room, mode
        """;

    /// <summary>A run that entered a room twice counts once; it died in the room it entered last.</summary>
    public const string RoomsSql = """
        with entered as (select distinct run, room from run_rooms),
        died as (select run, last_room as room from runs where room_count > 0),
        per_room as (
            select e.room, count(*) as entered, sum(case when d.run is null then 0 else 1 end) as died
            from entered e left join died d on d.run = e.run and d.room = e.room
            group by e.room)
        select p.room, p.entered, p.died, p.died * 1.0 / p.entered as died_share,
            c.difficulty as checker_share, p.died * 1.0 / p.entered - c.difficulty as difference
        from per_room p left join room_checks c on c.room = p.room
        order by case when c.difficulty is null then 1 else 0 end, difference desc, died_share desc, p.room
        """;

    public const string HazardsSql = """
        select hazard, count(*) as runs
        from runs
        group by hazard
        order by runs desc, hazard
        """;

    /// <summary>
    /// Per player: when the tutorial was first started and first finished, the deaths in it, and the runs ended after
    /// it (the level's "complete" events; the tutorial's stage is "Tutorial", a run's is the level's).
    /// </summary>
    public const string FunnelSql = """
        with t as (
            select player,
                min(case when stage = 'Tutorial' and status = 'start' then time end) as started,
                min(case when stage = 'Tutorial' and status = 'complete' then time end) as completed,
                sum(case when stage = 'Tutorial' and status = 'fail' then 1 else 0 end) as deaths
            from events
            where kind = 'progression'
            group by player),
        ended as (
            select t.player, count(*) as runs
            from t join events e on e.player = t.player
            where e.kind = 'progression' and e.stage <> 'Tutorial' and e.status = 'complete' and e.time >= t.completed
            group by t.player)
        select
            sum(case when t.started is not null then 1 else 0 end) as started,
            sum(case when t.started is not null and t.completed is not null then 1 else 0 end) as completed,
            sum(case when t.started is not null and coalesce(ended.runs, 0) >= 1 then 1 else 0 end) as first_run,
            sum(case when t.started is not null and coalesce(ended.runs, 0) >= 10 then 1 else 0 end) as ten_runs,
            avg(case when t.started is not null and t.completed is not null then t.deaths end) as deaths_before_done
        from t left join ended on ended.player = t.player
        """;

    public static Summary ReadSummary(DuckDBConnection db)
    {
        var r = Sql.Rows(db, SummarySql)[0];
        return new Summary(Sql.Long(r[0]), Sql.Long(r[1]), Sql.Double(r[2]), Sql.Double(r[3]), Sql.Double(r[4]), Sql.Long(r[5]),
            Sql.Long(r[6]), Sql.Long(r[7]), Sql.Long(r[8]), Sql.Long(r[9]));
    }

    public static List<ScoreCount> ReadScores(DuckDBConnection db) =>
        Sql.Rows(db, ScoresSql).Select(r => new ScoreCount((int)Sql.Long(r[0]), Sql.Text(r[1]), Sql.Long(r[2]))).ToList();

    public static List<Reach> ReadReach(DuckDBConnection db) =>
        Sql.Rows(db, ReachSql).Select(r => new Reach((int)Sql.Long(r[0]), Sql.Text(r[1]), Sql.Long(r[2]), Sql.Long(r[3]))).ToList();

    public static List<RoomDeaths> ReadRooms(DuckDBConnection db) =>
        Sql.Rows(db, RoomsSql).Select(r => new RoomDeaths(Sql.Text(r[0]), Sql.Long(r[1]), Sql.Long(r[2]), Sql.Double(r[3]),
            Sql.MaybeDouble(r[4]), Sql.MaybeDouble(r[5]))).ToList();

    public static List<HazardCount> ReadHazards(DuckDBConnection db) =>
        Sql.Rows(db, HazardsSql).Select(r => new HazardCount(Sql.Text(r[0]), Sql.Long(r[1]))).ToList();

    public static Funnel ReadFunnel(DuckDBConnection db)
    {
        var r = Sql.Rows(db, FunnelSql)[0];
        return new Funnel(Sql.Long(r[0]), Sql.Long(r[1]), Sql.Long(r[2]), Sql.Long(r[3]), Sql.MaybeDouble(r[4]));
    }
}
