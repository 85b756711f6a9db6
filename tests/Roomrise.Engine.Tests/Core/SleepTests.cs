namespace Roomrise.Engine.Tests.Core;

/// <summary>Sleeping behaviours: no per-frame calls while asleep, and back in their old place when woken.</summary>
public sealed class SleepTests : IDisposable
{
    private readonly GameEngine engine = new(new EngineOptions { Seed = 1, ThrowOnException = true });

    public SleepTests()
    {
        Probe.Events.Clear();
        engine.AddScene("sleep", () => { });
        engine.LoadSceneNow(0);
    }

    public void Dispose() => engine.Dispose();

    private void Frame() => engine.RunFrame(FrameTiming.FixedStep);

    private static string Take() => Probe.Take();

    private static Probe Make(string name) => new GameObject(name).AddComponent<Probe>();

    [Theory]
    // which probes sleep, in which order they are woken, and the order of one frame's calls afterwards
    [InlineData("B", "B")]
    [InlineData("BC", "CB")]
    [InlineData("ABCD", "DBCA")]
    [InlineData("AD", "AD")]
    public void A_woken_behaviour_is_called_in_the_place_it_had_among_the_others(string asleep, string wakeOrder)
    {
        var probes = "ABCD".ToDictionary(c => c, c => Make(c.ToString()));
        Frame();
        Frame();
        Take();
        foreach (char c in asleep) probes[c].sleeping = true;
        Frame();
        string awake = string.Concat("ABCD".Where(c => !asleep.Contains(c)));
        Assert.Equal(Calls(awake), Take());
        // made while they sleep: it comes after all of them
        var e = Make("E");
        Frame();
        Take();
        foreach (char c in wakeOrder) probes[c].sleeping = false;
        Frame();
        Assert.Equal(Calls("ABCDE"), Take());
    }

    private static string Calls(string names) => string.Join(" ",
        new[] { "FixedUpdate", "Update", "LateUpdate" }.SelectMany(call => names.Select(n => $"{n}:{call}")));

    [Fact]
    public void A_behaviour_woken_during_its_pass_is_called_from_the_next_pass_on()
    {
        var a = Make("A");
        var b = Make("B");
        Frame();
        b.sleeping = true;
        a.OnUpdate = _ => b.sleeping = false; // B comes after A: the pass under way does not reach it
        Take();
        Frame();
        Assert.Equal("A:FixedUpdate A:Update A:LateUpdate B:LateUpdate", Take()); // its LateUpdate pass had not begun
        a.OnUpdate = null;
        Frame();
        Assert.Equal(Calls("AB"), Take());
    }

    [Fact]
    public void A_sleeping_behaviour_starts_is_disabled_and_enabled_as_ever_but_gets_no_frames()
    {
        var go = new GameObject("A");
        go.SetActive(false);
        var a = go.AddComponent<Probe>();
        a.sleeping = true;
        go.SetActive(true);
        Frame();
        Assert.Equal("A:Awake A:OnEnable A:Start", Take());
        a.enabled = false;
        a.enabled = true;
        Frame();
        Assert.Equal("A:OnDisable A:OnEnable", Take());
        a.sleeping = false;
        Frame();
        Assert.Equal(Calls("A"), Take());
        // asleep and destroyed: it goes like any other
        a.sleeping = true;
        EngineObject.Destroy(go);
        Frame();
        Assert.Equal("A:OnDisable A:OnDestroy", Take());
        a.sleeping = false;
        Frame();
        Assert.Equal("", Take());
    }
}
