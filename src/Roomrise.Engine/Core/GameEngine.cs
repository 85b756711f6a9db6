using System.Numerics;

namespace Roomrise.Engine.Core;

/// <summary>
/// The scene runtime: objects, components, scenes, time, timers, routines, input and the engine's systems.
/// One frame, in order: input sampled, main-thread queue, zero or more physics steps (every FixedUpdate,
/// then the physics systems), Start of new behaviours, Update, timers, routines, tweens and animations,
/// LateUpdate, destroys and a pending scene load. The backend (window or headless host) then draws.
/// </summary>
public sealed class GameEngine : IDisposable
{
    private static GameEngine? current;

    /// <summary>The engine running the code that asks.</summary>
    public static GameEngine Current => current ?? throw new InvalidOperationException("no engine is running");
    public static GameEngine? CurrentOrNull => current;

    internal readonly FrameClock Clock = new();
    internal readonly TimerScheduler Timers;
    internal readonly RoutineRunner Routines;
    internal readonly TagIndex Tags = new();
    public readonly MainThreadQueue MainQueue = new();
    public Random Random { get; private set; }
    public ISettingsStore Settings { get; set; }
    public DeveloperLog DevLog { get; }
    /// <summary>The files that could not be written, told by their writers; the screen says so while progress is among them.</summary>
    public SaveProblems SaveProblems { get; }
    public EngineOptions Options { get; }
    public InputFrame CurrentInput { get; } = new();
    /// <summary>The program's own input (a script, the autoplayer); when null, the platform's devices are read.</summary>
    public IInputSource? InputSource { get; set; }
    /// <summary>The machine as the host gave it: devices' input, sound, text measuring, rumble, opener, device id.</summary>
    public IPlatform Platform { get; private set; } = new HeadlessPlatform();
    public int ViewWidth { get; set; }
    public int ViewHeight { get; set; }
    public bool Headless => Options.Headless;
    public bool QuitRequested { get; set; }
    /// <summary>Whether the game asks for the window to fill the screen (the window follows it; F11 flips it).</summary>
    public bool FullScreen { get; set; }
    /// <summary>How the window paces its frames (the window follows it; headless frames are 1/60 s whatever it says).</summary>
    public FrameRateMode FrameRate { get; set; }
    /// <summary>The keys of jump, pause and full screen.</summary>
    public KeyBindings Bindings { get; }
    /// <summary>While set (the window lost focus, a full-screen ad shows), frames advance nothing but input and the queue.</summary>
    public bool Paused
    {
        get => pauseReasons.Count > 0;
        set => SetPaused("", value);
    }
    private readonly HashSet<string> pauseReasons = new(StringComparer.Ordinal);

    /// <summary>
    /// Pauses (or stops pausing) for one reason among others, such as the window's focus and a shown ad: the game
    /// runs again only when no reason is left, so ending one pause never ends another. <see cref="Paused"/> set
    /// directly is the reason "".
    /// </summary>
    public void SetPaused(string reason, bool paused)
    {
        if (paused) pauseReasons.Add(reason);
        else pauseReasons.Remove(reason);
    }

    /// <summary>Whether the engine is paused for that reason (among any others).</summary>
    public bool IsPausedFor(string reason) => pauseReasons.Contains(reason);

    /// <summary>The reason the window gives while it has lost the focus.</summary>
    public const string WindowFocusPause = "window focus";

    /// <summary>
    /// Called once a frame while the engine is paused, after the input and the widgets' taps: what must
    /// answer while nothing else runs (a pause screen's keys) listens here.
    /// </summary>
    public event Action? PausedFrame;
    /// <summary>Real seconds of the frame being run (capped like deltaTime), also while <see cref="Paused"/>:
    /// what keeps counting over a paused game (a full-screen ad's countdown) reads this.</summary>
    public double RealFrameSeconds { get; private set; }

    internal readonly List<SceneDefinition> SceneList = new();
    public Scene ActiveScene { get; private set; } = new("(none)", -1);
    private Scene? loadingScene;
    private int pendingLoad = -1;

