
/*
 * Loads the "rooms" preview scene and steps through it page by page, collecting the names of the
 * room roots on show. No name may come twice and the final count must equal both lists together,
 * so template names have to be unique across the two. One turn past the last page, the first page
 * must be back.
 */
namespace Roomrise.Game.Tests.Gameplay.Tower;

/// <summary>The rooms preview pages through every template of both lists.</summary>
public sealed class RoomsPreviewTests : IDisposable
{
    private readonly GameEngine engine;

    public RoomsPreviewTests()
    {
        Support.FreshStart.ResetGameStatics();
        engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true });
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// A room root is known by its ScoreGate child. Sorting by height makes the first entry the
    /// lowest room.
    /// </summary>
    private string[] Page() => engine.RootObjects().Where(g => g.GetComponent<ScoretriggerScript>() is null && g.transform.Find("ScoreGate") is not null)
        .OrderBy(g => g.transform.position.Y).Select(g => g.name).ToArray();

    [Fact]
    public void Every_template_is_shown_four_at_a_time_and_the_pages_turn()
    {
        Assert.True(PreviewScenes.TryRegister(engine, "rooms"));
        engine.LoadSceneNow(PreviewScenes.SceneName("rooms"));
        engine.RunFrame(FrameTiming.FixedStep);
        engine.RunFrame(FrameTiming.FixedStep);
        var seen = new HashSet<string>();
        int total = RoomLibrary.RightRooms.Count + RoomLibrary.LeftRooms.Count;
        // Rounds up: at four a page, nine templates give (9 + 3) / 4 = 3 pages.
        int pages = (total + RoomsPreview.PerPage - 1) / RoomsPreview.PerPage;
        for (int p = 0; p < pages; p++)
        {
            var page = Page();
            Assert.InRange(page.Length, 1, RoomsPreview.PerPage);
            foreach (var name in page) Assert.True(seen.Add(name), $"{name} shown twice");
            new HeadlessGameHost(engine).RunFrames(HeadlessGameHost.FramesIn(RoomsPreview.PageSeconds) + 1);
            // what a page made without a parent went with it
            Assert.True(GameObject.FindGameObjectsWithTag(Tags.Star).Length <= 3 * RoomsPreview.PerPage);
        }
        Assert.Equal(total, seen.Count);
        Assert.Equal(RoomLibrary.RightRooms[0].Name, Page()[0]);
    }
}
