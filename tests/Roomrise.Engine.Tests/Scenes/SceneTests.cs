/*
 * Checks what scene loads, destruction, searches by type and template copies do to the lifetime of
 * game objects. A test registers its scenes through Register, builds one with LoadSceneNow, then
 * asks for a change and steps the engine with Frame. LoadScene and Destroy leave the objects in
 * place until a frame ends, so the tests look at the result only after Frame. Scene builders add
 * their roots to the shared list made, which the tests copy or clear to tell one build from the
 * next.
 */
namespace Roomrise.Engine.Tests.Scenes;

public sealed class SceneTests : IDisposable
{
    private readonly GameEngine engine = new(new EngineOptions { Seed = 1, ThrowOnException = true });
    private readonly List<GameObject> made = new();

    public void Dispose() => engine.Dispose();

    private void Frame() => engine.RunFrame(FrameTiming.FixedStep);

    private sealed class Loader : Behaviour
    {
        public string? LoadOnUpdate;
        /// <summary>
        /// Counts the calls of Tick alone. Update leaves it untouched, so it shows how often the
        /// repeating timer fired.
        /// </summary>
        public int Updates;
        public void Tick() => Updates++;
        protected override void Update()
        {
            if (LoadOnUpdate is not null) SceneManager.LoadScene(LoadOnUpdate);
            // Cleared once the load is requested, because a loader that outlives the load goes on
            // updating and would ask again every frame.
            LoadOnUpdate = null;
        }
    }

    /// <summary>
    /// A scene's build index is its place in this array: Splash 0, MenuScene 1, GameScene 2. Every
    /// root gets one child, but only the root goes into made; zero roots gives empty scenes.
    /// </summary>
    private void Register(int rootsPerScene)
    {
        foreach (var name in new[] { "Splash", "MenuScene", "GameScene" })
            engine.AddScene(name, () =>
            {
                for (int i = 0; i < rootsPerScene; i++)
                {
                    var go = new GameObject($"{name}-{i}");
                    new GameObject($"{name}-{i}-child", go.transform);
                    made.Add(go);
                }
            });
    }

    [Theory]
    [InlineData(1)]
    [InlineData(300)] // many roots: the load must not skip any while it clears them
    public void A_load_replaces_every_object_but_the_persistent_ones(int roots)
    {
        Register(roots);
        engine.LoadSceneNow(0);
        var keep = new GameObject("Music");
        var keepChild = new GameObject("MusicChild", keep.transform);
        EngineObject.DontDestroyOnLoad(keepChild); // marking a child keeps its whole tree
        var loader = keep.AddComponent<Loader>();
        loader.InvokeRepeating("Tick", 0.1f, 0.1f);
        // A copy, since building MenuScene appends its own roots to made.
        var firstScene = made.ToList();
        var sceneBefore = SceneManager.GetActiveScene();

        loader.LoadOnUpdate = "MenuScene";
        Frame();

        Assert.All(firstScene, go => Assert.False(go.IsAlive()));
        Assert.All(firstScene, go => Assert.False(go.transform.GetChild(0).gameObject.IsAlive()));
        Assert.True(keep.IsAlive() && keepChild.IsAlive() && loader.IsAlive());
        Assert.False(sceneBefore.isLoaded);
        Assert.Equal(("MenuScene", 1, true), (SceneManager.GetActiveScene().name, SceneManager.GetActiveScene().buildIndex, SceneManager.GetActiveScene().isLoaded));
        // The new scene's roots plus Music, so 301 for 300 roots. MusicChild has a parent and is
        // not counted.
        Assert.Equal(roots + 1, engine.RootObjects().Count());
        Assert.Same(loader, EngineObject.FindObjectOfType<Loader>());
        Assert.Null(GameObject.Find("Splash-0"));
        Assert.NotNull(GameObject.Find("MenuScene-0"));

        // the persistent object's timer goes on across the load
        for (int i = 0; i < 30; i++) Frame();
        // The loading frame and the 30 after it make 31 frames of 1/60 s, about 0.517 s. Ticks
        // fall due at 0.1, 0.2, 0.3, 0.4 and 0.5 s, which is five.
        Assert.Equal(5, loader.Updates);
    }

