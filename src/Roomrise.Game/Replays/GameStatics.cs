using System.Reflection;
using System.Runtime.CompilerServices;

namespace Roomrise.Game.Replays;

/// <summary>
/// The game's program-wide state that belongs to one engine's scenes: the screens' and managers' Instance fields, the
/// mode, the character's roll and jump lock, the catalogue's address, the menu's panel check. A replay watched in the
/// game runs in an engine of its own, stepped by the game's engine: around each of its frames the two swap this state,
/// so neither sees the other's. Found by a rule (every static field of the game's own types that is not read-only and
/// holds a scene object, a flag, a text or a callback), not a list, so a new one is never forgotten; caches of
/// pictures and tables (shared by both engines, and the same for both) are of none of these kinds.
/// </summary>
public sealed class GameStatics
{
    private static readonly FieldInfo[] Fields = Find();
    private readonly object?[] values;

    private GameStatics(object?[] values) => this.values = values;

    /// <summary>The fields the swap covers (for the tests).</summary>
    public static IReadOnlyList<FieldInfo> Covered => Fields;

    /// <summary>The state as it is now.</summary>
    public static GameStatics Capture() => new(Fields.Select(f => f.GetValue(null)).ToArray());

    /// <summary>The state of an engine that has built nothing yet: no instances, no mode, the catalogue off, no menu panel.</summary>
    public static GameStatics Fresh(bool crazy)
    {
        var fresh = new object?[Fields.Length];
        for (int i = 0; i < Fields.Length; i++)
        {
            var f = Fields[i];
            fresh[i] = f.FieldType == typeof(bool) ? false : f.FieldType == typeof(string) ? "" : null;
            if (f.DeclaringType == typeof(GameModeManager) && f.Name == nameof(GameModeManager.CrazyModeActive)) fresh[i] = crazy;
            // a callback's field keeps its value: it is a wiring of the game, not state (the menu sets its own)
            if (typeof(Delegate).IsAssignableFrom(f.FieldType)) fresh[i] = f.GetValue(null);
        }
        return new GameStatics(fresh);
    }

    /// <summary>Puts this state in place.</summary>
    public void Apply()
    {
        for (int i = 0; i < Fields.Length; i++) Fields[i].SetValue(null, values[i]);
    }

    /// <summary>Runs <paramref name="work"/> with this state in place, then gives back what was there before and keeps what the work left.</summary>
    public void Inside(Action work)
    {
        var outside = Capture();
        Apply();
        try { work(); }
        finally
        {
            var left = Capture();
            Array.Copy(left.values, values, values.Length);
            outside.Apply();
        }
    }

    private static FieldInfo[] Find() =>
        typeof(GameStatics).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), false) && !t.ContainsGenericParameters && !t.Name.Contains('<'))
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(CompilerGeneratedAttribute), false) && Holds(f.FieldType))
            .OrderBy(f => f.DeclaringType!.FullName, StringComparer.Ordinal).ThenBy(f => f.Name, StringComparer.Ordinal)
            .ToArray();

    private static bool Holds(Type t) =>
        typeof(EngineObject).IsAssignableFrom(t) || t == typeof(bool) || t == typeof(string) || typeof(Delegate).IsAssignableFrom(t);
}
