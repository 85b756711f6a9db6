using System.Globalization;
using System.Numerics;

namespace Roomrise.Bench;

/// <summary>
/// The level as it runs: the real "GameScene" with its character and game manager, plus a growing number of
/// extra hazards (rooms are never removed, and the game manager finds and recolours every hazard each
/// frame). Frame cost and allocation should grow with the hazards only a little per hazard.
/// </summary>
public static class LevelBenchmark
{
    private static readonly int[] ExtraHazards = { 0, 500, 5_000 };

    public static int Run(TextWriter output)
    {
        foreach (int hazards in ExtraHazards)
        {
            var (median, p99, allocated) = MeasureCase(hazards);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"bench\":\"level\",\"extra_hazards\":{hazards},\"median_us\":{median:0.0},\"p99_us\":{p99:0.0},\"alloc_bytes_per_frame\":{allocated:0}}}"));
        }
        return 0;
    }

    public static (double medianUs, double p99Us, double allocatedPerFrame) MeasureCase(int hazards)
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        engine.Settings.SetInt(PlayerPrefsConstants.TUTORIAL_DONE, 1);
        engine.AddScene(GameScenes.Level, () =>
        {
            GameScene.Build();
            // hazards stacked far above the test room, as the tower's rooms would be
            for (int i = 0; i < hazards; i++)
            {
                var spike = new GameObject("Spike");
                spike.tag = Tags.Obstacle;
                spike.layer = PhysicsLayers.Hazard;
                spike.transform.position = new Vector3(i % 7 - 3f, 20f + i / 7 * 0.5f, 0f);
                spike.AddComponent<SpriteRenderer>().sprite = Game.Art.GameArt.Spike;
                var box = spike.AddComponent<BoxCollider2D>();
                box.size = new Vector2(0.5f, 0.5f);
                box.isTrigger = true;
            }
        });
        engine.LoadSceneNow(0);
        return FrameStats.Measure(() => engine.RunFrame(FrameTiming.FixedStep), frames: 1000);
    }
}
