namespace Roomrise.Engine.Tests.Drawing;

/// <summary>A fresh engine with one scene built by the test, loaded and ready to run frames.</summary>
internal static class EngineFixture
{
    public const double Frame = 1 / 60.0;

    public static GameEngine Start(Action build)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true });
        engine.AddScene("Test", build);
        engine.LoadSceneNow(0);
        return engine;
    }

    public static void Run(this GameEngine engine, int frames)
    {
        for (int i = 0; i < frames; i++) engine.RunFrame(Frame);
    }
}
