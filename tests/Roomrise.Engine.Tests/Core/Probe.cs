/*
 * Records the engine's callbacks in one static list, in the order they arrive, so that tests can
 * compare whole sequences as text. Tests read and empty it with Take.
 */
namespace Roomrise.Engine.Tests.Core;

/// <summary>Writes every callback it gets into <see cref="Events"/> as "ObjectName:Callback".</summary>
public sealed class Probe : Behaviour
{
    /// <summary>
    /// Shared by all probes, which is what makes the order between objects visible; a test must
    /// clear it before it starts.
    /// </summary>
    public static readonly List<string> Events = new();

    /// <summary>The events so far, space-separated, and a fresh start.</summary>
    public static string Take()
    {
        var s = string.Join(" ", Events);
        Events.Clear();
        return s;
    }
    /// <summary>
    /// Runs after "Update" is noted, so whatever it triggers is recorded behind that entry.
    /// </summary>
    public Action<Probe>? OnUpdate;

    private void Note(string what) => Events.Add($"{gameObject.name}:{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke(this);
    }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
