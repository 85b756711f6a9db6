namespace Roomrise.Engine.Core;

/// <summary>
/// A named recipe for an object tree (the prefab of an editor-based engine). Instantiating it builds a
/// fresh copy: the builder fills the given root; every component it adds is woken together when the
/// builder returns, so components may look each other up in Awake.
/// </summary>
public sealed class Template
{
    public string Name { get; }
    private readonly Action<GameObject> build;

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    internal void Build(GameObject root) => build(root);

    public override string ToString() => Name;
}
