using System.Reflection;
using System.Runtime.CompilerServices;

namespace Roomrise;

/// <summary>
/// On every window launch (beside the start-up profile, when there is one), compiles on workers the
/// code the window's first scene and first frame run, while the main thread waits for the window to open: the
/// engine's, the game's and the window backend's types (the backend says which of its own come first,
/// <see cref="BackendWarmUp"/>), the namespaces the first frame meets first taken first (the window, the
/// engine's core, widgets and drawing, the splash and the lasting services), constructors included, and the
/// library's collections of our value types that their fields hold (each is compiled for its type); several
/// workers take types from one queue. The level's own code comes later (from the profile, or as met). Whatever they have not reached yet the main thread compiles itself, as
/// it would anyway.
/// </summary>
public static class FirstFrameWarmUp
{
    /// <summary>
    /// The namespaces in the order the window's start meets them, after the backend's own
    /// (<see cref="BackendWarmUp.Namespaces"/>); the rest of the game's come after.
    /// </summary>
    private static readonly string[] First =
    {
        "Roomrise.Engine.Core", "Roomrise.Engine.Widgets", "Roomrise.Engine.Drawing",
        "Roomrise.Engine.Scenes", "Roomrise.Engine.Storage", "Roomrise.Engine.Timing", "Roomrise.Engine.Hosting",
        "Roomrise.Engine.Controls", "Roomrise.Engine.Audio", "Roomrise.Game.Scenes", "Roomrise.Game.Screens",
        "Roomrise.Game.Art", "Roomrise.Game.Core", "Roomrise.Game.Progression", "Roomrise.Engine.Services.Ads",
        "Roomrise.Game.Ads", "Roomrise.Engine.Services.Analytics",
    };

    /// <summary>
    /// The types the splash, the lasting services and the first frame are made of, taken before any namespace
    /// (then the backend's own, <see cref="BackendWarmUp.Foremost"/>): two workers do not reach all of the
    /// namespaces before the main thread needs them.
    /// </summary>
    private static readonly Type[] Foremost =
    {
        typeof(GameHost), typeof(SettingsStore), typeof(SplashScene), typeof(PaletteTable), typeof(PaletteData),
        typeof(PersistentServices), typeof(DesktopSettings), typeof(GoogleAdMobController), typeof(GAManager),
        typeof(MoreGamesButtonScript), typeof(MoreGamesViews), typeof(LoadAds), typeof(ToggleQuillGames), typeof(AdSpotGrid),
        typeof(AdScroller), typeof(DontDestroyOnReload), typeof(GameModeManager), typeof(AudioController),
        typeof(SplashControllerScript), typeof(SplashWarmUp), typeof(AdNetwork), typeof(MobileAds), typeof(RealtimeAdClock),
        typeof(Analytics), typeof(AnalyticsClient),
    };

