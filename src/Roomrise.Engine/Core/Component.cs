namespace Roomrise.Engine.Core;

/// <summary>A part of a <see cref="GameObject"/>. Plain components have no callbacks; see <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("component is not attached");
    /// <summary>The engine of the component's object.</summary>
    public GameEngine Engine => gameObject.Engine;
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    internal void Attach(GameObject go) => owner = go;
    internal override GameEngine? OwnerEngine => owner?.Engine;

    public bool CompareTag(string t) => gameObject.CompareTag(t);
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called by the engine when the component first wakes (object active in the hierarchy).</summary>
    internal virtual void EngineAwake() { }
    /// <summary>Called when the component is removed for good.</summary>
    internal virtual void EngineDestroy() { }
    /// <summary>Called when the owner's being shown changes (plain components only track it).</summary>
    internal virtual void EngineActiveChanged(bool active) { }
}
