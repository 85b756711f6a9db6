
namespace Roomrise.Game.Core;

/// <summary>
/// One shared reference per T, found on demand: when it is absent or its object is gone, the loaded
/// scenes are searched for an active T and the first one found is kept. It never creates one and never
/// removes duplicates; with two live copies the first found stays until it is destroyed.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Behaviour
{
    private static T? instance;

    /// <summary>The running engine's T (one kept from another engine, an earlier test say, is as good as absent).</summary>
    public static T? Instance
    {
        get
        {
            var engine = GameEngine.CurrentOrNull;
            if (engine is null) return null;
            if (instance is null || !instance.IsAlive || instance.Engine != engine) instance = engine.FindObjectOfType<T>();
            return instance;
        }
    }
}
