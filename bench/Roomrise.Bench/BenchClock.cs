using System.Diagnostics;

namespace Roomrise.Bench;

/// <summary>
/// Marks moments inside the engine's frame for a benchmark: the start and end of the physics systems'
/// work in each step (added up per frame), and the end of the frame (what follows in a window is drawing).
/// </summary>
public sealed class BenchClock
{
    public long PhysicsTicks;
    public long FrameEnd;

    public static BenchClock Attach(GameEngine engine)
    {
        var clock = new BenchClock();
        engine.GetSystem<Before>().Clock = clock;
        engine.GetSystem<PhysicsWorld2D>();
        engine.GetSystem<After>().Clock = clock;
        return clock;
    }

    private long stepStart;

    public sealed class Before : EngineSystem
    {
        public BenchClock? Clock;
        public override int Order => int.MinValue;
        protected override void OnPhysicsStep(float step)
        {
            if (Clock is not null) Clock.stepStart = Stopwatch.GetTimestamp();
        }
    }

    public sealed class After : EngineSystem
    {
        public BenchClock? Clock;
        public override int Order => int.MaxValue;
        protected override void OnPhysicsStep(float step)
        {
            if (Clock is not null) Clock.PhysicsTicks += Stopwatch.GetTimestamp() - Clock.stepStart;
        }
        protected override void OnFrameEnd()
        {
            if (Clock is not null) Clock.FrameEnd = Stopwatch.GetTimestamp();
        }
    }
}
