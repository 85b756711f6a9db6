namespace Roomrise.Engine.Tests.Drawing;

/// <summary>A fresh engine with one scene built by the test, loaded and ready to run frames.</summary>
internal static class EngineFixture
{
    public const double Frame = HeadlessGameHost.FrameSeconds;

    public static GameEngine Start(Action build)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true });
        engine.AddScene("Test", build);
        engine.LoadSceneNow(0);
        return engine;
    }

    /// <summary>Runs that many headless frames (fewer if the engine is asked to quit).</summary>
    public static void Run(this GameEngine engine, int frames) => new HeadlessGameHost(engine).RunFrames(frames);
}
