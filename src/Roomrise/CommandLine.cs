/*
 * Turns the program's arguments into one object of plain fields, in a single pass from left to
 * right, and gives up at the first fault by throwing. Each option's value is checked as it is
 * read; rules between options wait for a second step after the pass, so the order in which options
 * are typed doesn't affect them. An option left out keeps its field's initial value, and a
 * repeated one overwrites the earlier value, except --screenshot, which adds to a list. Paths are
 * kept as text and not opened here. A new option needs a case in the switch, a line in the usage
 * text and, where it clashes with others, a test among the combinations.
 */
using System.Globalization;

namespace Roomrise;

/// <summary>The program's options, parsed from its arguments.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Kept by hand beside the switch in Parse; nothing ties the two together, so an option changed
    /// in one must be changed in the other. The indentation of the closing quotes is stripped from
    /// each line.
    /// </summary>
    public const string Usage = """
        Usage: dotnet run --project src/Roomrise [-c Release] -- [options]
          --data-dir DIR        where settings, logs and events live
          --headless            no window and no sound; frames of exactly 1/60 s
          --frames N            stop after N frames
          --seed N              seed every random source: same seed and same input, same run
          --date YYYY-MM-DD     the day whose tower DAILY climbs (today in UTC by default)
          --input FILE          scripted input, one event a line, by frame number:
                                  <frame> tap | <frame> down <x> <y> | <frame> up <x> <y>
                                  <frame> key <KEY> | <frame> click <ObjectName> | <frame> quit
          --record FILE         write the player's own input in that format
          --replay FILE         watch a replay (a file of the data directory's replays folder); with --headless,
                                play it as fast as it can and print "replay: score N, stars M, frames F"
          --export-replay FILE OUT.png
                                write a replay as an animated PNG (270 x 480, 30 frames a second), no window
          --autoplay            a built-in player taps and presses buttons by itself (seeded), from the menu on
          --autoplay-crazy      the same, starting crazy-mode runs
          --screenshot N:PATH   save frame N as a PNG (window only; may be given more than once)
          --ads MODE            how the desktop ad network fills: fill (default), nofill, slow, failshow
          --catalogue URL       the catalogue of other games for this run, an http(s) address (none by default: no traffic)
          --analytics-url URL   also post analytics events in batches to this http(s) collector
          --scene NAME          start in that scene (for development)
          --preview NAME        a content preview in the window: characters, palettes, effects, rooms, icons, catalogue, library, shop
          --demo                the window demo
          --dev                 the development keys work in a level (J freezes, M resumes, H deletes every stored key, P resumes animations)
          --verbose             developer log on standard error too
          --version             the game's version
          --help                this text
        """;

    /// <summary>
    /// Compared exactly, case included, and listed in this order in the error message. The usage
    /// text names the same modes separately.
    /// </summary>
    public static readonly string[] AdsModes = { "fill", "nofill", "slow", "failshow" };

    /// <summary>
    /// Null here, as in the other nullable fields, means that the option was not given.
    /// </summary>
    public string? DataDirectory;
    public bool Headless;
    /// <summary>
    /// Zero means not given: PositiveInt refuses a typed 0, so the two cannot be confused.
    /// </summary>
    public int Frames;
    /// <summary>
    /// Nullable because 0 and negative numbers are seeds a user may type.
    /// </summary>
    public int? Seed;
    /// <summary>The day the daily climb takes (--date); null: today in UTC.</summary>
    public DateOnly? Date;
    public string? InputFile;
    public string? RecordFile;
    /// <summary>A replay to watch (or, headless, to play and report).</summary>
    public string? ReplayFile;
    /// <summary>A replay to write as an animated picture, and the picture's path.</summary>
    public string? ExportReplayFile, ExportOutput;
    public bool Autoplay;
    /// <summary>
    /// In the order given; a frame named twice stays in the list twice.
    /// </summary>
    public readonly List<(int frame, string path)> Screenshots = new();
    public string AdsMode = "fill";
    public string? AnalyticsUrl;
    public string? CatalogueUrl;
    public string? Scene;
    public string? Preview;
    public bool Demo;
    /// <summary>The autoplayer starts crazy-mode runs (it presses the menu's crazy-mode button).</summary>
    public bool AutoplayCrazy;
    public bool Verbose;
    /// <summary>The development keys work (--dev).</summary>
    public bool Dev;
    public bool Help;
    public bool Version;

    /// <summary>Parses the arguments; a fault throws <see cref="CommandLineException"/> naming the option.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string opt = args[i];
            // Takes the argument after the option and moves the loop's own index onto it, so the
            // loop doesn't read it again as an option. Each call consumes one argument.
            string Value()
            {
                // A following argument that starts with two dashes and has more after them counts
                // as the next option: "--data-dir --headless" fails here instead of naming a
                // directory "--headless". A single dash passes, so "--seed -5" works.
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    throw new CommandLineException($"{opt} needs a value");
                return args[++i];
            }
            switch (opt)
            {
                case "--data-dir":
                    var dir = Value();
                    // Trimming serves the test only; the directory is stored as typed, outer
                    // spaces included.
                    if (dir.Trim().Length == 0) throw new CommandLineException("--data-dir needs a directory, not an empty name");
                    c.DataDirectory = dir;
                    break;
                case "--headless": c.Headless = true; break;
                case "--frames": c.Frames = PositiveInt(opt, Value()); break;
                case "--seed":
                    var seed = Value();
                    // A sign is allowed, but spaces, separators and decimals are not. A number
                    // outside the int range, such as 2147483648, is refused too.
                    if (!int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s))
                        throw new CommandLineException($"--seed wants a whole number, not '{MessageText.Safe(seed)}'");
                    c.Seed = s;
                    break;
                case "--date":
                    var date = Value();
                    // The exact pattern refuses both 2024-2-3, which lacks the zeros, and
                    // 2024-02-30, which is no real day.
                    if (!DateOnly.TryParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                        throw new CommandLineException($"--date wants a day as YYYY-MM-DD, not '{MessageText.Safe(date)}'");
                    c.Date = day;
                    break;
                case "--input": c.InputFile = Value(); break;
                case "--record": c.RecordFile = Value(); break;
                case "--replay": c.ReplayFile = Value(); break;
                case "--export-replay":
                    // Two calls take two arguments, in this order. If the second is missing the
                    // parse throws, so both fields are set or neither is, which ExportCommand
                    // relies on when it reads them without a null check.
                    c.ExportReplayFile = Value();
                    c.ExportOutput = Value();
                    break;
                case "--autoplay": c.Autoplay = true; break;
                // Sets both flags, so a test of Autoplay alone covers the crazy variant.
                case "--autoplay-crazy": c.Autoplay = c.AutoplayCrazy = true; break;
                case "--screenshot":
                    var shot = Value();
                    int colon = shot.IndexOf(':');
                    // Catches a missing colon (-1), no frame number before it (0) and no path
                    // after it.
                    if (colon <= 0 || colon == shot.Length - 1)
                        throw new CommandLineException($"--screenshot wants N:PATH, not '{MessageText.Safe(shot)}'");
                    // Only the first colon splits, so a path may hold more: "120:C:\a.png" gives
                    // frame 120 and "C:\a.png".
                    c.Screenshots.Add((PositiveInt(opt, shot[..colon]), shot[(colon + 1)..]));
                    break;
                case "--ads":
                    var mode = Value();
                    if (Array.IndexOf(AdsModes, mode) < 0)
                        throw new CommandLineException($"--ads wants one of {string.Join(", ", AdsModes)}, not '{MessageText.Safe(mode)}'");
                    c.AdsMode = mode;
                    break;
                case "--analytics-url":
                    var url = Value();
                    // Being absolute is not enough, since a file address is absolute too; hence
                    // the scheme test. The text is stored as typed, not as the parsed Uri.
                    if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
                        throw new CommandLineException($"--analytics-url wants an http or https address, not '{MessageText.Safe(url)}'");
                    c.AnalyticsUrl = url;
                    break;
                case "--catalogue":
                    var catalogue = Value();
                    if (!Uri.TryCreate(catalogue, UriKind.Absolute, out var cu) || (cu.Scheme != Uri.UriSchemeHttp && cu.Scheme != Uri.UriSchemeHttps))
                        throw new CommandLineException($"--catalogue wants an http or https address, not '{MessageText.Safe(catalogue)}'");
                    c.CatalogueUrl = catalogue;
                    break;
                case "--scene": c.Scene = Value(); break;
                case "--preview": c.Preview = Value(); break;
                case "--demo": c.Demo = true; break;
                case "--verbose": c.Verbose = true; break;
                case "--dev": c.Dev = true; break;
                // Parsing goes on after this, so a fault later in the line still throws even when
                // help was asked for.
                case "--help" or "-h": c.Help = true; break;
                case "--version": c.Version = true; break;
                default:
                    throw new CommandLineException(opt.StartsWith('-') ? $"unknown option {MessageText.Safe(opt)}" : $"unexpected argument '{MessageText.Safe(opt)}'");
            }
        }
        // Only now are all the fields final; a check inside the loop would miss options that come
        // later.
        c.CheckCombinations();
        return c;
    }

    /// <summary>
    /// Each chain of conditions stops at its first match, so one clash is reported even when there
    /// are several.
    /// </summary>
    private void CheckCombinations()
    {
        if (ReplayFile is not null)
        {
            // a replay brings its own run: nothing else may drive or choose it (a script may press the watch screen's buttons)
            var other = RecordFile is not null ? "--record" : Autoplay ? "--autoplay" : Scene is not null ? "--scene"
                : Preview is not null ? "--preview" : Demo ? "--demo" : InputFile is not null && Headless ? "--input (with --headless)" : null;
            if (other is not null) throw new CommandLineException($"--replay plays a recorded run; leave out {other}");
        }
        // Also where --replay together with --export-replay is caught, as the block above doesn't
        // test for it. --headless is accepted with an export.
        if (ExportReplayFile is not null)
        {
            // it plays and draws the run on its own, with no window
            var other = ReplayFile is not null ? "--replay" : InputFile is not null ? "--input" : RecordFile is not null ? "--record" : Autoplay ? "--autoplay"
                : Scene is not null ? "--scene" : Preview is not null ? "--preview" : Demo ? "--demo" : Screenshots.Count > 0 ? "--screenshot" : null;
            if (other is not null) throw new CommandLineException($"--export-replay draws a recorded run without a window; leave out {other}");
        }
        // The tests above hold with or without a window; those below concern headless runs only.
        if (!Headless) return;
        if (Screenshots.Count > 0) throw new CommandLineException("--screenshot needs the window; leave out --headless");
        if (Preview is not null) throw new CommandLineException("--preview needs the window; leave out --headless");
        if (Demo) throw new CommandLineException("--demo needs the window; leave out --headless");
    }

    private static int PositiveInt(string opt, string text)
    {
        // Digits only: "+3", "-3" and " 3" fail to parse, as does a number too large for an int;
        // "0" parses and is refused by the range test.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            throw new CommandLineException($"{opt} wants a whole number of at least 1, not '{MessageText.Safe(text)}'");
        return n;
    }
}
