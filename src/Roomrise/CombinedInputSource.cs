
namespace Roomrise;

/// <summary>Two input sources feeding the same frames (a script and the autoplayer).</summary>
public sealed class CombinedInputSource : IInputSource
{
    private readonly IInputSource first, second;

    public CombinedInputSource(IInputSource first, IInputSource second)
    {
        this.first = first;
        this.second = second;
    }

    public void Poll(int frameNumber, InputFrame frame)
    {
        first.Poll(frameNumber, frame);
        second.Poll(frameNumber, frame);
    }
}
