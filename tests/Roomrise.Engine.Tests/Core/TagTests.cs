/*
 * Checks that finding objects by tag follows what happens to them: showing, hiding, retagging,
 * destroying and scene loads. Tests change tagged objects, then compare the names found through
 * GameObject and the counts held in engine.Tags.
 */
namespace Roomrise.Engine.Tests.Core;

public sealed class TagTests : IDisposable
{
    private readonly GameEngine engine = new(new EngineOptions { Seed = 1, ThrowOnException = true });

    /// <summary>
    /// S is loaded as scene 0; T is an empty scene to switch to later.
    /// </summary>
    public TagTests()
    {
        engine.AddScene("S", () => { });
        engine.AddScene("T", () => { });
        engine.LoadSceneNow(0);
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Sorted by name, so the tests don't rely on the order of the finds; no finds give "".
    /// </summary>
    private static string Shown(string tag) =>
        string.Join(",", GameObject.FindGameObjectsWithTag(tag).Select(g => g.name).Order());

    private static GameObject Tagged(string name, string tag, Transform? parent = null) => new(name, parent) { tag = tag };

    [Fact]
    public void The_index_follows_show_hide_retag_and_destroy()
    {
        var a = Tagged("a", "Star");
        var b = Tagged("b", "Star");
        var holder = new GameObject("holder");
        var c = Tagged("c", "Star", holder.transform);
        Tagged("o", "Obstacle");
        Assert.Equal("a,b,c", Shown("Star"));

        a.SetActive(false);
        holder.SetActive(false); // hidden through its parent
        Assert.Equal("b", Shown("Star"));
        Assert.Same(b, GameObject.FindWithTag("Star"));

        a.SetActive(true);
        holder.SetActive(true);
        Assert.Equal("a,b,c", Shown("Star"));

        b.tag = "Obstacle";
        Assert.Equal("a,c", Shown("Star"));
        Assert.Equal("b,o", Shown("Obstacle"));

        EngineObject.Destroy(a);
        Assert.Equal("a,c", Shown("Star")); // still there until the frame ends
        // Takes its child c with it. With b retagged, no Star is left after the frame.
        EngineObject.Destroy(holder);
        engine.RunFrame(FrameTiming.FixedStep);
        Assert.Equal("", Shown("Star"));
        Assert.Null(GameObject.FindWithTag("Star"));
        Assert.Equal(0, engine.Tags.Count("Star"));

        // Leaving a tag must also lower its count: b goes and o alone remains.
        b.tag = "Untagged";
        Assert.Equal("o", Shown("Obstacle"));
        Assert.Equal(1, engine.Tags.Count("Obstacle"));
    }

    [Fact]
    public void Destroyed_and_unloaded_objects_leave_the_index()
    {
        var list = new List<GameObject>();
        for (int i = 0; i < 500; i++) list.Add(Tagged($"s{i}", "Star"));
        // Destroys the even numbers, so the 250 odd ones must remain, none lost or listed twice.
        for (int i = 0; i < 500; i += 2) EngineObject.Destroy(list[i]);
        engine.RunFrame(FrameTiming.FixedStep);
        var results = new List<GameObject>();
        GameObject.FindGameObjectsWithTag("Star", results);
        Assert.Equal(list.Where((_, i) => i % 2 == 1).Select(g => g.name).Order(), results.Select(g => g.name).Order());
        Assert.Equal(250, engine.Tags.Count("Star"));

        var music = Tagged("music", "MusicSource");
        // Music outlives the load of T and must stay findable, while the remaining stars go with
        // their scene.
        EngineObject.DontDestroyOnLoad(music);
        SceneManager.LoadScene("T");
        engine.RunFrame(FrameTiming.FixedStep);
        Assert.Equal(0, engine.Tags.Count("Star"));
        Assert.Same(music, GameObject.FindWithTag("MusicSource"));
    }
}
