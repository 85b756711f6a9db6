/*
 * Works out by reflection which engine callbacks a behaviour type supplies, so callers can test a
 * flag instead of making empty virtual calls. For builds one set per type and hands the same
 * instance to later callers, so its fields must not be changed afterwards.
 */
using System.Reflection;

namespace Roomrise.Engine.Core;

/// <summary>Which callbacks a behaviour type overrides, found once per type.</summary>
internal sealed class CallbackSet
{
    private static readonly Dictionary<Type, CallbackSet> cache = new();
    private static readonly object gate = new();

    public bool Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy, TriggerEnter, CollisionEnter;

    public static CallbackSet For(Type type)
    {
        // Lookup and insertion share one lock, since a Dictionary cannot be read safely while
        // another thread writes to it.
        lock (gate)
        {
            if (cache.TryGetValue(type, out var set)) return set;
            set = new CallbackSet
            {
                Awake = Overrides(type, "Awake"),
                OnEnable = Overrides(type, "OnEnable"),
                Start = Overrides(type, "Start"),
                FixedUpdate = Overrides(type, "FixedUpdate"),
                Update = Overrides(type, "Update"),
                LateUpdate = Overrides(type, "LateUpdate"),
                OnDisable = Overrides(type, "OnDisable"),
                OnDestroy = Overrides(type, "OnDestroy"),
                TriggerEnter = Overrides(type, "OnTriggerEnter2D", typeof(Collider2D)),
                CollisionEnter = Overrides(type, "OnCollisionEnter2D", typeof(Collision2D)),
            };
            cache[type] = set;
            return set;
        }
    }

    private static bool Overrides(Type type, string name, params Type[] args)
    {
        // With no args the search matches the parameterless overload, so an Update(int) does not
        // count.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        // An override inherited from an intermediate base class counts too.
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
