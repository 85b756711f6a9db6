using System.Globalization;
using System.Runtime.InteropServices;

namespace Roomrise;

/// <summary>
/// --export-replay FILE OUT.png: a replay played in an engine of its own, with no window, and written as an animated
/// PNG (<see cref="ReplayExport"/>); one line says where ("export: frames F, N MB, written to PATH"). A file that
/// cannot be played gets the one line --replay gives it and exit code 2; a picture that cannot be written, one line
/// and exit code 1; so does a run that played to another end than the one recorded (the picture shows it as this
/// build plays it). Ctrl+C or a polite kill stops it, and no picture is left.
/// </summary>
internal static class ExportCommand
{
    public const int Failed = 1;

    public static int Run(CommandLine cl, TextWriter stdout, TextWriter stderr)
    {
        string path = cl.ExportReplayFile!, output = cl.ExportOutput!;
        Replay replay;
        try { replay = ReplayFile.Read(path); }
        catch (ReplayFileException e)
        {
            stderr.WriteLine($"roomrise: --export-replay: {MessageText.Safe(path)}: {e.Message}");
            return Launcher.BadUsage;
        }
        catch (ContentException e)
        {
            stderr.WriteLine($"roomrise: {MessageText.Safe(e.Message, 1000)}");
            return Launcher.BadContent;
        }

        var font = LoadFont(out var why);
        if (font is null)
        {
            stderr.WriteLine($"roomrise: --export-replay: {why}; the texts are drawn in a plain built-in font");
            font = GlyphAtlas.BuiltIn;
        }

        ReplayExport export;
        try { export = new ReplayExport(replay, output, font); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"roomrise: --export-replay: cannot write '{MessageText.Safe(output)}': {MessageText.Safe(e.Message)}");
            return Failed;
        }
        using (export)
        {
            // Ctrl+C and a polite kill stop it; the unfinished picture goes with it
            Action<PosixSignalContext> stop = ctx =>
            {
                ctx.Cancel = true;
                export.Cancel();
            };
            using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, stop);
            using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, stop);
            switch (export.RunToEnd())
            {
                case ReplayExport.State.Cancelled:
                    stderr.WriteLine("roomrise: --export-replay: stopped; no picture was written");
                    return Failed;
                case ReplayExport.State.Failed:
                    stderr.WriteLine($"roomrise: --export-replay: cannot write '{MessageText.Safe(output)}': {MessageText.Safe(export.Failure)}");
                    return Failed;
            }
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"export: frames {export.Written}, {export.Bytes / 1048576.0:0.0} MB, written to {export.Path}"));
            if (export.MatchesRecording) return 0;
            var played = export.Player.Result;
            string went = export.Player.Divergence ?? (played.Ended ? $"it ended on frame {played.Frames}" : "its run never ended");
            stderr.WriteLine($"roomrise: --export-replay: the run went its own way ({went}); it was recorded ending with score {replay.Score}, stars {replay.Stars}, frames {replay.Frames.Count}");
            return Failed;
        }
    }

    /// <summary>The window's font, as pixels in memory; null (and why) when it cannot be had.</summary>
    private static GlyphAtlas? LoadFont(out string why)
    {
        why = "";
        try
        {
            var font = ReplayExport.LoadFont();
            if (font is null) why = "no TrueType font was found";
            return font;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException or TypeInitializationException)
        {
            // the window's library is not there to rasterise one
            why = $"the font could not be rasterised ({e.GetType().Name})";
            return null;
        }
    }
}
