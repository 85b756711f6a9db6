using System.Globalization;
using System.Text;

namespace Roomrise.Game.Progression;

/// <summary>
/// The file operations of the run history, in one place, so that tests can make one of them fail (a full disk, a
/// directory the program may not write to) and see that the game plays on.
/// </summary>
internal class RunHistoryFiles
{
    /// <summary>"regular file", another kind ("a directory", ...), or null when nothing is there; never throws.</summary>
    public virtual string? KindOf(string path)
    {
        try { return RegularFile.KindOf(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"a file that cannot be examined ({e.Message})";
        }
    }

    public virtual byte[] ReadAll(string path, long maxBytes) => RegularFile.ReadAllBytes(path, maxBytes);

    /// <summary>Cuts the file to its first <paramref name="length"/> bytes, on the disk before returning.</summary>
    public virtual void Truncate(string path, long length)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
        f.SetLength(length);
        f.Flush(flushToDisk: true);
    }

    /// <summary>The file opened for appending, unbuffered: each write of the stream is one write of the system.</summary>
    public virtual Stream OpenAppend(string path) =>
        new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);

    /// <summary>Replaces the file whole, on the disk before returning (see <see cref="AtomicFile"/>).</summary>
    public virtual void Replace(string path, byte[] bytes) => AtomicFile.Write(path, bytes, durable: true);

    /// <summary>Renames a file (or whatever else stands at the path) to a name that is free.</summary>
    public virtual void MoveAside(string from, string to)
    {
        if (Directory.Exists(from) && new FileInfo(from).LinkTarget is null) Directory.Move(from, to);
        else File.Move(from, to);
    }
}

/// <summary>
/// Reading, appending to and trimming history.jsonl: one run a line. Each line is appended with one write on a file
/// opened for appending, so a kill can cut only the last line short; a reader skips such a cut last line, and the
/// writer cuts it off before its first append. Anything worse (not UTF-8, a line that is no run, something other
/// than a regular file, a file far larger than any history) is kept aside as history.jsonl.corrupt-TIME and a new
/// history is started.
/// </summary>
internal static class RunHistoryFile
{
    /// <summary>Far more than <see cref="RunHistory.Cap"/> runs ever take; a larger file is no history of ours.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// What was read: the newest runs, how many lines the file holds, whether it may be written, and whether its last
    /// line, a whole run, lacks its line break (a hand edit), which the next append then puts first.
    /// </summary>
    public sealed record Loaded(List<RunRecord> Runs, int Lines, bool CanWrite, bool EndsWithoutBreak = false);

