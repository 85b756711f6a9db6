using System.Globalization;
using DuckDB.NET.Data;

namespace Roomrise.Report;

/// <summary>One data directory of the game: one player's history.jsonl and analytics/events.jsonl, either of which may be missing.</summary>
public sealed record DataSource(string Directory, string Player, string? History, string? Events);

/// <summary>
/// Finds the files of the data directories and checks them line by line, in SQL over the text itself, before the
/// report reads them as JSON lines: what cannot be used is said in a note (a line cut short by a kill, a line that is
/// no run, a file that is not UTF-8) and left out, never a reason to stop.
/// </summary>
public static class Sources
{
    public const string HistoryFile = "history.jsonl";
    public static readonly string EventsFile = Path.Combine("analytics", "events.jsonl");
    /// <summary>Broken lines named one by one in the notes of a file; past that they are counted.</summary>
    public const int NamedProblems = 3;

    public static List<DataSource> Find(IReadOnlyList<string> directories, List<string> notes)
    {
        var found = new List<DataSource>();
        var players = new HashSet<string>(StringComparer.Ordinal);
        foreach (var given in directories)
        {
            string dir;
            try { dir = Path.GetFullPath(given); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                throw new ReportException($"{given}: not a usable path ({e.Message})");
            }
            if (!Directory.Exists(dir))
                throw new ReportException(File.Exists(dir) ? $"{given}: a file, not a data directory" : $"{given}: no such directory");
            if (found.Any(s => s.Directory == dir)) continue;
            // the player's name in the report: the directory's own name, or its whole path where two share a name
            string player = Path.GetFileName(dir.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar));
            if (player.Length == 0 || !players.Add(player)) player = dir;
            players.Add(player);
            found.Add(new DataSource(dir, player, Existing(dir, HistoryFile, notes), Existing(dir, EventsFile, notes)));
        }
        return found;
    }

    private static string? Existing(string dir, string name, List<string> notes)
    {
        var path = Path.Combine(dir, name);
        if (File.Exists(path)) return path;
        notes.Add(Directory.Exists(path) ? $"{path}: a directory, not a file; left out" : $"{dir}: no {name}");
        return null;
    }

    /// <summary>The problems of a history file's lines, and whether it can be read at all.</summary>
    public const string HistoryLineCheck = """
        select n, is_last, problem from (
            select n, n = last as is_last,
                case when not json_valid(line) then 'not JSON'
                     when json_type(line) <> 'OBJECT' then 'not an object'
                     when coalesce(json_type(line, '$.score'), '') not in ('UBIGINT', 'BIGINT') then 'no whole-number score'
                end as problem
            from (select unnest(ls) as line, generate_subscripts(ls, 1) as n, len(ls) as last
                  from (select string_split(content, chr(10)) as ls from read_text({file})))
            where trim(line) <> '')
        where problem is not null
        order by n
        """;

    /// <summary>The same for an analytics events file: every event is an object with a "kind".</summary>
    public const string EventsLineCheck = """
        select n, is_last, problem from (
            select n, n = last as is_last,
                case when not json_valid(line) then 'not JSON'
                     when json_type(line) <> 'OBJECT' then 'not an object'
                     when coalesce(json_type(line, '$.kind'), '') <> 'VARCHAR' then 'no kind'
                end as problem
            from (select unnest(ls) as line, generate_subscripts(ls, 1) as n, len(ls) as last
                  from (select string_split(content, chr(10)) as ls from read_text({file})))
            where trim(line) <> '')
        where problem is not null
        order by n
        """;

    /// <summary>
    /// Checks a file's lines; false when the file cannot be read at all (not UTF-8 text). Every broken line goes
    /// into the notes: a broken last line as cut short (a run or event being written when the game stopped).
    /// </summary>
    public static bool CheckLines(DuckDBConnection db, string file, bool history, List<string> notes)
    {
        var problems = new List<(long line, bool last, string problem)>();
        try
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = (history ? HistoryLineCheck : EventsLineCheck).Replace("{file}", Sql.Literal(file), StringComparison.Ordinal);
            using var r = cmd.ExecuteReader();
            while (r.Read()) problems.Add((Convert.ToInt64(r.GetValue(0), CultureInfo.InvariantCulture), r.GetBoolean(1), r.GetString(2)));
        }
        catch (DuckDBException e) when (e.Message.Contains("UTF-8", StringComparison.Ordinal))
        {
            notes.Add($"{file}: not UTF-8 text (damaged); left out");
            return false;
        }
        int named = 0;
        foreach (var (line, last, problem) in problems)
        {
            if (last && problem == "not JSON")
            {
                notes.Add($"{file} line {line}: cut short (the game stopped while writing it); skipped");
                continue;
            }
            if (named++ < NamedProblems) notes.Add($"{file} line {line}: {problem}; skipped");
        }
        if (named > NamedProblems) notes.Add($"{file}: {named - NamedProblems} more broken lines skipped");
        return true;
    }
}

/// <summary>Small helpers for building DuckDB statements.</summary>
public static class Sql
{
    /// <summary>A string literal of SQL: in single quotes, each quote doubled.</summary>
    public static string Literal(string s) => "'" + s.Replace("'", "''", StringComparison.Ordinal) + "'";

    public static string List(IEnumerable<string> items) => "[" + string.Join(", ", items.Select(Literal)) + "]";

    public static void Execute(DuckDBConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Every row of a query, each column as its .NET value (null for SQL's null).</summary>
    public static List<object?[]> Rows(DuckDBConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var rows = new List<object?[]>();
        while (r.Read())
        {
            var row = new object?[r.FieldCount];
            for (int i = 0; i < row.Length; i++) row[i] = r.IsDBNull(i) ? null : r.GetValue(i);
            rows.Add(row);
        }
        return rows;
    }

    // sums of whole numbers come back as 128-bit integers
    public static long Long(object? v) => v switch
    {
        null => 0,
        System.Numerics.BigInteger big => (long)big,
        _ => Convert.ToInt64(v, CultureInfo.InvariantCulture),
    };

    public static double Double(object? v) => MaybeDouble(v) ?? 0;

    public static double? MaybeDouble(object? v) => v switch
    {
        null => null,
        System.Numerics.BigInteger big => (double)big,
        decimal m => (double)m,
        _ => Convert.ToDouble(v, CultureInfo.InvariantCulture),
    };
    public static string Text(object? v) => v is null ? "" : Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";
}
