namespace Roomrise.Game.Core;

/// <summary>What the game tells a built-in player (the program's --autoplay) about its buttons.</summary>
public interface IAutoplayButtons
{
    /// <summary>Object names of the buttons it may press when one shows, first match first.</summary>
    IReadOnlyList<string> Names { get; }
}

/// <summary>
/// The buttons of an engine's screens that a built-in player may press: the game lists its restart-like
/// buttons here as it builds the screens that hold them, one line a screen (<see cref="Allow"/>).
/// </summary>
public sealed class AutoplayButtons : EngineSystem, IAutoplayButtons
{
    private readonly List<string> names = new();

    public IReadOnlyList<string> Names => names;

    /// <summary>The list of that engine.</summary>
    public static AutoplayButtons Of(GameEngine engine) => engine.GetSystem<AutoplayButtons>();

    /// <summary>Lists a screen's buttons (object names, preferred first) in the engine of the screen's object.</summary>
    public static void Allow(GameObject screen, params string[] buttonNames) => Of(screen.Engine).Add(buttonNames);

    /// <summary>Adds names at the end; a name already listed keeps its place.</summary>
    public void Add(params string[] buttonNames)
    {
        foreach (var name in buttonNames)
            if (!names.Contains(name)) names.Add(name);
    }
}
