namespace Roomrise.Engine.Core;

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object still lives.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.destroyed;
}