    /// <summary>Reads the history, repairing what a kill can leave and keeping aside what is damaged beyond that.</summary>
    public static Loaded Load(string path, RunHistoryFiles files, DeveloperLog log, int keep)
    {
        string name = Path.GetFileName(path);
        string? kind = files.KindOf(path);
        if (kind is null) return new Loaded(new List<RunRecord>(), 0, true);

        string? damage = null;
        byte[] bytes = Array.Empty<byte>();
        if (kind != "regular file") damage = $"it is {kind}, not a regular file";
        else
        {
            try { bytes = files.ReadAll(path, MaxFileBytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { damage = e.Message; }
        }

        if (damage is null)
        {
            int end = Array.LastIndexOf(bytes, (byte)'\n') + 1; // the complete lines end there
            var runs = new List<RunRecord>();
            int lines = 0;
            damage = ReadLines(bytes.AsSpan(0, end), runs, ref lines, keep);
            if (damage is null)
            {
                if (end < bytes.Length && LastRun(bytes.AsSpan(end)) is { } whole)
                {
                    // a whole run without its line break: nothing was cut, only the break is missing
                    runs.Add(whole);
                    if (runs.Count > keep) runs.RemoveAt(0);
                    return new Loaded(runs, lines + 1, true, EndsWithoutBreak: true);
                }
                if (end < bytes.Length)
                {
                    log.Info($"history: warning: the last line of {name} was cut short ({bytes.Length - end} bytes, a run being written when the game stopped); skipped");
                    try { files.Truncate(path, end); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        log.Error($"history: the cut last line of {name} could not be removed ({MessageText.Safe(e.Message)}); runs are not saved this launch");
                        return new Loaded(runs, lines, false);
                    }
                }
                return new Loaded(runs, lines, true);
            }
        }

        // damaged: never written over, never appended to; kept aside for whoever wants to look at it
        try
        {
            var aside = MoveAside(path, files);
            log.Error($"history: {name} could not be read ({MessageText.Safe(damage)}); kept it as {Path.GetFileName(aside)} and started a new history");
            return new Loaded(new List<RunRecord>(), 0, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"history: {name} could not be read ({MessageText.Safe(damage)}) nor moved aside ({MessageText.Safe(e.Message)}); it is left as it is and runs are not saved this launch");
            return new Loaded(new List<RunRecord>(), 0, false);
        }
    }

    /// <summary>Parses the complete lines; null, or what is wrong with them.</summary>
    private static string? ReadLines(ReadOnlySpan<byte> complete, List<RunRecord> runs, ref int lines, int keep)
    {
        string text;
        try { text = StrictUtf8.GetString(complete); }
        catch (DecoderFallbackException) { return "it is not UTF-8 text"; }
        var names = new Dictionary<string, string>(StringComparer.Ordinal); // room and hazard names, kept once
        string Intern(string s)
        {
            if (names.TryGetValue(s, out var kept)) return kept;
            names[s] = s;
            return s;
        }
        int number = 0;
        foreach (var raw in text.AsSpan().EnumerateLines())
        {
            number++;
            var line = raw.TrimEnd('\r');
            if (line.IsWhiteSpace()) continue;
            lines++;
            try { runs.Add(RunRecord.Parse(line.ToString(), Intern)); }
            catch (Exception e) when (e is FormatException or System.Text.Json.JsonException)
            {
                return $"line {number.ToString(CultureInfo.InvariantCulture)} is no run: {e.Message}";
            }
            if (runs.Count > keep * 2) runs.RemoveRange(0, runs.Count - keep);
        }
        if (runs.Count > keep) runs.RemoveRange(0, runs.Count - keep);
        return null;
    }

    /// <summary>The run a last line without its line break holds, or null when it is cut short (or anything but a run).</summary>
    private static RunRecord? LastRun(ReadOnlySpan<byte> tail)
    {
        try { return RunRecord.Parse(StrictUtf8.GetString(tail)); }
        catch (Exception e) when (e is DecoderFallbackException or FormatException or System.Text.Json.JsonException) { return null; }
    }

    /// <summary>Appends one run as one write of its whole line (after the line break the file lacked, when <paramref name="breakFirst"/>).</summary>
    public static void Append(Stream file, RunRecord run, bool breakFirst = false)
    {
        var bytes = Encoding.UTF8.GetBytes((breakFirst ? "\n" : "") + run.ToJsonLine() + "\n");
        file.Write(bytes, 0, bytes.Length);
        if (file is FileStream fs) fs.Flush(flushToDisk: true);
        else file.Flush();
    }

    /// <summary>Rewrites the file whole with its newest <paramref name="keep"/> complete lines; the number of lines kept.</summary>
    public static int Trim(string path, RunHistoryFiles files, int keep)
    {
        var bytes = files.ReadAll(path, MaxFileBytes);
        int end = Array.LastIndexOf(bytes, (byte)'\n') + 1; // a cut last line is left out
        var starts = new List<int>(); // where each line that is not blank starts
        for (int i = 0, lineStart = 0; i < end; i++)
        {
            if (bytes[i] != '\n') continue;
            if (!IsBlank(bytes.AsSpan(lineStart, i - lineStart))) starts.Add(lineStart);
            lineStart = i + 1;
        }
        int from = starts.Count > keep ? starts[^keep] : 0;
        files.Replace(path, bytes[from..end]);
        return Math.Min(keep, starts.Count);
    }

    private static bool IsBlank(ReadOnlySpan<byte> line)
    {
        foreach (var b in line)
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r')) return false;
        return true;
    }

    private static string MoveAside(string path, RunHistoryFiles files)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (int n = 2; files.KindOf(target) is not null && n < 1000; n++) target = $"{path}.corrupt-{stamp}-{n}";
        files.MoveAside(path, target);
        return target;
    }
}