    [Fact]
    public void Reloading_the_active_scene_by_its_index_builds_it_anew()
    {
        Register(2);
        engine.LoadSceneNow("GameScene");
        var old = made.ToList();
        // Emptied so that it holds just the rebuilt scene's roots when they are counted below.
        made.Clear();
        float clock = Time.time;
        Frame();
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
        Assert.True(old[0].IsAlive()); // a load waits for the end of the frame
        Frame();
        Assert.All(old, go => Assert.False(go.IsAlive()));
        Assert.Equal(2, made.Count);
        Assert.All(made, go => Assert.True(go.IsAlive()));
        Assert.Equal(("GameScene", 2), (SceneManager.GetActiveScene().name, SceneManager.GetActiveScene().buildIndex));
        Assert.True(Time.time > clock); // the game clock does not restart with a scene
    }

    [Fact]
    public void Loading_an_unknown_scene_is_refused_at_once()
    {
        Register(1);
        engine.LoadSceneNow(0);
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
        // Three scenes are registered, so 3 is the first index out of range. The frame that
        // follows shows that neither refused request was left waiting.
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(3));
        Frame();
        Assert.Equal("Splash", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_a_delay_in_scaled_time()
    {
        Register(0);
        engine.LoadSceneNow(0);
        var now = new GameObject("Now");
        var later = new GameObject("Later");
        var child = new GameObject("Child", now.transform);
        EngineObject.Destroy(now);
        EngineObject.Destroy(later, 0.5f);
        Assert.True(now.IsAlive());
        Frame();
        Assert.False(now.IsAlive());
        Assert.False(child.IsAlive());
        Time.timeScale = 0;
        for (int i = 0; i < 60; i++) Frame();
        Assert.True(later.IsAlive());
        Time.timeScale = 1;
        // One scaled frame ran before time stopped, and these 29 bring it to 30 frames of 1/60 s,
        // the 0.5 s delay. The 60 frames at time scale 0 add nothing.
        for (int i = 0; i < 29; i++) Frame();
        Assert.False(later.IsAlive());
    }

    [Fact]
    public void Finding_by_type_sees_only_shown_live_objects_in_the_order_made()
    {
        Register(0);
        engine.LoadSceneNow(0);
        var hidden = new GameObject("Hidden");
        var inHidden = hidden.AddComponent<Loader>();
        hidden.SetActive(false);
        var holder = new GameObject("Holder");
        var nested = new GameObject("Nested", holder.transform).AddComponent<Loader>();
        var later = new GameObject("Later").AddComponent<Loader>();

        Assert.Same(nested, EngineObject.FindObjectOfType<Loader>()); // the hidden one is passed over
        hidden.SetActive(true);
        Assert.Same(inHidden, EngineObject.FindObjectOfType<Loader>());
        EngineObject.Destroy(hidden);
        EngineObject.Destroy(nested.gameObject);
        Frame();
        Assert.Same(later, EngineObject.FindObjectOfType<Loader>());
        Assert.False(inHidden.IsAlive());
        SceneManager.LoadScene(1);
        Frame();
        Assert.Null(EngineObject.FindObjectOfType<Loader>());
        Assert.False(later.IsAlive()); // a reference into an unloaded scene tests as absent
    }

    [Fact]
    public void A_copy_of_a_template_is_placed_before_it_wakes()
    {
        Register(0);
        engine.LoadSceneNow(0);
        var parent = new GameObject("Tower");
        parent.transform.position = new(0, 10, 0);
        var template = new Template("Room", go => go.AddComponent<WhereAwake>());
        // The position given is in world space: under a parent at height 10, world (1, 12, 0)
        // becomes local (1, 2, 0).
        var copy = EngineObject.Instantiate(template, new(1, 12, 0), 90f, parent.transform);
        Assert.Equal(new System.Numerics.Vector3(1, 12, 0), copy.GetComponent<WhereAwake>()!.At);
        Assert.Same(parent.transform, copy.transform.parent);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), copy.transform.localPosition);
        Assert.Equal(90f, copy.transform.rotation, 3);
    }

    private sealed class WhereAwake : Behaviour
    {
        /// <summary>
        /// Keeps the world position as Awake saw it; a copy placed only after waking would leave a
        /// different value here.
        /// </summary>
        public System.Numerics.Vector3 At;
        protected override void Awake() => At = transform.position;
    }
}
