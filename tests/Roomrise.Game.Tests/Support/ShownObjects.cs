namespace Roomrise.Game.Tests.Support;

/// <summary>Finds a shown object by name in an engine's scenes, as a player's click would (hidden branches are skipped).</summary>
internal static class ShownObjects
{
    public static GameObject? Find(GameEngine engine, string name) =>
        engine.RootObjects().Select(r => Find(r.transform, name)).FirstOrDefault(o => o is not null);

    private static GameObject? Find(Transform t, string name)
    {
        if (!t.gameObject.activeInHierarchy) return null;
        if (t.gameObject.name == name) return t.gameObject;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = Find(t.GetChild(i), name);
            if (found is not null) return found;
        }
        return null;
    }
}