    private readonly List<GameObject?> roots = new();
    private int rootHoles;
    private readonly BehaviourList fixedList = new(0), updateList = new(1), lateList = new(2);
    private readonly List<Behaviour> pendingStarts = new();
    private readonly List<EngineObject> pendingDestroys = new();
    private readonly TimeQueue<EngineObject> delayedDestroys = new();
    private long delayedOrder;
    private int batchDepth;
    private readonly List<Component> batch = new();

    private readonly Dictionary<Type, EngineSystem> systemsByType = new();
    private EngineSystem[] systems = Array.Empty<EngineSystem>();

    public GameEngine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Random = Options.Seed is int seed ? new Random(seed) : new Random();
        Settings = Options.Settings ?? new MemorySettingsStore();
        DevLog = Options.Log ?? new DeveloperLog(null, false);
        SaveProblems = new SaveProblems(DevLog);
        DevLog.Problems ??= SaveProblems;
        ViewWidth = Options.ViewWidth;
        ViewHeight = Options.ViewHeight;
        Timers = new TimerScheduler(Clock);
        Routines = new RoutineRunner(Clock);
        Bindings = new KeyBindings(this);
        current = this;
    }

    /// <summary>
    /// The host hands the engine its platform (the window's when it opens, a headless one when it closes). A host
    /// does it before the first scene is built, so that text measures the same from the first layout on.
    /// </summary>
    public void UsePlatform(IPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        Platform = platform;
    }

    /// <summary>Makes this engine the one the static facades (Time, Input, ...) speak to.</summary>
    public void MakeCurrent() => current = this;

    public int FrameCount => Clock.FrameCount;
    public double Now => Clock.Now;

    /// <summary>The clock as it stands between frames (a replay keeps it at the start of a run).</summary>
    public EngineClockState ClockState => new(Clock.FrameCount, Clock.Now, Clock.UnscaledNow, Clock.Accumulator, Clock.TimeScale);

    /// <summary>Sets the clock to where another engine's stood (a replay's engine, before its first frame).</summary>
    public void RestoreClock(in EngineClockState state)
    {
        Clock.FrameCount = state.FrameCount;
        Clock.Now = state.Now;
        Clock.UnscaledNow = state.UnscaledNow;
        Clock.Accumulator = state.Accumulator;
        Clock.TimeScale = state.TimeScale;
    }

    /// <summary>Starts the shared random source again from that seed (each run draws from a seed of its own).</summary>
    public void ReseedRandom(int seed) => Random = new Random(seed);

    /// <summary>
    /// Another engine shown in this one's place (a replay being watched): the window draws its world and widgets,
    /// then only this engine's canvases from <see cref="ShownEngine.OverSortingOrder"/> up. Null: this engine's own view.
    /// </summary>
    public ShownEngine? Shown { get; set; }
    /// <summary>The time scale now (0 while the game's time is frozen).</summary>
    public double TimeScale => Clock.TimeScale;

    // ---------------------------------------------------------------- systems

    /// <summary>The engine's system of that type, made on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = EngineSystem.Make<T>(this);
        systemsByType[typeof(T)] = made;
        systems = InCallOrder(systemsByType.Values);
        return made;
    }

    /// <summary>By <see cref="EngineSystem.Order"/>, then by type name: sorted by hand, a few at a time (the query library's sorting was the first scene's slowest part of making its systems).</summary>
    private static EngineSystem[] InCallOrder(ICollection<EngineSystem> all)
    {
        var sorted = new EngineSystem[all.Count];
        int n = 0;
        foreach (var s in all)
        {
            int order = s.Order;
            string name = s.GetType().FullName ?? "";
            int i = n++;
            for (; i > 0; i--)
            {
                var before = sorted[i - 1];
                int byOrder = before.Order.CompareTo(order);
                if (byOrder < 0 || (byOrder == 0 && string.CompareOrdinal(before.GetType().FullName ?? "", name) <= 0)) break;
                sorted[i] = before;
            }
            sorted[i] = s;
        }
        return sorted;
    }

    public T? FindSystem<T>() where T : EngineSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---------------------------------------------------------------- scenes

    public void AddScene(string name, Action build) => SceneList.Add(new SceneDefinition(name, build));

    /// <summary>The registered scenes, in build order.</summary>
    public IReadOnlyList<SceneDefinition> Scenes => SceneList;

    internal int SceneIndex(string name)
    {
        int i = SceneList.FindIndex(s => s.Name == name);
        if (i < 0) throw new ArgumentException($"no scene named '{name}' is registered");
        return i;
    }

    internal void RequestLoad(int index)
    {
        if (index < 0 || index >= SceneList.Count) throw new ArgumentOutOfRangeException(nameof(index), $"no scene with index {index}");
        pendingLoad = index;
    }

    /// <summary>Loads a scene now (at start-up; during play, loads wait for the end of the frame).</summary>
    public void LoadSceneNow(int index)
    {
        current = this;
        pendingLoad = -1;
        foreach (var s in systems) s.OnSceneUnloading();
        // a snapshot: destroying roots compacts the root list, which would skip objects under a live walk
        var leaving = new List<GameObject>(roots.Count);
        for (int i = 0; i < roots.Count; i++)
        {
            var go = roots[i];
            if (go is not null && !go.destroyed && !IsPersistent(go)) leaving.Add(go);
        }
        foreach (var go in leaving) DestroyNow(go);
        ProcessDestroys();
        ActiveScene.isLoaded = false;
        var def = SceneList[index];
        var scene = new Scene(def.Name, index) { isLoaded = true };
        ActiveScene = scene;
        loadingScene = scene;
        BeginBatch();
        try { def.Build(); }
        finally
        {
            loadingScene = null;
            EndBatch();
        }
        Log.Info($"scene \"{def.Name}\" loaded");
    }

    public void LoadSceneNow(string name) => LoadSceneNow(SceneIndex(name));

    internal Scene SceneForNewObjects => loadingScene ?? ActiveScene;

    private readonly HashSet<GameObject> persistent = new();
    private bool IsPersistent(GameObject go) => persistent.Contains(go);

    internal void MarkPersistent(GameObject go)
    {
        var root = go.transform.root.gameObject;
        persistent.Add(root);
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of that many real seconds, cut to <see cref="FrameTiming.MaxFrameSeconds"/> (the one cap of a frame's time).</summary>
    public void RunFrame(double realSeconds)
    {
        current = this;
        RealFrameSeconds = FrameTiming.ClampFrame(realSeconds);
        int steps = Clock.BeginFrame(Paused ? 0 : RealFrameSeconds);
        CurrentInput.Clear();
        (InputSource ?? Platform.Input)?.Poll(Clock.FrameCount, CurrentInput);
        if (CurrentInput.Quit) QuitRequested = true;
        MainQueue.RunAll();
        foreach (var s in systems) s.OnInput();
        if (Paused)
        {
            PausedFrame?.Invoke();
            if (Paused)
            {
                Settings.FrameEnded();
                return;
            }
        }

        for (int i = 0; i < steps; i++)
        {
            Clock.InFixedStep = true;
            try
            {
                fixedList.Run<BehaviourList.FixedUpdateCall>("FixedUpdate");
                foreach (var s in systems) s.OnPhysicsStep((float)FrameTiming.FixedStep);
            }
            finally { Clock.InFixedStep = false; }
        }

        RunStarts();
        updateList.Run<BehaviourList.UpdateCall>("Update");
        Timers.Run();
        RunDelayedDestroys();
        Routines.Run();
        float dt = (float)Clock.DeltaTime, udt = (float)Clock.UnscaledDeltaTime;
        foreach (var s in systems) s.OnAnimate(dt, udt);
        lateList.Run<BehaviourList.LateUpdateCall>("LateUpdate");

        ProcessDestroys();
        if (pendingLoad >= 0) LoadSceneNow(pendingLoad);
        foreach (var s in systems) s.OnFrameEnd();
        Settings.FrameEnded(); // between frames: what the store saves is never half of this frame
    }

    private void RunStarts()
    {
        if (pendingStarts.Count == 0) return;
        var now = pendingStarts.ToArray();
        pendingStarts.Clear();
        foreach (var b in now)
        {
            b.startQueued = false;
            if (b.destroyed || b.started) continue;
            if (!b.isLive) continue; // queued again when it becomes live
            b.started = true;
            if (!b.callbacks.Start) continue;
            try { b.CallStart(); }
            catch (Exception e) { ReportException(b, "Start", e); }
        }
    }

    internal void ReportException(Behaviour? b, string where, Exception e)
    {
        var who = b is null ? "" : $"{b.GetType().Name} on \"{(b.destroyed ? "(destroyed)" : b.gameObject.name)}\"";
        Log.Error($"{where} of {who} failed: {e.GetType().Name}: {e.Message}");
        if (Options.ThrowOnException) throw new InvalidOperationException($"{where} of {who} failed", e);
    }

    // ---------------------------------------------------------------- objects and components

    internal void RegisterObject(GameObject go)
    {
        go.rootSlot = roots.Count;
        roots.Add(go);
    }

    internal void OnParentChanged(GameObject go, bool wasRoot)
    {
        bool isRoot = go.transform.parent is null;
        if (wasRoot && !isRoot) RemoveRoot(go);
        else if (!wasRoot && isRoot) RegisterObject(go);
        RefreshActive(go);
    }

    private void RemoveRoot(GameObject go)
    {
        if (go.rootSlot < 0) return;
        roots[go.rootSlot] = null;
        go.rootSlot = -1;
        rootHoles++;
        if (rootHoles > 64 && rootHoles > roots.Count / 4)
        {
            int w = 0;
            for (int r = 0; r < roots.Count; r++)
            {
                var x = roots[r];
                if (x is null) continue;
                x.rootSlot = w;
                roots[w++] = x;
            }
            roots.RemoveRange(w, roots.Count - w);
            rootHoles = 0;
        }
    }

    /// <summary>The loaded root objects, in the order they were made.</summary>
    public IEnumerable<GameObject> RootObjects()
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var go = roots[i];
            if (go is not null && !go.destroyed) yield return go;
        }
    }

    internal void BeginBatch() => batchDepth++;

    internal void EndBatch()
    {
        if (--batchDepth > 0) return;
        // all of the batch wakes first, then all of it is enabled
        var list = batch.ToArray();
        batch.Clear();
        foreach (var c in list) Wake(c);
        foreach (var c in list) EnableIfReady(c);
    }

    internal void OnComponentAdded(Component c)
    {
        if (batchDepth > 0) { batch.Add(c); return; }
        Wake(c);
        EnableIfReady(c);
    }

    private void Wake(Component c)
    {
        if (c.destroyed || !c.gameObject.activeInHierarchy) return;
        if (c is Behaviour b)
        {
            if (b.awoken) return;
            b.awoken = true;
            c.EngineAwake();
            if (b.callbacks.Awake)
            {
                try { b.CallAwake(); }
                catch (Exception e) { ReportException(b, "Awake", e); }
            }
        }
        else c.EngineAwake();
    }

    private void EnableIfReady(Component c)
    {
        if (c is Behaviour b && b.awoken && b.enabled && !b.destroyed && b.gameObject.activeInHierarchy)
            SetLive(b, true);
    }

    internal void SetLive(Behaviour b, bool live)
    {
        if (b.isLive == live) return;
        b.isLive = live;
        var cb = b.callbacks;
        if (live)
        {
            if (b.sleeping)
            {
                // asleep from the start: it takes its place when it wakes
                if (cb.FixedUpdate) fixedList.Reserve(b);
                if (cb.Update) updateList.Reserve(b);
                if (cb.LateUpdate) lateList.Reserve(b);
            }
            else
            {
                if (cb.FixedUpdate) fixedList.Add(b);
                if (cb.Update) updateList.Add(b);
                if (cb.LateUpdate) lateList.Add(b);
            }
            if (!b.started && !b.startQueued)
            {
                b.startQueued = true;
                pendingStarts.Add(b);
            }
            if (cb.OnEnable)
            {
                try { b.CallOnEnable(); }
                catch (Exception e) { ReportException(b, "OnEnable", e); }
            }
        }
        else
        {
            if (cb.FixedUpdate) fixedList.Remove(b);
            if (cb.Update) updateList.Remove(b);
            if (cb.LateUpdate) lateList.Remove(b);
            if (cb.OnDisable)
            {
                try { b.CallOnDisable(); }
                catch (Exception e) { ReportException(b, "OnDisable", e); }
            }
        }
    }

    /// <summary>A live behaviour falls asleep (leaves the per-frame lists) or wakes (goes back in its place).</summary>
    internal void SetAsleep(Behaviour b, bool asleep)
    {
        var cb = b.callbacks;
        if (asleep)
        {
            if (cb.FixedUpdate) fixedList.Remove(b);
            if (cb.Update) updateList.Remove(b);
            if (cb.LateUpdate) lateList.Remove(b);
        }
        else
        {
            if (cb.FixedUpdate) fixedList.Restore(b);
            if (cb.Update) updateList.Restore(b);
            if (cb.LateUpdate) lateList.Restore(b);
        }
    }

    /// <summary>Recomputes being shown for an object and its subtree after its own flag or its parent changed.</summary>
    internal void RefreshActive(GameObject go)
    {
        if (go.destroyed) return;
        bool parentShown = go.transform.parent is null || go.transform.parent.gameObject.activeInHierarchyFlag;
        bool shown = go.activeSelf && parentShown;
        if (shown == go.activeInHierarchyFlag) return;
        var changed = new List<GameObject>();
        Propagate(go, parentShown, changed);
        if (shown)
        {
            if (batchDepth > 0)
            {
                foreach (var o in changed)
                    foreach (var c in o.components)
                        if (c is Behaviour { awoken: false } && !batch.Contains(c)) batch.Add(c);
                // what is already awake is enabled now; the rest wakes with the batch
                foreach (var o in changed)
                    foreach (var c in o.components.ToArray()) { c.EngineActiveChanged(true); EnableIfReady(c); }
                return;
            }
            foreach (var o in changed)
                foreach (var c in o.components.ToArray()) Wake(c);
            foreach (var o in changed)
                foreach (var c in o.components.ToArray()) { c.EngineActiveChanged(true); EnableIfReady(c); }
        }
        else
        {
            foreach (var o in changed)
                foreach (var c in o.components.ToArray())
                {
                    if (c is Behaviour b)
                    {
                        SetLive(b, false);
                        Routines.StopAll(b);
                    }
                    c.EngineActiveChanged(false);
                }
        }
    }

    private static void Propagate(GameObject go, bool parentShown, List<GameObject> changed)
    {
        bool shown = go.activeSelf && parentShown;
        if (shown == go.activeInHierarchyFlag) return;
        go.activeInHierarchyFlag = shown;
        changed.Add(go);
        foreach (var child in go.transform.Children) Propagate(child.gameObject, shown, changed);
    }

    // ---------------------------------------------------------------- templates

    internal GameObject Instantiate(Template template, Vector3 position, float rotation, Transform? parent)
    {
        BeginBatch();
        GameObject go;
        try
        {
            go = new GameObject(this, template.Name);
            template.Build(go);
            if (parent is not null) go.transform.SetParent(parent, false);
            go.transform.position = position;
            go.transform.rotation = rotation;
        }
        finally { EndBatch(); }
        return go;
    }

    // ---------------------------------------------------------------- destroying

    internal void DestroyAtEndOfFrame(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        if (obj is Transform) throw new InvalidOperationException("a transform cannot be destroyed; destroy its object");
        if (obj is GameObject go)
        {
            if (go.pendingDestroy) return;
            go.pendingDestroy = true;
        }
        pendingDestroys.Add(obj);
    }

    internal void DestroyLater(EngineObject? obj, float seconds)
    {
        if (obj is null || obj.destroyed) return;
        if (seconds <= 0) { DestroyAtEndOfFrame(obj); return; }
        delayedDestroys.Enqueue(obj, Clock.Now + seconds, delayedOrder++);
    }

    private void RunDelayedDestroys()
    {
        while (delayedDestroys.TryPeek(out var obj, out double due) && due <= Clock.Now + FrameClock.DueSlack)
        {
            delayedDestroys.Dequeue();
            DestroyAtEndOfFrame(obj);
        }
    }

    private void ProcessDestroys()
    {
        for (int i = 0; i < pendingDestroys.Count; i++)
        {
            var obj = pendingDestroys[i];
            if (obj is GameObject go) DestroyNow(go);
            else if (obj is Component c) DestroyComponentNow(c);
        }
        pendingDestroys.Clear();
    }

    private void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        var subtree = new List<GameObject>();
        Collect(go, subtree);
        foreach (var o in subtree)
            foreach (var c in o.components.ToArray())
                if (c is Behaviour b) { SetLive(b, false); Routines.StopAll(b); }
        foreach (var o in subtree)
        {
            foreach (var c in o.components.ToArray()) FinishComponent(c);
            o.destroyed = true;
            o.activeInHierarchyFlag = false;
            Tags.Remove(o);
        }
        bool wasRoot = go.transform.parent is null;
        if (wasRoot) RemoveRoot(go);
        else go.transform.parent!.Children.Remove(go.transform);
        persistent.Remove(go);

        static void Collect(GameObject o, List<GameObject> list)
        {
            list.Add(o);
            foreach (var child in o.transform.Children) Collect(child.gameObject, list);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b) { SetLive(b, false); Routines.StopAll(b); }
        FinishComponent(c);
        c.gameObject.components.Remove(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            Timers.Cancel(b, null);
            if (b.awoken && b.callbacks.OnDestroy)
            {
                try { b.CallOnDestroy(); }
                catch (Exception e) { ReportException(b, "OnDestroy", e); }
            }
        }
        c.EngineDestroy();
        c.destroyed = true;
    }

    // ---------------------------------------------------------------- finding

    /// <summary>The first active object of this engine's scenes carrying a T, or null.</summary>
    public T? FindObjectOfType<T>() where T : Component
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var go = roots[i];
            if (go is null || !go.activeInHierarchy) continue;
            var found = go.GetComponentInChildren<T>(false);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first shown object of this engine with that name, or null.</summary>
    public GameObject? Find(string name) => FindByName(name, activeOnly: true);

    /// <summary>The first shown object of this engine with that tag, or null.</summary>
    public GameObject? FindWithTag(string tag) => Tags.First(tag);

    /// <summary>The shown objects of this engine with that tag.</summary>
    public GameObject[] FindGameObjectsWithTag(string tag) => Tags.Shown(tag);

    /// <summary>As <see cref="FindGameObjectsWithTag(string)"/>, filling a list the caller keeps.</summary>
    public void FindGameObjectsWithTag(string tag, List<GameObject> results) => Tags.Shown(tag, results);

    internal GameObject? FindByName(string name, bool activeOnly)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var go = roots[i];
            if (go is null || go.destroyed) continue;
            var found = Search(go);
            if (found is not null) return found;
        }
        return null;

        GameObject? Search(GameObject o)
        {
            if (activeOnly && !o.activeInHierarchy) return null;
            if (o.name == name) return o;
            foreach (var child in o.transform.Children)
            {
                var f = Search(child.gameObject);
                if (f is not null) return f;
            }
            return null;
        }
    }

    /// <summary>Counts for diagnostics and benchmarks.</summary>
    public (int updates, int fixedUpdates, int timers, int routines) LiveCounts =>
        (updateList.Count, fixedList.Count, Timers.Count, Routines.Count);

    public void Dispose()
    {
        foreach (var s in systems)
        {
            try { s.OnShutdown(); }
            catch (Exception e) { Log.Error($"shutdown of {s.GetType().Name} failed: {e.Message}"); }
        }
        try { Settings.Flush(); }
        catch (Exception e) { Log.Error($"settings could not be saved: {e.Message}"); }
        if (current == this) current = null;
    }
}
