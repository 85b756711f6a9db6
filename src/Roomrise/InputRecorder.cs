
namespace Roomrise;

/// <summary>
/// Writes what the player did, frame by frame, as an input script that replays the session. It reads each
/// frame's input after the source delivered it, so it records whatever drives the engine: the window's
/// devices, a script or the autoplayer. At shutdown it ends the script with a quit on the last frame.
/// </summary>
public sealed class InputRecorder : EngineSystem
{
    private StreamWriter? writer;
    private bool quitWritten;
    private System.Numerics.Vector2 heldAt; // where the held pointer was last written

    /// <summary>Starts recording into that file (created or replaced).</summary>
    public void Open(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            writer = new StreamWriter(path, append: false) { AutoFlush = true, NewLine = "\n" };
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
        try { writer!.WriteLine(InputScript.Format(e)); }
        catch (IOException x)
        {
            Log.Error($"input recording stopped: {x.Message}");
            writer = null;
        }
    }

    protected override void OnShutdown()
    {
        if (writer is null) return;
        var engine = EngineOrNull;
        if (!quitWritten && engine is not null && engine.FrameCount > 0)
            Write(new ScriptEvent(engine.FrameCount, ScriptEventKind.Quit));
        writer?.Dispose();
        writer = null;
    }
}
