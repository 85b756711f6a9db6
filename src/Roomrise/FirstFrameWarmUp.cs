using System.Reflection;
using System.Runtime.CompilerServices;

namespace Roomrise;

/// <summary>
/// On a launch without a start-up profile (the first of a build in a data directory), compiles on a worker the
/// code the window's first scene and first frame run (the window, drawing, widgets, the engine's core, the ad
/// services and the splash), while the main thread waits for the window to open. Whatever the worker has not reached yet the
/// main thread compiles itself, as it would anyway.
/// </summary>
public static class FirstFrameWarmUp
{
    private static readonly string[] Namespaces =
    {
        "Roomrise.Engine.Raylib", "Roomrise.Engine.Widgets", "Roomrise.Engine.Drawing", "Roomrise.Game.Scenes",
        "Roomrise.Engine.Core", "Roomrise.Engine.Services.Ads", "Roomrise.Game.Ads",
    };

    private static readonly Type[] FromAssemblies = { typeof(GameWindow), typeof(WidgetFactory), typeof(SplashScene), typeof(GameEngine) };

    public static void Start() => Task.Run(Compile);

    private static void Compile()
    {
        foreach (var assembly in FromAssemblies.Select(t => t.Assembly).Distinct())
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters || type.Namespace is not { } ns || !Namespaces.Contains(ns)) continue;
                foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
                    try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                    catch (Exception) { /* compiled when met, as without the warm-up */ }
                }
            }
        }
    }
}
