namespace Roomrise.Engine.Services.Web;

/// <summary>
/// Where a connectivity check sends its request, per engine. Empty by default: a check then sends nothing
/// and reports no connection, so the game makes no traffic unless the program or a test sets an address.
/// </summary>
public sealed class ConnectivityProbe : EngineSystem
{
    public string Address { get; set; } = "";

    public static ConnectivityProbe Of(GameEngine engine) => engine.GetSystem<ConnectivityProbe>();
}
