/*
 * Builds two engines, A with three crates and B with five, and checks that work on one never
 * reaches the other. A Finder on each player searches its scene through the static finders in
 * every Update, so its results show which engine those calls answered for. Alternate runs A then
 * B, leaving B as the current engine; tests then act on A's objects and compare both sides. Checks
 * made between frames use the finders on the engine itself, which don't depend on which engine is
 * current.
 */
using System.Numerics;

namespace Roomrise.Engine.Tests.Core;

/// <summary>
/// Two engines alive in one process (a test beside the room checker, say): each finds, loads, destroys,
/// times and tweens only its own objects, whichever of them ran last.
/// </summary>
public sealed class EngineIsolationTests : IDisposable
{
    /// <summary>
    /// Marks counts the calls that reached this crate, so a delayed call can be seen to have run
    /// exactly once.
    /// </summary>
    private sealed class Crate : Behaviour
    {
        public int Marks;
        public void Mark() => Marks++;
    }

    /// <summary>Every frame, looks for the scene's things the ways game code does, and keeps what it found.</summary>
    private sealed class Finder : Behaviour
    {
        /// <summary>
        /// Holds the last frame's finds only, as Update clears it first. Duplicates are kept:
        /// crate0 is found by tag and again by name.
        /// </summary>
        public readonly List<GameObject> Seen = new();
        public int Frames;
        /// <summary>
        /// Stays at -1 until the first Update, which tells "never looked" from "found no crates".
        /// </summary>
        public int CratesByTag = -1;
        public string? LoadOnFrame;
        public int LoadFrame;

        protected override void Update()
        {
            Frames++;
            Seen.Clear();
            var crates = GameObject.FindGameObjectsWithTag("Crate");
            CratesByTag = crates.Length;
            Seen.AddRange(crates);
            if (GameObject.FindWithTag("Player") is { } player) Seen.Add(player);
            if (GameObject.Find("crate0") is { } named) Seen.Add(named);
            if (EngineObject.FindObjectOfType<Crate>() is { } typed) Seen.Add(typed.gameObject);
            // Frames only grows, so the load is asked for once, in the Update where it equals
            // LoadFrame.
            if (LoadOnFrame is not null && Frames == LoadFrame) SceneManager.LoadScene(LoadOnFrame);
        }
    }

    private readonly GameEngine a, b;

    public EngineIsolationTests()
    {
        a = Make(3);
        b = Make(5);
    }

