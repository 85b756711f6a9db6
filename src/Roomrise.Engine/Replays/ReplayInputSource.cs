namespace Roomrise.Engine.Replays;

/// <summary>
/// Feeds a replay's engine the recorded input, frame by frame: the n-th frame the engine runs after the replay began
/// gets the n-th recorded frame's input; past the last one, an idle pointer where it was and no keys.
/// </summary>
public sealed class ReplayInputSource : IInputSource
{
    private readonly IReadOnlyList<ReplayFrame> frames;
    private readonly int firstFrameNumber;

    /// <param name="firstFrameNumber">The engine's frame number of the recording's first frame.</param>
    public ReplayInputSource(IReadOnlyList<ReplayFrame> frames, int firstFrameNumber)
    {
        this.frames = frames;
        this.firstFrameNumber = firstFrameNumber;
    }

    public void Poll(int frameNumber, InputFrame frame)
    {
        int index = frameNumber - firstFrameNumber;
        if (index >= 0 && index < frames.Count)
        {
            frames[index].Fill(frame);
            return;
        }
        frame.PointerHeld = false;
        frame.KeysHeld.Clear();
    }
}
