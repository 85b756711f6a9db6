namespace Roomrise.Engine.Core;

/// <summary>
/// An object of a scene: a name, a tag, a layer, its own active flag and a <see cref="Transform"/>
/// with components. Shown (active in the hierarchy) means its own flag and every parent's are set.
/// </summary>
public sealed class GameObject : EngineObject
{
    public string name;
    private string tagValue = "Untagged";
    internal int tagSlot = -1;
    public int layer;
    private bool activeFlag = true;
    internal bool activeInHierarchyFlag;
    internal readonly List<Component> components = new();
    internal Scene scene;
    internal int rootSlot = -1;
    internal bool pendingDestroy;

    public Transform transform { get; }

    /// <summary>The engine that made the object: everything the object and its components do goes to it.</summary>
    public GameEngine Engine { get; }

    /// <summary>An object of the running engine (the one whose frame, scene load or set-up is under way).</summary>
    public GameObject(string name = "GameObject") : this(GameEngine.Current, name) { }

    /// <summary>An object of that engine.</summary>
    public GameObject(GameEngine engine, string name = "GameObject")
    {
        ArgumentNullException.ThrowIfNull(engine);
        this.name = name;
        Engine = engine;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        scene = engine.SceneForNewObjects;
        activeInHierarchyFlag = true;
        engine.RegisterObject(this);
    }

    /// <summary>An object under that parent, of the parent's engine (of the running one without a parent).</summary>
    public GameObject(string name, Transform? parent) : this(parent?.gameObject.Engine ?? GameEngine.Current, name)
    {
        if (parent is not null) transform.SetParent(parent, false);
    }

    public string tag
    {
        get => tagValue;
        set
        {
            if (tagValue == value) return;
            Engine.Tags.Retag(this, value);
            tagValue = value;
        }
    }

    public bool activeSelf => activeFlag;
    public bool activeInHierarchy => activeInHierarchyFlag && !destroyed;

    /// <summary>The scene the object belongs to (persistent objects keep the one they were made in).</summary>
    public Scene Scene => scene;

    public bool CompareTag(string t) => tagValue == t;

    public void SetActive(bool value)
    {
        if (activeFlag == value) return;
        activeFlag = value;
        Engine.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        Engine.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();

        static void Collect(GameObject go, List<T> list, bool inactive)
        {
            if (!inactive && !go.activeInHierarchy) return;
            foreach (var c in go.components)
                if (c is T t && !c.destroyed) list.Add(t);
            foreach (var child in go.transform.Children) Collect(child.gameObject, list, inactive);
        }
    }

    // The static finders search the running engine; GameEngine's own finders search a given one.

    /// <summary>The first shown root-or-child object of the loaded scenes with that name, or null.</summary>
    public static GameObject? Find(string name) => GameEngine.Current.Find(name);

    /// <summary>The first shown object with that tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => GameEngine.Current.FindWithTag(tag);

    /// <summary>The shown objects with that tag; costs the number of objects carrying the tag.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => GameEngine.Current.FindGameObjectsWithTag(tag);

    /// <summary>As <see cref="FindGameObjectsWithTag(string)"/>, filling a list the caller keeps (no garbage).</summary>
    public static void FindGameObjectsWithTag(string tag, List<GameObject> results) => GameEngine.Current.FindGameObjectsWithTag(tag, results);

    internal override GameEngine? OwnerEngine => Engine;

    public override string ToString() => name;
}
