namespace Roomrise.Engine.Replays;

/// <summary>What an outside answer was about (<see cref="ReplayTape.Answer"/>).</summary>
public enum OutsideQuestion : byte
{
    /// <summary>The game asked whether a rewarded video is loaded (to offer the revive).</summary>
    RewardedAvailable = 1,
    /// <summary>The game asked whether the rewarded video is loaded, right before showing it.</summary>
    RewardedReady = 2,
    /// <summary>The ad network's answer to showing a full-screen ad: it showed.</summary>
    FullScreenShown = 3,
    /// <summary>The shown ad's countdown had ended when the player closed it (a video's reward is earned).</summary>
    CountdownEnded = 4,
}

/// <summary>
/// The record of a run while it is played, and its playback. Recording, it keeps every frame as the engine ran it
/// (<see cref="ReplayFrame"/>, packed: <see cref="ReplayFrames"/>), the answers the game took from outside its own clock (the ad network decides on a
/// worker, at real moments: whether a video is loaded, whether a show worked, whether the countdown had ended) and
/// the outside events as they reached the main thread, by frame. Playing, it gives those answers back in the same
/// order and delivers the events on the same frames, before any other system's input phase (where the main-thread
/// queue had run them), so the run takes the same turns without asking the outside anything. Off (the default), an
/// answer is the live one and nothing is kept.
/// </summary>
public sealed class ReplayTape : EngineSystem
{
    public enum TapeMode { Off, Recording, Playing }

    public readonly record struct Answered(int Frame, OutsideQuestion Question, bool Value);
    public readonly record struct Delivered(int Frame, byte Code);

    private ReplayFrames frames = new();
    private List<Answered> answers = new();
    private List<Delivered> events = new();
    private int nextAnswer, nextEvent;
    private int firstFrameNumber;

    /// <summary>First in the input phase: the recorded events go out before any other system looks at the frame.</summary>
    public override int Order => int.MinValue;

    public TapeMode Mode { get; private set; }
    public bool Recording => Mode == TapeMode.Recording;
    public bool Playing => Mode == TapeMode.Playing;

    /// <summary>While playing, the receiver of the recorded outside events (the game's ad controller registers it).</summary>
    public Action<byte>? EventReceiver { get; set; }

    /// <summary>While playing: an answer was asked that the recording does not hold there (the run went its own way).</summary>
    public string? Divergence { get; private set; }

    /// <summary>The frames recorded (or played), packed (<see cref="ReplayFrames"/>); a new recording starts a new list.</summary>
    public ReplayFrames Frames => frames;
    public IReadOnlyList<Answered> Answers => answers;
    public IReadOnlyList<Delivered> Events => events;

    /// <summary>The frame index of the run now: 0 for its first frame.</summary>
    private int FrameIndex => Engine.FrameCount - firstFrameNumber;

    /// <summary>Starts recording; the engine's next frame is the run's first. Whatever was recorded before is dropped.</summary>
    public void StartRecording()
    {
        Mode = TapeMode.Recording;
        frames = new ReplayFrames();
        answers = new List<Answered>();
        events = new List<Delivered>();
        firstFrameNumber = Engine.FrameCount + 1;
    }

    /// <summary>Stops recording (or playing); what was recorded stays readable.</summary>
    public void Stop() => Mode = TapeMode.Off;

    /// <summary>Plays a recording: the engine's next frame is the recording's first.</summary>
    public void StartPlaying(IReadOnlyList<ReplayFrame> recordedFrames, IReadOnlyList<Answered> recordedAnswers, IReadOnlyList<Delivered> recordedEvents)
    {
        Mode = TapeMode.Playing;
        frames = recordedFrames as ReplayFrames ?? new ReplayFrames(recordedFrames);
        answers = recordedAnswers.ToList();
        events = recordedEvents.ToList();
        nextAnswer = nextEvent = 0;
        Divergence = null;
        firstFrameNumber = Engine.FrameCount + 1;
    }

    /// <summary>The engine's frame number of the run's first frame.</summary>
    public int FirstFrameNumber => firstFrameNumber;

    /// <summary>
    /// An answer the game takes from outside its clock: recording, the live one, kept; playing, the recorded one (the
    /// live value is what the playback's idle network says, and is ignored); off, the live one.
    /// </summary>
    public bool Answer(OutsideQuestion question, bool live)
    {
        switch (Mode)
        {
            case TapeMode.Recording:
                answers.Add(new Answered(FrameIndex, question, live));
                return live;
            case TapeMode.Playing:
                if (nextAnswer < answers.Count && answers[nextAnswer].Question == question && answers[nextAnswer].Frame == FrameIndex)
                    return answers[nextAnswer++].Value;
                Divergence ??= $"frame {FrameIndex}: {question} was asked, the recording holds " +
                    (nextAnswer < answers.Count ? $"{answers[nextAnswer].Question} on frame {answers[nextAnswer].Frame}" : "no more answers");
                return false;
            default:
                return live;
        }
    }

    /// <summary>An outside event reached the main thread now (recording keeps it with the frame).</summary>
    public void Deliver(byte code)
    {
        if (Mode == TapeMode.Recording) events.Add(new Delivered(FrameIndex, code));
    }

    protected internal override void OnInput()
    {
        var engine = Engine;
        if (Mode == TapeMode.Recording)
        {
            // the main-thread queue has run (its events are kept), and no system has touched the input yet; the frames
            // are kept packed, a stretch of equal ones (most are: the same time, nothing pressed) as one entry
            frames.Add(ReplayFrame.Capture(engine));
            return;
        }
        if (Mode != TapeMode.Playing) return;
        int index = FrameIndex;
        while (nextEvent < events.Count && events[nextEvent].Frame <= index)
        {
            var e = events[nextEvent++];
            if (e.Frame == index) EventReceiver?.Invoke(e.Code);
        }
    }
}
