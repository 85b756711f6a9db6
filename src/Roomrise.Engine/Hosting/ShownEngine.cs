namespace Roomrise.Engine.Hosting;

/// <summary>
/// An engine the window shows in place of the one it runs (<see cref="GameEngine.Shown"/>): a replay's engine, stepped
/// by the running one. The window draws the shown engine's world and widgets, then the running engine's canvases whose
/// sorting order is at least <see cref="OverSortingOrder"/> (the watch screen's controls) over them.
/// </summary>
public sealed class ShownEngine
{
    public ShownEngine(GameEngine engine, int overSortingOrder)
    {
        Engine = engine;
        OverSortingOrder = overSortingOrder;
    }

    public GameEngine Engine { get; }
    public int OverSortingOrder { get; }

    /// <summary>Nothing moves in it now (the replay is paused or over): the window may rest between frames.</summary>
    public bool StandsStill { get; set; }
}
