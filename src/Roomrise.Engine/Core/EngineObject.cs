using System.Numerics;

namespace Roomrise.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene (objects and their components). A destroyed object,
/// or one of an unloaded scene, tests as absent through <see cref="IsAlive"/>, never through ==.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;

    /// <summary>False once the object has been destroyed (directly, with its owner, or with its scene).</summary>
    public bool IsAlive => !destroyed;

    /// <summary>The engine the object belongs to (a component's is its object's; null before it is attached).</summary>
    internal abstract GameEngine? OwnerEngine { get; }

    /// <summary>Removes the object (or component) at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj) => obj?.OwnerEngine?.DestroyAtEndOfFrame(obj);

    /// <summary>Removes the object after that many seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float seconds) => obj?.OwnerEngine?.DestroyLater(obj, seconds);

    /// <summary>Keeps a root object (and its children) across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj.Engine.MarkPersistent(obj);

    // without a parent, a copy belongs to the running engine; with one, to the parent's

    public static GameObject Instantiate(Template template) =>
        GameEngine.Current.Instantiate(template, Vector3.Zero, 0f, null);

    public static GameObject Instantiate(Template template, Vector3 position, float rotation) =>
        GameEngine.Current.Instantiate(template, position, rotation, null);

    public static GameObject Instantiate(Template template, Vector3 position, float rotation, Transform? parent) =>
        (parent?.gameObject.Engine ?? GameEngine.Current).Instantiate(template, position, rotation, parent);

    public static GameObject Instantiate(Template template, Transform parent) =>
        parent.gameObject.Engine.Instantiate(template, parent.position, parent.rotation, parent);

    /// <summary>The first active object of the running engine's scenes carrying a T, or null.</summary>
    public static T? FindObjectOfType<T>() where T : Component => GameEngine.Current.FindObjectOfType<T>();
}
