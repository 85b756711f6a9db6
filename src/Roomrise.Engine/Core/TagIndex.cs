/*
 * Files tagged objects in one list per tag and keeps each one's list position in its tagSlot,
 * where -1 means not filed. Retag moves an object between lists and leaves "Untagged" ones out.
 * Shown and First skip objects that are not active in the hierarchy, while Count includes them.
 */
namespace Roomrise.Engine.Core;

/// <summary>Objects by tag, so that finding a tag's shown objects costs only that tag's objects.</summary>
internal sealed class TagIndex
{
    private readonly Dictionary<string, List<GameObject>> byTag = new();

    public void Remove(GameObject go)
    {
        if (go.tagSlot < 0) return;
        if (!byTag.TryGetValue(go.tag, out var list)) return;
        int slot = go.tagSlot, last = list.Count - 1;
        // The last object fills the gap, so nothing shifts but the order changes: removing A from
        // [A, B, C] leaves [C, B].
        list[slot] = list[last];
        list[slot].tagSlot = slot;
        list.RemoveAt(last);
        // Must follow the swap, which writes the slot back when go is itself the last entry.
        go.tagSlot = -1;
    }

    /// <summary>Called before the object takes the new tag: it is still filed under its old one.</summary>
    public void Retag(GameObject go, string newTag)
    {
        if (go.destroyed) return;
        if (go.tagSlot >= 0) Remove(go);
        if (newTag != "Untagged") Insert(go, newTag);
    }

    private void Insert(GameObject go, string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) byTag[tag] = list = new List<GameObject>();
        go.tagSlot = list.Count;
        list.Add(go);
    }

    public GameObject[] Shown(string tag)
    {
        var results = new List<GameObject>();
        Shown(tag, results);
        return results.ToArray();
    }

    public void Shown(string tag, List<GameObject> results)
    {
        results.Clear();
        if (!byTag.TryGetValue(tag, out var list)) return;
        foreach (var go in list)
            if (go.activeInHierarchy) results.Add(go);
    }

    public GameObject? First(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return null;
        foreach (var go in list)
            if (go.activeInHierarchy) return go;
        return null;
    }

    public int Count(string tag) => byTag.TryGetValue(tag, out var list) ? list.Count : 0;
}
