
namespace Roomrise.Game.Core;

/// <summary>
/// One shared reference per T, found on demand: when it is absent or its object is gone, the loaded
/// scenes are searched for an active T and the first one found is kept. It never creates one and never
/// removes duplicates; with two live copies the first found stays until it is destroyed.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Behaviour
{
    private static T? instance;
    // a reference kept from another engine (an earlier test, say) is as good as absent
    private static GameEngine? owner;

    public static T? Instance
    {
        get
        {
            var engine = GameEngine.CurrentOrNull;
            if (engine is null) return null;
            if (!instance.IsAlive() || owner != engine)
            {
                instance = EngineObject.FindObjectOfType<T>();
                owner = engine;
            }
            return instance;
        }
    }
}
