using System.Diagnostics.CodeAnalysis;

namespace Roomrise.Engine.Core;

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object still lives; after a true answer the compiler knows it is set.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.destroyed;
}
