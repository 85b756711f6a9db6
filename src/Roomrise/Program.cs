using Roomrise.Engine.Raylib;

namespace Roomrise;

public static class Program
{
    public static int Main(string[] args) =>
        Launcher.Run(args, new ConsoleWriter(() => Console.Out), new ConsoleWriter(() => Console.Error));

    /// <summary>
    /// The window's backend: the one place the program names one (a new backend is its own project and this
    /// line). Made when first asked for, so a headless run never loads it.
    /// </summary>
    public static IGameBackend Backend => Chosen.Backend;

    private static class Chosen
    {
        public static readonly IGameBackend Backend = new RaylibBackend();
    }
}
