using System.Numerics;

namespace Roomrise.Game.Tests.Screens.Tutorial;

/// <summary>
/// The real tutorial climbed by a careful player: each window, the moment it opens, leaves in sight what it
/// points at (the runner, the launch pad, the gap and spikes over room 1, the floor of room 3).
/// </summary>
public sealed class TutorialWindowPlacementTests : IDisposable
{
    private readonly TutorialClimb climb = new();

    public void Dispose() => climb.Dispose();

    private static (Vector2 min, Vector2 max) OnScreen((Vector2 min, Vector2 max) world)
    {
        var cam = Camera.main!;
        var corners = new[] { world.min, world.max, new Vector2(world.min.X, world.max.Y), new Vector2(world.max.X, world.min.Y) }
            .Select(p => cam.WorldToScreenPoint(new Vector3(p, 0f))).ToList();
        return (new Vector2(corners.Min(p => p.X), corners.Min(p => p.Y)), new Vector2(corners.Max(p => p.X), corners.Max(p => p.Y)));
    }

    private static (Vector2 min, Vector2 max) Card(GameObject window)
    {
        var rt = window.transform.Find(window.name + "Card")!.GetComponent<RectTransform>()!;
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return (new Vector2(c.Min(p => p.X), c.Min(p => p.Y)), new Vector2(c.Max(p => p.X), c.Max(p => p.Y)));
    }

    /// <summary>What window <paramref name="number"/> points at, by name, with its bounds in the world.</summary>
    private List<(string what, (Vector2 min, Vector2 max) bounds)> PointedAt(int number)
    {
        var holder = GameObject.Find(TutorialRooms.HolderName)!;
        var pieces = holder.GetComponentsInChildren<SpriteRenderer>();
        SpriteRenderer[] Where(string name, float fromY, float toY) =>
            pieces.Where(r => r.gameObject.name == name && r.transform.position.Y > fromY && r.transform.position.Y < toY).ToArray();
        var runner = GameManager.Instance!.CurrentSkin!.GetComponent<SpriteRenderer>()!;
        var list = new List<(string, (Vector2, Vector2))> { ("the runner", runner.bounds) };
        switch (number)
        {
            case 2:
                list.AddRange(Where("LaunchPad", -1f, 1f).Select(r => ("the launch pad", r.bounds)));
                break;
            case 3:
                // the gap up to room 2 and the spike under room 1's ceiling beside it
                list.AddRange(Where("DoorGapMask", TutorialRooms.Room2Y - 0.5f, TutorialRooms.Room2Y + 0.5f).Select(r => ("the gap to room 2", r.bounds)));
                list.AddRange(Where("Spike", TutorialRooms.Room1Y, TutorialRooms.Room2Y).Select(r => ("the spike of room 1", r.bounds)));
                break;
            case 4:
                // the floor out of reach of one jump, and its gap
                list.AddRange(Where("DoorGapMask", TutorialRooms.Room3Y - 0.5f, TutorialRooms.Room3Y + 0.5f).Select(r => ("the gap to room 3", r.bounds)));
                list.AddRange(Where("Floor", TutorialRooms.Room3Y - 0.5f, TutorialRooms.Room3Y + 0.5f).Select(r => ("the floor of room 3", r.bounds)));
                break;
        }
        return list;
    }

    [Fact]
    public void Each_window_leaves_in_sight_what_it_points_at()
    {
        var windows = new Dictionary<int, List<string>>();
        for (int frame = 0; frame < 6000 && !climb.Done; frame++)
        {
            climb.Step();
            int w = climb.Window;
            if (w == 0 || windows.ContainsKey(w)) continue;
            var m = climb.Manager;
            var window = new[] { m.WelcomePrompt, m.LaunchpadPrompt, m.TapOncePrompt, m.TapTwicePrompt, m.FinishPrompt }[w - 1]!;
            var card = Card(window);
            var pointed = PointedAt(w);
            windows[w] = pointed.Select(p => p.what).ToList();
            foreach (var (what, bounds) in pointed)
            {
                var (min, max) = OnScreen(bounds);
                bool apart = max.X <= card.min.X || min.X >= card.max.X || max.Y <= card.min.Y || min.Y >= card.max.Y;
                Assert.True(apart, $"window {w} ({window.name}, {card.min}..{card.max}) hides {what} ({min}..{max})");
                // and it is on the screen, to be seen
                Assert.True(min.Y >= 0 && max.Y <= Screen.height, $"window {w}: {what} ({min}..{max}) is off the screen");
            }
        }
        Assert.True(climb.Done, "the tutorial was not finished");
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, windows.Keys.Order());
        Assert.Contains("the spike of room 1", windows[3]);
        Assert.Contains("the gap to room 2", windows[3]);
        Assert.Contains("the floor of room 3", windows[4]);
    }
}
