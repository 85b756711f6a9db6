namespace Roomrise.Game.Art;

/// <summary>
/// Reads the game's table files: one record a line, fields separated by '|', '#' starts a comment,
/// blank lines ignored. The first field of every record is its number, which must count up from 0,
/// so a line lost or swapped by an edit is caught instead of shifting every later entry.
/// </summary>
internal static class ContentTable
{
    public static string Directory => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>
    /// Parses the table file beside the program; when it is missing or malformed, the developer log says
    /// why and the copy built into the game is used, so the game still runs with its own content.
    /// </summary>
    public static T Load<T>(string directory, string fileName, Func<string, string, T> parse)
    {
        try { return parse(ReadFile(directory, fileName), fileName); }
        catch (ContentException e)
        {
            Log.Error($"{e.Message}; using the built-in {fileName}");
            return parse(ReadBuiltIn(fileName), $"{fileName} (built in)");
        }
    }

    private static string ReadBuiltIn(string fileName)
    {
        using var stream = typeof(ContentTable).Assembly.GetManifestResourceStream($"Content/{fileName}")
            ?? throw new ContentException($"{fileName}: the built-in copy is missing from the game");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public static string ReadFile(string directory, string fileName)
    {
        var path = Path.Combine(directory, fileName);
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{fileName}: cannot read '{path}': {e.Message}", e);
        }
    }

    /// <summary>The records of <paramref name="text"/>, each with its line number and exactly <paramref name="fieldCount"/> trimmed fields.</summary>
    public static List<Row> Parse(string text, string source, int fieldCount)
    {
        var rows = new List<Row>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            // '#' inside a field is a colour, not a comment: only a '#' that begins the line's text comments it out
            if (hash >= 0 && line[..hash].Trim().Length == 0) continue;
            if (line.Trim().Length == 0) continue;
            var fields = line.Split('|').Select(f => f.Trim()).ToArray();
            if (fields.Length != fieldCount)
                throw new ContentException($"{source} line {i + 1}: expected {fieldCount} fields separated by '|', found {fields.Length}");
            if (!int.TryParse(fields[0], out int number) || number != rows.Count)
                throw new ContentException($"{source} line {i + 1}: expected entry number {rows.Count}, found '{fields[0]}'");
            rows.Add(new Row(i + 1, fields));
        }
        return rows;
    }

    /// <summary>
    /// One record: its line in the file and its fields. A class, not a tuple: a list of a value type is compiled
    /// for that type when the program runs, which the start would wait for (the tables are read as it starts).
    /// </summary>
    public sealed record Row(int Line, string[] Fields);

    public static Roomrise.Engine.Core.Color ParseColor(string text, string source, int line, string what)
    {
        try { return Roomrise.Engine.Core.Color.FromHex(text); }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            throw new ContentException($"{source} line {line}: {what} '{text}' is not a colour (#RRGGBB)", e);
        }
    }
}
