
namespace Roomrise.RoomTools;

/// <summary>Taps on chosen frames counted from <see cref="StartFrame"/>: the input of one trial of the room checker.</summary>
public sealed class TapSchedule : IInputSource
{
    private readonly HashSet<int> taps = new();
    public int StartFrame;

    public void Set(IEnumerable<int> frames)
    {
        taps.Clear();
        foreach (var f in frames) taps.Add(f);
    }

    public void Poll(int frameNumber, InputFrame frame)
    {
        // Space jumps like a tap and presses no widget
        if (taps.Contains(frameNumber - StartFrame)) frame.KeysDown.Add(KeyCode.Space);
    }
}
