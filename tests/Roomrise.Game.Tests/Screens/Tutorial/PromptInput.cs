using System.Numerics;

namespace Roomrise.Game.Tests.Screens.Tutorial;

/// <summary>
/// Taps (the Space key) and button clicks on chosen frames. A click presses the shown button of that name
/// at its centre through the ordinary pointer path, down on its frame and up on the next, as a script's
/// "click" does; <see cref="Missed"/> counts clicks that found no shown button.
/// </summary>
public sealed class PromptInput : IInputSource
{
    private readonly GameEngine engine;
    private readonly HashSet<int> taps = new();
    private readonly Dictionary<int, string> clicks = new();
    private int releaseFrame = -1;
    private Vector2 releaseAt;

    public PromptInput(GameEngine engine) => this.engine = engine;

    public int Missed { get; private set; }

    public void TapOn(int frame) => taps.Add(frame);

    public void ClickOn(int frame, string name) => clicks[frame] = name;

    public void Poll(int frameNumber, InputFrame frame)
    {
        if (releaseFrame == frameNumber)
        {
            releaseFrame = -1;
            frame.PointerUp = true;
            frame.PointerHeld = false;
            frame.PointerPosition = releaseAt;
        }
        if (taps.Remove(frameNumber)) frame.KeysDown.Add(KeyCode.Space);
        if (clicks.Remove(frameNumber, out var name))
        {
            var target = ClickTargets.Find(engine, name);
            if (target is null) { Missed++; return; }
            frame.PointerDown = true;
            frame.PointerHeld = true;
            frame.PointerPosition = releaseAt = target.ClickPoint;
            releaseFrame = frameNumber + 1;
        }
    }
}
