namespace Roomrise.Engine.Core;

/// <summary>
/// An engine service that takes part in the frame (physics, tweens, animations, widgets, audio).
/// Systems are made on first use, one per engine, and called in the order of <see cref="Order"/>.
/// The phases run within each frame in the order listed below. In OnInput, OnPhysicsStep and OnAnimate a
/// system may change the scene as any behaviour may (destroys and scene loads still wait for the end of
/// the frame); OnFrameEnd changes no object, since the frame is drawn as the scene stands then. While the
/// engine is paused only OnInput runs.
/// </summary>
public abstract class EngineSystem
{
    [ThreadStatic] private static GameEngine? making;
    private readonly GameEngine? engine;

    /// <summary>A system knows its engine from its constructor on (one made outside an engine has none).</summary>
    protected EngineSystem() => engine = making;

    /// <summary>The engine the system belongs to.</summary>
    public GameEngine Engine => engine ?? throw new InvalidOperationException($"{GetType().Name} belongs to no engine");

    /// <summary>The engine, or null for a system made on its own (a test's analytics client).</summary>
    protected GameEngine? EngineOrNull => engine;

    /// <summary>While a system's constructor runs, the engine it is made for (for constructor initialisers).</summary>
    protected static GameEngine? EngineBeingMade => making;

    internal static T Make<T>(GameEngine owner) where T : EngineSystem, new()
    {
        var outer = making;
        making = owner;
        try { return new T(); }
        finally { making = outer; }
    }

    /// <summary>Lower runs first within each phase.</summary>
    public virtual int Order => 0;

    /// <summary>After input is sampled and the main-thread queue has run, also while paused (widgets take taps here, in unscaled time).</summary>
    protected internal virtual void OnInput() { }
    /// <summary>Once per physics step, after every FixedUpdate.</summary>
    protected internal virtual void OnPhysicsStep(float step) { }
    /// <summary>After Update, timers and routines: tweens and animations advance here.</summary>
    protected internal virtual void OnAnimate(float deltaTime, float unscaledDeltaTime) { }
    /// <summary>After LateUpdate, destroys and scene loads: the scene is as it will be drawn.</summary>
    protected internal virtual void OnFrameEnd() { }
    /// <summary>When a scene is about to be replaced.</summary>
    protected internal virtual void OnSceneUnloading() { }
    /// <summary>When the engine shuts down.</summary>
    protected internal virtual void OnShutdown() { }
}
