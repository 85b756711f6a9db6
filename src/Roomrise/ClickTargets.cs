
namespace Roomrise;

/// <summary>Finds the shown object of a name that carries something clickable.</summary>
public static class ClickTargets
{
    /// <summary>The first shown, clickable widget on an object of that name, or null.</summary>
    public static IScreenClickable? Find(GameEngine engine, string name)
    {
        foreach (var root in engine.RootObjects())
        {
            var found = Search(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static IScreenClickable? Search(GameObject go, string name)
    {
        if (!go.activeInHierarchy) return null;
        if (go.name == name)
        {
            foreach (var c in go.GetComponents<IScreenClickable>())
                if (c.CanBeClicked) return c;
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = Search(t.GetChild(i).gameObject, name);
            if (found is not null) return found;
        }
        return null;
    }
}
