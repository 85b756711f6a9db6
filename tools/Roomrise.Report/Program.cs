/*
 * Passes the arguments and console writers to ReportCommand.Run and returns its exit code.
 */
namespace Roomrise.Report;

public static class Program
{
    public static int Main(string[] args) => ReportCommand.Run(args, Console.Out, Console.Error);
}
