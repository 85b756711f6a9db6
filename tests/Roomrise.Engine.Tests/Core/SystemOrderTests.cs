namespace Roomrise.Engine.Tests.Core;

/// <summary>The engine calls its systems by their order, ties by their type's name, whatever order they were first asked for in.</summary>
public class SystemOrderTests
{
    private static readonly List<string> calls = new();

    private abstract class Logging : EngineSystem
    {
        protected internal override void OnInput() => calls.Add(GetType().Name);
    }

    private sealed class Late : Logging { public override int Order => 5; }
    private sealed class Early : Logging { public override int Order => -3; }
    private sealed class TieB : Logging { }
    private sealed class TieA : Logging { }
    private sealed class Middle : Logging { public override int Order => 1; }

    [Theory]
    [InlineData("Late,Early,TieB,TieA,Middle")]
    [InlineData("TieA,Middle,TieB,Early,Late")]
    [InlineData("Middle,TieB,Late,TieA,Early")]
    public void Systems_run_by_order_then_by_name(string asked)
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        foreach (var name in asked.Split(','))
        {
            switch (name)
            {
                case "Late": engine.GetSystem<Late>(); break;
                case "Early": engine.GetSystem<Early>(); break;
                case "TieB": engine.GetSystem<TieB>(); break;
                case "TieA": engine.GetSystem<TieA>(); break;
                default: engine.GetSystem<Middle>(); break;
            }
        }
        calls.Clear();
        engine.RunFrame(FrameTiming.FixedStep);
        // the engine's own systems may run among them; ours keep their places
        Assert.Equal(new[] { "Early", "TieA", "TieB", "Middle", "Late" }, calls);
    }
}
