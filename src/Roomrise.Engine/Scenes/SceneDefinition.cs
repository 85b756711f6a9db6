namespace Roomrise.Engine.Scenes;

/// <summary>A scene registered in build order and built by code.</summary>
public sealed class SceneDefinition
{
    public string Name { get; }
    internal readonly Action Build;

    public SceneDefinition(string name, Action build)
    {
        Name = name;
        Build = build;
    }
}