    private static GameEngine Make(int crates)
    {
        var e = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true });
        // Added first, so this is the scene that LoadSceneNow(0) builds; "Field" is there for the
        // scene load test to switch to.
        e.AddScene("Yard", () =>
        {
            var player = new GameObject("player") { tag = "Player" };
            player.AddComponent<Finder>();
            for (int i = 0; i < crates; i++)
            {
                var c = new GameObject($"crate{i}") { tag = "Crate" };
                c.AddComponent<Crate>();
            }
        });
        e.AddScene("Field", () => new GameObject("lone"));
        e.LoadSceneNow(0);
        return e;
    }

    public void Dispose()
    {
        b.Dispose();
        a.Dispose();
    }

    /// <summary>
    /// Asks the given engine directly; the static finders would not let the caller choose between A
    /// and B.
    /// </summary>
    private static Finder FinderOf(GameEngine e) => e.FindObjectOfType<Finder>()!;
    private static GameObject CrateOf(GameEngine e, int i) => e.Find($"crate{i}")!;

    /// <summary>Frames of one engine after the other, so that each frame starts with the other one having run last.</summary>
    private void Alternate(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            a.RunFrame(FrameTiming.FixedStep);
            b.RunFrame(FrameTiming.FixedStep);
        }
    }

    private static void RunOnly(GameEngine e, int frames) => new HeadlessGameHost(e).RunFrames(frames);

    [Fact]
    public void Each_engines_finders_see_only_its_own_objects()
    {
        Alternate(4);
        foreach (var (engine, crates) in new[] { (a, 3), (b, 5) })
        {
            var finder = FinderOf(engine);
            Assert.Equal(4, finder.Frames);
            Assert.Equal(crates, finder.CratesByTag);
            Assert.Equal(crates + 3, finder.Seen.Count); // the crates, the player, crate0 by name, a crate by type
            Assert.All(finder.Seen, go => Assert.Same(engine, go.Engine));
            Assert.Equal(crates, engine.FindGameObjectsWithTag("Crate").Length);
            Assert.All(engine.RootObjects(), go => Assert.Same(engine, go.Engine));
        }
    }

    [Fact]
    public void A_scene_load_in_one_engine_leaves_the_others_objects()
    {
        // Taken before the load, since afterwards A has no Finder left to look up; the old
        // reference is needed to check that it died.
        var finderA = FinderOf(a);
        finderA.LoadOnFrame = "Field";
        finderA.LoadFrame = 2;
        // A snapshot of the roots, so that a lost, added or replaced object in B shows up in the
        // comparison below.
        var bObjects = b.RootObjects().ToList();
        Alternate(4);

        Assert.Equal("Field", a.ActiveScene.name);
        Assert.Equal(new[] { "lone" }, a.RootObjects().Select(o => o.name));
        Assert.Empty(a.FindGameObjectsWithTag("Crate"));
        Assert.False(finderA.IsAlive);

        Assert.Equal("Yard", b.ActiveScene.name);
        Assert.Equal(bObjects, b.RootObjects().ToList());
        Assert.All(bObjects, o => Assert.True(o.IsAlive));
        Assert.Equal(4, FinderOf(b).Frames);
        Assert.Equal(5, FinderOf(b).CratesByTag);
    }

    /// <summary>What is done to one of A's objects while B is the engine that ran last, and how to see it took effect.</summary>
    public static TheoryData<string> ActsOnA => new() { "destroy", "destroy later", "invoke", "routine", "tween", "child", "copy under a parent", "hide" };

    /// <summary>
    /// Pairs each act with a check that takes the engine as an argument, so the check can be asked
    /// while B is current. With A's three crates, destroying or hiding one leaves 2 found by tag.
    /// The delayed acts take 0.05 s, short enough to finish in the 10 frames A gets later.
    /// </summary>
    private static (Action<GameEngine> act, Func<GameEngine, bool> tookEffect) Case(string name) => name switch
    {
        "destroy" => (e => EngineObject.Destroy(CrateOf(e, 1)),
            e => e.FindGameObjectsWithTag("Crate").Length == 2),
        "destroy later" => (e => EngineObject.Destroy(CrateOf(e, 1), 0.05f),
            e => e.FindGameObjectsWithTag("Crate").Length == 2),
        "invoke" => (e => CrateOf(e, 0).GetComponent<Crate>()!.Invoke(nameof(Crate.Mark), 0.05f),
            e => CrateOf(e, 0).GetComponent<Crate>()!.Marks == 1),
        "routine" => (e => CrateOf(e, 0).GetComponent<Crate>()!.StartCoroutine(MarkAfter(CrateOf(e, 0).GetComponent<Crate>()!, 0.05f)),
            e => CrateOf(e, 0).GetComponent<Crate>()!.Marks == 1),
        "tween" => (e => CrateOf(e, 0).transform.DOLocalMove(new Vector3(4, 0, 0), 0.05f),
            e => CrateOf(e, 0).transform.localPosition.X == 4f),
        "child" => (e => _ = new GameObject("child", CrateOf(e, 0).transform) { tag = "Child" },
            e => e.FindWithTag("Child") is { } c && c.Engine == e),
        "copy under a parent" => (e => EngineObject.Instantiate(new Template("copy", go => go.tag = "Child"), CrateOf(e, 0).transform),
            e => e.FindWithTag("Child") is { } c && c.Engine == e),
        "hide" => (e => CrateOf(e, 2).SetActive(false),
            e => e.FindGameObjectsWithTag("Crate").Length == 2),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// An iterator: nothing in it runs until an engine advances the coroutine, so Marks stays 0 if
    /// no engine does.
    /// </summary>
    private static System.Collections.IEnumerator MarkAfter(Crate crate, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        crate.Mark();
    }

    [Theory]
    [MemberData(nameof(ActsOnA))]
    public void What_is_done_to_an_object_goes_to_its_own_engine(string name)
    {
        var (act, tookEffect) = Case(name);
        Alternate(1);
        // The precondition of the whole test: B is current while A's object is acted on, so an act
        // that went to the current engine would land in B.
        Assert.Same(b, GameEngine.Current);
        var bRoots = b.RootObjects().ToList();

        act(a);
        // B's frames neither carry it out nor see it
        RunOnly(b, 10);
        Assert.Equal(bRoots, b.RootObjects().ToList());
        Assert.Equal(5, b.FindGameObjectsWithTag("Crate").Length);
        Assert.Null(b.FindWithTag("Child"));
        Assert.All(b.RootObjects(), o => Assert.Same(b, o.Engine));
        // A new child, a copy and a hidden object show at once, without a frame. Both kinds of
        // destroy, the invoke, the routine and the tween wait for A's frames, so B's 10 frames
        // must leave them undone.
        bool instant = name is "child" or "copy under a parent" or "hide";
        Assert.Equal(instant, tookEffect(a));

        // A's own frames do
        RunOnly(a, 10);
        Assert.True(tookEffect(a));
        Assert.Equal(bRoots, b.RootObjects().ToList());
        // The count comes from B's last Update, so B's own search is checked too, not just its
        // roots.
        Assert.Equal(5, FinderOf(b).CratesByTag);
    }

    [Fact]
    public void An_object_cannot_join_a_parent_of_another_engine()
    {
        // The refused SetParent must leave the object as it was: without a parent and still among
        // A's roots.
        var stray = CrateOf(a, 0);
        var ex = Assert.Throws<InvalidOperationException>(() => stray.transform.SetParent(CrateOf(b, 0).transform));
        Assert.Contains("another engine", ex.Message);
        Assert.Null(stray.transform.parent);
        Assert.Contains(stray, a.RootObjects());
    }
}
