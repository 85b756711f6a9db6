/*
 * Checks the order in which behaviours get their callbacks, from Awake to OnDestroy, as objects
 * are loaded, hidden, disabled, copied and destroyed. Setup turns a scenario name into a list of
 * steps; Callbacks_come_in_order runs them one by one and compares what Probe recorded during each
 * with the matching string in Scenarios. The steps depend on each other and must run in order, the
 * first one loading the scene. A separate test covers hiding and showing an object in the middle
 * of an Update pass.
 */
namespace Roomrise.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly GameEngine engine = new(new EngineOptions { Seed = 1, ThrowOnException = true });

    /// <summary>
    /// Probe.Events is static and outlives a test, while xUnit makes a new instance of this class
    /// for each test case, so clearing here gives each case an empty record.
    /// </summary>
    public LifecycleTests() => Probe.Events.Clear();

    public void Dispose() => engine.Dispose();

    private void Frame() => engine.RunFrame(FrameTiming.FixedStep);

    private static string Take() => Probe.Take();

    /// <summary>Each scenario sets something up, then runs steps; each step's events are checked in turn.</summary>
    public static TheoryData<string, string[]> Scenarios => new()
    {
        // a scene: every Awake, then every OnEnable; Start before the first Update; no FixedUpdate before Start
        { "scene", new[] {
            "A:Awake B:Awake A:OnEnable B:OnEnable",
            "A:Start B:Start A:Update B:Update A:LateUpdate B:LateUpdate",
            "A:FixedUpdate B:FixedUpdate A:Update B:Update A:LateUpdate B:LateUpdate" } },
        // added during Update: woken and enabled at once, started the next frame
        { "added at run time", new[] {
            "A:Awake A:OnEnable",
            "A:Start A:Update C:Awake C:OnEnable A:LateUpdate",
            "A:FixedUpdate C:Start A:Update C:Update A:LateUpdate C:LateUpdate" } },
        // hide and show again: no second Awake or Start
        { "hide and show", new[] {
            "A:Awake A:OnEnable",
            "A:Start A:Update A:LateUpdate",
            "A:OnDisable",
            "",
            "A:OnEnable",
            "A:FixedUpdate A:Update A:LateUpdate" } },
        // a hidden parent hides its child's behaviours too
        { "parent hidden", new[] {
            "Parent:Awake Child:Awake Parent:OnEnable Child:OnEnable",
            "Parent:Start Child:Start Parent:Update Child:Update Parent:LateUpdate Child:LateUpdate",
            "Parent:OnDisable Child:OnDisable",
            "Parent:OnEnable Child:OnEnable",
            "Parent:FixedUpdate Child:FixedUpdate Parent:Update Child:Update Parent:LateUpdate Child:LateUpdate" } },
        // made on a hidden object: nothing until it is shown
        { "made hidden", new[] {
            "",
            "",
            "A:Awake A:OnEnable",
            "A:Start A:Update A:LateUpdate" } },
        // enabled flag: a disabled behaviour gets no per-frame calls
        { "disabled", new[] {
            "A:Awake A:OnEnable",
            "A:Start A:Update A:LateUpdate",
            "A:OnDisable",
            "",
            "A:OnEnable",
            "A:FixedUpdate A:Update A:LateUpdate" } },
        // added disabled: Awake only; Start waits for the first enabled frame
        { "added disabled", new[] {
            "A:Awake",
            "",
            "A:OnEnable",
            "A:Start A:Update A:LateUpdate" } },
        // hidden before its first frame: no Start until it is shown
        { "hidden before start", new[] {
            "A:Awake A:OnEnable A:OnDisable",
            "",
            "A:OnEnable",
            "A:Start A:Update A:LateUpdate" } },
        // destroyed during Update: the frame finishes, then OnDisable and OnDestroy; nothing after
        { "destroyed", new[] {
            "A:Awake A:OnEnable",
            "A:Start A:Update A:LateUpdate A:OnDisable A:OnDestroy",
            "" } },
        // only the behaviour destroyed: the same calls, and its object lives on
        { "component destroyed", new[] {
            "A:Awake A:OnEnable",
            "A:Start A:Update A:LateUpdate A:OnDisable A:OnDestroy",
            "alive, no probe" } },
        // destroyed without ever being shown: it never woke, so it hears nothing
        { "destroyed unshown", new[] { "", "" } },
        // a scene load: the old scene's objects go at the end of the frame, the persistent one stays untouched
        { "scene load", new[] {
            "Keep:Awake Old:Awake Keep:OnEnable Old:OnEnable",
            "Keep:Start Old:Start Keep:Update Old:Update Keep:LateUpdate Old:LateUpdate Old:OnDisable Old:OnDestroy New:Awake New:OnEnable",
            "Keep:FixedUpdate New:Start Keep:Update New:Update Keep:LateUpdate New:LateUpdate" } },
        // a template copy wakes as a batch, like a scene
        { "template", new[] {
            "",
            "Copy:Awake Part:Awake Copy:OnEnable Part:OnEnable",
            "Copy:Start Part:Start Copy:Update Part:Update Copy:LateUpdate Part:LateUpdate" } },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Callbacks_come_in_order(string scenario, string[] expected)
    {
        // Setup registers the scenes and returns the steps without running them, so no callback is
        // recorded before step 0.
        var steps = Setup(scenario);
        // Without this, a scenario with fewer steps than expected strings would pass with its last
        // strings unchecked.
        Assert.Equal(expected.Length, steps.Count);
        for (int i = 0; i < steps.Count; i++)
        {
            steps[i]();
            // Take also empties the record, so each string holds the events of its own step alone.
            // A step that should cause nothing is matched by "".
            var got = Take();
            Assert.True(expected[i] == got, $"{scenario}, step {i}: expected [{expected[i]}] got [{got}]");
        }
    }

    [Theory]
    [InlineData("Before")] // already called this frame when it is hidden and shown again
    [InlineData("After")]  // not called yet
    public void A_behaviour_hidden_and_shown_during_Update_is_updated_once_that_frame(string which)
    {
        // Filled in when the scene is built by LoadSceneNow, before any Update reads it.
        GameObject? target = null;
        engine.AddScene("S", () =>
        {
            var before = new GameObject("Before");
            before.AddComponent<Probe>();
            // Flicker is created between the two, so in its Update "Before" has had its call for
            // the frame and "After" has not. Both must end with one Update, neither a second call
            // nor a missed one.
            new GameObject("Flicker").AddComponent<Probe>().OnUpdate = _ =>
            {
                // Waits for frame 2, when all three have already started, so that Start plays no
                // part in the result.
                if (Time.frameCount != 2) return;
                target!.SetActive(false);
                target.SetActive(true);
            };
            var after = new GameObject("After");
            after.AddComponent<Probe>();
            target = which == "Before" ? before : after;
        });
        engine.LoadSceneNow(0);
        Frame();
        // Drops the events of the load and of frame 1; what is counted below is frame 2 alone.
        Take();
        Frame();
        // Hiding and showing also records OnDisable and OnEnable, so only the Update entries of
        // the chosen object are counted.
        var updates = Probe.Events.Where(e => e == $"{which}:Update").Count();
        Assert.True(updates == 1, string.Join(" ", Probe.Events));
    }

    /// <summary>
    /// The steps are closures over the locals a and probe, which are null until the scene callback
    /// assigns them. That callback runs in the first step, so a later step run before it would fail
    /// on null. To add a scenario, add a case here and its strings to Scenarios, one per step.
    /// </summary>
    private List<Action> Setup(string scenario)
    {
        GameObject? a = null;
        Probe? probe = null;
        switch (scenario)
        {
            case "scene":
                engine.AddScene("S", () => { new GameObject("A").AddComponent<Probe>(); new GameObject("B").AddComponent<Probe>(); });
                return new() { () => engine.LoadSceneNow(0), Frame, Frame };
            case "added at run time":
                // C is made in A's Update on frame 1 and gets no Update or LateUpdate in that
                // frame. On frame 2 its Start comes after the FixedUpdate pass, so its first
                // FixedUpdate would be on frame 3.
                engine.AddScene("S", () => new GameObject("A").AddComponent<Probe>().OnUpdate = p =>
                {
                    if (Time.frameCount == 1) new GameObject("C").AddComponent<Probe>();
                });
                return new() { () => engine.LoadSceneNow(0), Frame, Frame };
            case "hide and show":
            case "disabled":
                engine.AddScene("S", () => probe = (a = new GameObject("A")).AddComponent<Probe>());
                // Both scenarios share the same steps and differ in the switch used: the enabled
                // flag or the object's active state. The callbacks expected are the same for both.
                bool byFlag = scenario == "disabled";
                return new()
                {
                    () => engine.LoadSceneNow(0), Frame,
                    () => { if (byFlag) probe!.enabled = false; else a!.SetActive(false); },
                    Frame,
                    () => { if (byFlag) probe!.enabled = true; else a!.SetActive(true); },
                    Frame,
                };
            // Only the parent is switched, yet the child's probe must hear OnDisable and OnEnable
            // too, parent first.
            case "parent hidden":
                GameObject? parent = null;
                engine.AddScene("S", () =>
                {
                    parent = new GameObject("Parent");
                    parent.AddComponent<Probe>();
                    new GameObject("Child", parent.transform).AddComponent<Probe>();
                });
                return new() { () => engine.LoadSceneNow(0), Frame, () => parent!.SetActive(false), () => parent!.SetActive(true), Frame };
            case "made hidden":
                // The object is hidden before the probe is added; the other way round, the probe
                // would join a visible object and this would no longer test a late Awake.
                engine.AddScene("S", () => { a = new GameObject("A"); a.SetActive(false); a.AddComponent<Probe>(); });
                return new() { () => engine.LoadSceneNow(0), Frame, () => a!.SetActive(true), Frame };
            case "added disabled":
                engine.AddScene("S", () =>
                {
                    // Made by hand so that enabled is already false when the probe joins its
                    // object. Cleared after AddComponent, it would be too late to hold back
                    // OnEnable.
                    probe = new Probe { enabled = false };
                    new GameObject("A").AddComponent(probe);
                });
                return new() { () => engine.LoadSceneNow(0), Frame, () => probe!.enabled = true, Frame };
            case "hidden before start":
                engine.AddScene("S", () => { a = new GameObject("A"); a.AddComponent<Probe>(); });
                // Hiding belongs to the first step, before any frame has run, so that one step
                // records Awake, OnEnable and OnDisable, and Start is still owed when the object
                // is shown.
                return new() { () => { engine.LoadSceneNow(0); a!.SetActive(false); }, Frame, () => a!.SetActive(true), Frame };
            case "destroyed":
                // Destroy is called from Update, yet LateUpdate still comes in that frame before
                // OnDisable and OnDestroy. The extra frame shows that nothing follows.
                engine.AddScene("S", () => new GameObject("A").AddComponent<Probe>().OnUpdate = p => EngineObject.Destroy(p.gameObject));
                return new() { () => engine.LoadSceneNow(0), Frame, Frame };
            case "component destroyed":
                // Destroys the probe and not its object. The last step writes its own finding into
                // Probe.Events, so the usual comparison checks it, and any stray callback from
                // that frame would appear before it and fail the match.
                engine.AddScene("S", () => { a = new GameObject("A"); a.AddComponent<Probe>().OnUpdate = p => EngineObject.Destroy(p); });
                return new()
                {
                    () => engine.LoadSceneNow(0), Frame,
                    () => { Frame(); Probe.Events.Add(a!.IsAlive() && a!.GetComponent<Probe>() is null ? "alive, no probe" : "wrong"); },
                };
            case "destroyed unshown":
                engine.AddScene("S", () => { a = new GameObject("A"); a.SetActive(false); a.AddComponent<Probe>(); });
                // Destroyed in the loading step while still hidden, so neither Awake nor OnDestroy
                // may be recorded, then or in the next frame.
                return new() { () => { engine.LoadSceneNow(0); EngineObject.Destroy(a); }, Frame };
            case "scene load":
                engine.AddScene("First", () =>
                {
                    // Keep is marked to survive the load that Old asks for in its first Update.
                    // Old still gets its LateUpdate, and New wakes in the same frame after Old is
                    // gone. In the next frame Keep has no second Start, while New has its first.
                    var keep = new GameObject("Keep");
                    keep.AddComponent<Probe>();
                    EngineObject.DontDestroyOnLoad(keep);
                    new GameObject("Old").AddComponent<Probe>().OnUpdate = _ => SceneManager.LoadScene("Second");
                });
                engine.AddScene("Second", () => new GameObject("New").AddComponent<Probe>());
                return new() { () => engine.LoadSceneNow(0), Frame, Frame };
            case "template":
                // Loading the empty scene records nothing; the events come with Instantiate. The
                // copy and its child wake together: both Awakes come before either OnEnable.
                var template = new Template("Copy", go =>
                {
                    go.AddComponent<Probe>();
                    new GameObject("Part", go.transform).AddComponent<Probe>();
                });
                engine.AddScene("S", () => { });
                return new() { () => engine.LoadSceneNow(0), () => EngineObject.Instantiate(template, new(1, 2, 0), 0f), Frame };
            default:
                // A name listed in Scenarios without a case here fails loudly.
                throw new ArgumentException(scenario);
        }
    }
}
