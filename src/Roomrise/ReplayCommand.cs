namespace Roomrise;

/// <summary>
/// --replay FILE: a replay read and played. Headless it plays as fast as it can, in an engine of its own with no data
/// directory, and prints one line ("replay: score N, stars M, frames F"); in the window it is the watch screen alone,
/// which ends the program when left, and the same line is printed once the playback reaches the recording's end. A
/// file that cannot be played is one line on standard error that says why, and exit code 2.
/// </summary>
internal static class ReplayCommand
{
    /// <summary>A replay that played to another end than the one it recorded (a fault of the build, not of the file).</summary>
    public const int WentItsOwnWay = 1;

    /// <param name="runWindow">Runs the program in the window with these scenes (the launcher's own start).</param>
    public static int Run(CommandLine cl, TextWriter stdout, TextWriter stderr, Func<Action<GameEngine>, int> runWindow)
    {
        string path = cl.ReplayFile!;
        Replay replay;
        try { replay = ReplayFile.Read(path); }
        catch (ReplayFileException e)
        {
            stderr.WriteLine($"roomrise: --replay: {MessageText.Safe(path)}: {e.Message}");
            return Launcher.BadUsage;
        }
        catch (ContentException e)
        {
            stderr.WriteLine($"roomrise: {MessageText.Safe(e.Message, 1000)}");
            return Launcher.BadContent;
        }

        if (!cl.Headless)
            return runWindow(engine => ReplayScene.Register(engine, replay, result => stdout.WriteLine(result.Line)));

        using var player = new ReplayPlayer(replay);
        var played = player.PlayToEnd();
        stdout.WriteLine(played.Line);
        if (player.MatchesRecording) return 0;
        string why = player.Divergence ?? (played.Ended ? $"it ended on frame {played.Frames}" : "its run never ended");
        stderr.WriteLine($"roomrise: --replay: the run went its own way ({why}); it was recorded ending with score {replay.Score}, stars {replay.Stars}, frames {replay.Frames.Count}");
        return WentItsOwnWay;
    }
}