    private static readonly Type[] FromAssemblies = { typeof(WidgetFactory), typeof(SplashScene), typeof(GameEngine) };

    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Workers beside the main thread and the window's start: two at most (more only slow the window's opening on a busy machine).</summary>
    private static int Workers => Math.Clamp(Environment.ProcessorCount / 4, 1, 2);

    public static void Start(BackendWarmUp backend) => Task.Run(() =>
    {
        var types = Ordered(backend);
        int next = -1;
        void Work()
        {
            for (int i = Interlocked.Increment(ref next); i < types.Length; i = Interlocked.Increment(ref next))
            {
                try { Compile(types[i]); }
                catch (Exception) { /* that type's code is compiled when met, as without the warm-up */ }
            }
        }
        for (int w = 1; w < Workers; w++) Task.Run(Work);
        Work();
    });

    /// <summary>
    /// The types of <see cref="Foremost"/> and the backend's, then of the backend's namespaces and those in
    /// <see cref="First"/>, in that order (the level's own come later, from the profile or as met).
    /// </summary>
    internal static Type[] Ordered(BackendWarmUp backend)
    {
        var all = new List<Type>();
        foreach (var assembly in FromAssemblies.Select(t => t.Assembly).Prepend(backend.Assembly).Distinct())
        {
            try { all.AddRange(assembly.GetTypes()); }
            catch (ReflectionTypeLoadException e) { all.AddRange(e.Types.Where(t => t is not null)!); }
        }
        var namespaces = backend.Namespaces.Concat(First).ToArray();
        var foremost = FirstFrameWarmUp.Foremost.Concat(backend.Foremost).ToArray();
        var byNamespace = all.Where(t => !t.ContainsGenericParameters && Array.IndexOf(namespaces, t.Namespace) >= 0)
            .OrderBy(t => Array.IndexOf(namespaces, t.Namespace)); // stable: within a namespace, the order the assembly lists them
        // the foremost types and the types nested in them (their lambdas' closures) first, then the rest
        bool Foremost(Type t) => Array.IndexOf(foremost, t) >= 0 || (t.DeclaringType is { } d && Foremost(d));
        var first = byNamespace.Where(Foremost).ToList();
        return first.Concat(byNamespace.Where(t => !Foremost(t))).ToArray();
    }

    private static void Compile(Type type)
    {
        if (type.TypeInitializer is { } init) Prepare(init);
        foreach (var ctor in type.GetConstructors(Declared)) Prepare(ctor);
        foreach (var method in type.GetMethods(Declared))
            if (!method.ContainsGenericParameters) Prepare(method);
        // the library's collections of our value types (a list of colours, a queue keyed by time) are compiled for
        // each such type when first used: the fields say which
        foreach (var field in type.GetFields(Declared))
            if (IsValueInstantiation(field.FieldType) && seen.TryAdd(field.FieldType, 0)) CompileClosed(field.FieldType);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, byte> seen = new();

    private static bool IsValueInstantiation(Type t) =>
        t.IsConstructedGenericType && !t.ContainsGenericParameters && IsLibrary(t.Assembly)
        && t.GenericTypeArguments.Any(a => a.IsValueType);

    private static bool IsLibrary(Assembly a) => a.GetName().Name is { } n && (n == "System.Private.CoreLib" || n.StartsWith("System.", StringComparison.Ordinal));

    /// <summary>
    /// The members a collection's use goes through (making one, adding, reading, growing, looking up, walking it):
    /// a start's code meets these, seldom the rest, and each is compiled for each value type on its own, so the
    /// rest (four in five of a list's members) is left until met.
    /// </summary>
    private static readonly HashSet<string> Used = new(StringComparer.Ordinal)
    {
        "Add", "AddWithResize", "Grow", "GetNewCapacity", "set_Capacity", "get_Capacity", "get_Count",
        "get_Item", "set_Item", "Clear", "Contains", "ContainsKey", "IndexOf", "FindIndex", "Remove", "RemoveAt", "Insert",
        "GetEnumerator", "ToArray", "AddRange", "CopyTo", "TryGetValue", "FindValue", "TryInsert", "TryAdd", "Initialize",
        "Resize", "GetBucket", "FindItemIndex", "AddIfNotPresent", "Enqueue", "Dequeue", "TryDequeue", "Peek", "TryPeek",
        "Push", "Pop", "MoveUpDefaultComparer", "MoveDownDefaultComparer", "RemoveRootNode", "GetParentIndex",
        "GetFirstChildIndex", "get_Value", "get_HasValue", "GetValueOrDefault", "get_Keys", "get_Values",
        "MoveNext", "get_Current", "Dispose",
    };

    private static void CompileClosed(Type type)
    {
        var instantiation = type.GenericTypeArguments.Select(a => a.TypeHandle).ToArray();
        // the type's own members, and its enumerator's (a type nested in it, of the same instantiation)
        var enumerators = type.GetGenericTypeDefinition().GetNestedTypes(Declared)
            .Where(n => n.Name == "Enumerator" && n.GetGenericArguments().Length == instantiation.Length)
            .Select(n => n.MakeGenericType(type.GenericTypeArguments));
        foreach (var t in enumerators.Prepend(type))
        {
            foreach (var ctor in t.GetConstructors(Declared)) Prepare(ctor, instantiation);
            foreach (var method in t.GetMethods(Declared))
                if (!method.IsGenericMethodDefinition && Used.Contains(method.Name)) Prepare(method, instantiation);
        }
    }

    private static void Prepare(MethodBase method, RuntimeTypeHandle[]? instantiation = null)
    {
        // only methods with IL of their own: not abstract, not native, not supplied by the runtime
        if (method.IsAbstract || (method.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        if ((method.MethodImplementationFlags & MethodImplAttributes.CodeTypeMask) != MethodImplAttributes.IL
            || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) return;
        try
        {
            if (instantiation is null) RuntimeHelpers.PrepareMethod(method.MethodHandle);
            else RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
        }
        catch (Exception) { /* compiled when met, as without the warm-up */ }
    }
}
