namespace Roomrise;

/// <summary>A command line or input script the program cannot run with; the message is the one line the user sees.</summary>
public sealed class CommandLineException : Exception
{
    public CommandLineException(string message) : base(message) { }
}
