namespace Roomrise.Engine.Scenes;

/// <summary>One loading of a scene. Objects built while it loads belong to it and die when it unloads.</summary>
public sealed class Scene
{
    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public override string ToString() => name;
}
