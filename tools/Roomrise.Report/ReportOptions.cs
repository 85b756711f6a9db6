/*
 * Turns the command line into one ReportOptions record, or stops at the first problem with a
 * ReportException. ReportCommand.Run calls Parse before anything else and answers that exception,
 * help aside, with the usage text and exit code 2. The same exception type thrown later, while the
 * page is made or written, gives exit code 1.
 */
namespace Roomrise.Report;

/// <summary>Input the report cannot use: said in one line, never as a stack trace.</summary>
public sealed class ReportException(string message) : Exception(message);

/// <summary>The command line: data directories, the page to write, and where else the charts go.</summary>
public sealed record ReportOptions(IReadOnlyList<string> DataDirectories, string Output, string? ChartsDirectory, string? CheckerFile)
{
    public const string Usage =
        "usage: Roomrise.Report DATA_DIR... -o report.html [--charts DIR] [--checker ROOMS.jsonl]\n" +
        "  DATA_DIR          a data directory of the game (its history.jsonl and analytics/events.jsonl); one or more\n" +
        "  -o, --output FILE the HTML page to write\n" +
        "  --charts DIR      also save each chart as a PNG file there\n" +
        "  --checker FILE    the room checker's figures as the rooms benchmark prints them (JSON lines), instead of\n" +
        "                    running the checker on the rooms the runs entered";

    public static ReportOptions Parse(IReadOnlyList<string> args)
    {
        var dirs = new List<string>();
        string? output = null, charts = null, checker = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Advances the loop's own i, so the value is not read again as an argument; in "-o
            // --charts" the output becomes "--charts".
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].Length == 0) throw new ReportException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "-o" or "--output": output = Value(); break;
                case "--charts": charts = Value(); break;
                case "--checker": checker = Value(); break;
                // ReportCommand.Run compares the message with "help" to print the usage and return
                // 0, so both texts must change together.
                case "-h" or "--help": throw new ReportException("help");
                default:
                    // A lone "-" passes as a directory.
                    if (a.StartsWith('-') && a.Length > 1) throw new ReportException($"unknown option {a}");
                    dirs.Add(a);
                    break;
            }
        }
        // Checked only after the loop, since options and directories may come in any order.
        if (dirs.Count == 0) throw new ReportException("no data directory given");
        if (output is null) throw new ReportException("no output page given (-o report.html)");
        return new ReportOptions(dirs, output, charts, checker);
    }
}
