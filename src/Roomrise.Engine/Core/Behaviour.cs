using System.Collections;

namespace Roomrise.Engine.Core;

/// <summary>
/// A component the engine calls at fixed moments. Override only what you need: the engine finds the
/// overridden callbacks once per type and calls nothing else, so idle behaviours cost nothing per frame.
///
/// When each callback runs, in order:
/// - <see cref="Awake"/>: once, when the component is created on an object shown in the hierarchy (or when
///   its object is first shown). For a scene or a template copy, every component's Awake runs before any
///   OnEnable of that batch, and all of them before any Start.
/// - <see cref="OnEnable"/> / <see cref="OnDisable"/>: whenever the behaviour becomes (or stops being)
///   enabled on an object shown in the hierarchy; also when being shown changes through a parent.
/// - <see cref="Start"/>: once, before the first frame in which the behaviour is enabled.
/// - Each frame: <see cref="FixedUpdate"/> once per physics step (zero or more), then the contact reports
///   <see cref="OnTriggerEnter2D"/> / <see cref="OnCollisionEnter2D"/>, then <see cref="Update"/>, timers,
///   routines, tweens and animations, then <see cref="LateUpdate"/>.
/// - <see cref="OnDestroy"/>: once, at the end of the frame in which the object is destroyed (after OnDisable).
/// Anything may be created, destroyed, shown or hidden from any callback; destruction takes effect at the
/// end of the frame, a scene load likewise.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledFlag = true;
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool isLive; // enabled, awoken and shown: registered for per-frame calls
    internal readonly int[] listSlots = { -1, -1, -1 };
    internal readonly long[] listOrder = new long[3]; // its place in each per-frame list, kept while it sleeps
    private bool sleepingFlag;
    internal readonly int[] lastWalk = new int[3]; // the pass of each per-frame list that last called it
    internal List<TimerEntry>? timers;
    internal List<Coroutine>? routines;
    internal CallbackSet callbacks;

    protected Behaviour()
    {
        callbacks = CallbackSet.For(GetType());
    }

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (awoken && !destroyed && gameObject.activeInHierarchy)
                Engine.SetLive(this, value);
        }
    }

    /// <summary>
    /// A sleeping behaviour gets no FixedUpdate, Update or LateUpdate (everything else, OnEnable, OnDisable,
    /// Start, timers and contact reports, goes on as before), and costs nothing per frame; woken, it is
    /// called again in the place it had among the others, as if it had never left. Woken while its callback's
    /// pass is under way, it is called from the next pass. What it missed meanwhile is its own to catch up.
    /// </summary>
    public bool sleeping
    {
        get => sleepingFlag;
        set
        {
            if (sleepingFlag == value) return;
            sleepingFlag = value;
            if (isLive && !destroyed) Engine.SetAsleep(this, value);
            SleepChanged();
        }
    }

    /// <summary>After <see cref="sleeping"/> changed: what else of the engine follows it.</summary>
    internal virtual void SleepChanged() { }

    /// <summary>Enabled and on an object shown in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledFlag && !destroyed && gameObject.activeInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    protected virtual void OnCollisionEnter2D(Collision2D collision) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallTriggerEnter(Collider2D other) => OnTriggerEnter2D(other);
    internal void CallCollisionEnter(Collision2D c) => OnCollisionEnter2D(c);

    // ---- timers by method name (scaled time; they run while the object is hidden, die with it) ----

    public void Invoke(string methodName, float seconds) => Engine.Timers.Add(this, methodName, seconds, -1f);
    public void InvokeRepeating(string methodName, float seconds, float repeatRate) => Engine.Timers.Add(this, methodName, seconds, repeatRate);
    public void CancelInvoke() => Engine.Timers.Cancel(this, null);
    public void CancelInvoke(string methodName) => Engine.Timers.Cancel(this, methodName);
    public bool IsInvoking() => timers is { Count: > 0 };
    public bool IsInvoking(string methodName) => timers is not null && timers.Exists(t => t.Method == methodName);

    // ---- stepped routines (end when their host is destroyed or hidden) ----

    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine is not null) Engine.Routines.Stop(routine); }
    public void StopAllCoroutines() => Engine.Routines.StopAll(this);
}
