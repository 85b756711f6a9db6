namespace Roomrise.BareStart;

/// <summary>Starts and ends: the time it takes is the cost of starting a .NET program.</summary>
public static class Program
{
    public static int Main() => 0;
}
