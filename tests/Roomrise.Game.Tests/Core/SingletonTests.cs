
/*
 * Checks how the two singleton bases find, keep and drop their instance. Keeper is a component, so
 * its tests run in an engine and load scenes to create, hide or unload copies. Counter is a plain
 * class and needs no engine. Instance is static and outlives a test, which is why Engine resets
 * the game's statics before it builds a new engine.
 */
namespace Roomrise.Game.Tests.Core;

public sealed class SingletonTests
{
    private sealed class Keeper : Singleton<Keeper> { public int Id; }
    private sealed class Counter : NonMonoSingleton<Counter> { public int Calls; }

    private static GameEngine Engine()
    {
        FreshStart.ResetGameStatics();
        return new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true });
    }

    [Fact]
    public void Instance_is_found_on_demand_and_the_first_copy_stays_until_it_is_destroyed()
    {
        var engine = Engine();
        Keeper? first = null, second = null;
        engine.AddScene("S", () =>
        {
            Assert.Null(Keeper.Instance); // nothing to find yet, and nothing is made
            first = new GameObject("A").AddComponent<Keeper>();
            first.Id = 1;
            second = new GameObject("B").AddComponent<Keeper>();
            second.Id = 2;
        });
        engine.LoadSceneNow(0);
        engine.RunFrame(FrameTiming.FixedStep);

        Assert.Same(first, Keeper.Instance);
        Assert.Equal(2, engine.RootObjects().Count(o => o.GetComponent<Keeper>() is not null)); // no duplicate removed

        // The frame after Destroy lets the removal take effect; then the lookup must move on to
        // the surviving copy.
        EngineObject.Destroy(first!.gameObject);
        engine.RunFrame(FrameTiming.FixedStep);
        Assert.Same(second, Keeper.Instance);
    }

    [Fact]
    public void A_hidden_copy_is_not_found_and_a_reference_from_an_unloaded_scene_counts_as_absent()
    {
        var engine = Engine();
        engine.AddScene("S", () =>
        {
            // The component is added while the object is active and hidden afterwards, so it
            // exists but must not be found.
            var hidden = new GameObject("Hidden");
            hidden.AddComponent<Keeper>();
            hidden.SetActive(false);
        });
        engine.AddScene("T", () => new GameObject("Shown").AddComponent<Keeper>().Id = 7);
        engine.LoadSceneNow(0);
        engine.RunFrame(FrameTiming.FixedStep);
        Assert.Null(Keeper.Instance);

        // This copy belongs to the loaded scene 0 and goes away with it, so the later lookup must
        // reach the one with Id 7.
        var shownEarlier = new GameObject("Early").AddComponent<Keeper>();
        Assert.Same(shownEarlier, Keeper.Instance);
        engine.LoadSceneNow(1);
        engine.RunFrame(FrameTiming.FixedStep);
        Assert.Equal(7, Keeper.Instance!.Id);
    }

    [Fact]
    public void A_reference_kept_from_another_engine_is_not_handed_out()
    {
        var old = Engine();
        old.AddScene("S", () => new GameObject("A").AddComponent<Keeper>().Id = 1);
        old.LoadSceneNow(0);
        Assert.Equal(1, Keeper.Instance!.Id);

        // Built directly and not through Engine, because resetting the statics would clear the
        // very reference this test needs to be left over.
        var fresh = new GameEngine(new EngineOptions { Seed = 1, ThrowOnException = true });
        fresh.AddScene("S", () => { });
        fresh.LoadSceneNow(0);
        Assert.Null(Keeper.Instance);
    }

    [Fact]
    public void A_plain_singleton_is_made_once()
    {
        var a = Counter.Instance;
        a.Calls++;
        Assert.Same(a, Counter.Instance);
        Assert.Equal(1, Counter.Instance.Calls);
    }
}
