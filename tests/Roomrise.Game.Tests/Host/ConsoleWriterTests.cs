namespace Roomrise.Game.Tests.Host;

/// <summary>The program's standard output and error are opened on the first write, never for a run that writes nothing.</summary>
public class ConsoleWriterTests
{
    [Fact]
    public void The_console_is_opened_by_the_first_write_only_and_once()
    {
        int opened = 0;
        var target = new StringWriter();
        var writer = new ConsoleWriter(() => { opened++; return target; });
        writer.Flush();
        Assert.Equal(0, opened);

        writer.WriteLine("roomrise: one");
        writer.Write('x');
        writer.Write($"{2}");
        writer.WriteLine();
        writer.Flush();
        Assert.Equal(1, opened);
        Assert.Equal($"roomrise: one{Environment.NewLine}x2{Environment.NewLine}", target.ToString());
    }
}
