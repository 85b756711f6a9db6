
namespace Roomrise;

/// <summary>
/// Writes what the player did, frame by frame, as an input script that replays the session. It reads each
/// frame's input after the source delivered it, so it records whatever drives the engine: the window's
/// devices, a script or the autoplayer. At shutdown it ends the script with a quit on the last frame.
/// It writes only into a folder that exists; a write that fails (a full disk) stops the recording, which
/// <see cref="Failure"/> then says, and the program reports it and ends with an error.
/// </summary>
public sealed class InputRecorder : EngineSystem
{
    private StreamWriter? writer;
    private bool quitWritten;
    private System.Numerics.Vector2 heldAt; // where the held pointer was last written
    private string? path;

    /// <summary>How <see cref="SaveProblems"/> names the recording.</summary>
    public const string ProblemName = "the recording (--record)";

    /// <summary>Why the recording stopped before its end (a write failed), or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>The file being recorded into, or null.</summary>
    public string? FilePath => path;

    /// <summary>Starts recording into that file (created or replaced); its folder must exist.</summary>
    public void Open(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
                throw new CommandLineException($"--record: cannot write '{MessageText.Safe(path)}': there is no folder '{MessageText.Safe(dir)}'");
            // unbuffered: a line the disk refused is not kept to fail again at the close
            var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
            writer = new StreamWriter(file, new System.Text.UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
            this.path = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new CommandLineException($"--record: cannot write '{MessageText.Safe(path)}': {MessageText.Safe(e.Message)}");
        }
    }

    protected override void OnInput()
    {
        if (writer is null) return;
        var engine = Engine;
        var f = engine.CurrentInput;
        int n = engine.FrameCount;
        if (f.PointerDown && f.PointerUp && f.PointerHeld)
        {
            // up then down within one frame: the pointer is held after it
            Write(new ScriptEvent(n, ScriptEventKind.Up, f.PointerPosition));
            Write(new ScriptEvent(n, ScriptEventKind.Down, f.PointerPosition));
        }
        else
        {
            // a drag: where the held pointer went, each frame it moved
            if (!f.PointerDown && !f.PointerUp && f.PointerHeld && f.PointerPosition != heldAt)
                Write(new ScriptEvent(n, ScriptEventKind.Move, f.PointerPosition));
            if (f.PointerDown) Write(new ScriptEvent(n, ScriptEventKind.Down, f.PointerPosition));
            if (f.PointerUp) Write(new ScriptEvent(n, ScriptEventKind.Up, f.PointerPosition));
        }
        if (f.PointerHeld || f.PointerDown) heldAt = f.PointerPosition;
        if (f.ScrollDelta != 0) Write(new ScriptEvent(n, ScriptEventKind.Wheel, f.PointerPosition, Notches: f.ScrollDelta));
        for (int i = 0; i < f.KeysDown.Count; i++) Write(new ScriptEvent(n, ScriptEventKind.Key, Key: f.KeysDown[i]));
        if (f.Quit) { Write(new ScriptEvent(n, ScriptEventKind.Quit)); quitWritten = true; }
    }

    private void Write(ScriptEvent e)
    {
        if (writer is null) return;
        try { writer.WriteLine(InputScript.Format(e)); }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            Failure = x.Message;
            EngineOrNull?.SaveProblems.Failed(ProblemName, x, progress: false);
            CloseWriter();
        }
    }

    /// <summary>Ends the recording (with a quit on the last frame, when the script has none) and closes the file; a second call does nothing.</summary>
    public void Close()
    {
        if (writer is null) return;
        var engine = EngineOrNull;
        if (!quitWritten && engine is not null && engine.FrameCount > 0)
            Write(new ScriptEvent(engine.FrameCount, ScriptEventKind.Quit));
        CloseWriter();
    }

    private void CloseWriter()
    {
        var w = writer;
        writer = null;
        try { w?.Dispose(); }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException) { Failure ??= x.Message; }
    }

    protected override void OnShutdown() => Close();
}
