using System.Reflection;
using System.Runtime.CompilerServices;

namespace Roomrise.Game.Tests.Support;

/// <summary>
/// Puts the game's static fields (Instance references, PlayerScript.JumpAvoid, the crazy-mode flag, ...)
/// back to the values a fresh program start gives them. The values are taken once, when this test
/// assembly loads and before any test has run the game.
/// </summary>
public static class FreshStart
{
    private static readonly List<(FieldInfo field, object? value)> initial = new();

    [ModuleInitializer]
    internal static void TakeSnapshot()
    {
        foreach (var type in typeof(GameScenes).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue; // generic bases keep their own check
            if (type.Namespace == typeof(Roomrise.Game.Art.GameArt).Namespace) continue; // painted art is the same in every run: keep it
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.IsInitOnly) continue;
                initial.Add((f, f.GetValue(null)));
            }
        }
    }

    /// <summary>Restores every writable static field of the game.</summary>
    public static void ResetGameStatics()
    {
        foreach (var (field, value) in initial) field.SetValue(null, value);
    }
}
