using System.Text;

namespace Roomrise;

/// <summary>
/// Standard output or standard error, taken from the console only when something is written to it: setting up a
/// console stream costs a start-up several milliseconds, and a run that goes well (headless, say) writes nothing.
/// </summary>
internal sealed class ConsoleWriter : TextWriter
{
    private readonly Func<TextWriter> open;
    private TextWriter? writer;
    private readonly object gate = new();

    public ConsoleWriter(Func<TextWriter> open) => this.open = open;

    private TextWriter Writer
    {
        get
        {
            if (Volatile.Read(ref writer) is { } w) return w;
            lock (gate) return writer ??= open();
        }
    }

    public override Encoding Encoding => Writer.Encoding;
    public override IFormatProvider FormatProvider => Writer.FormatProvider;

    public override void Write(char value) => Writer.Write(value);
    public override void Write(char[] buffer, int index, int count) => Writer.Write(buffer, index, count);
    public override void Write(ReadOnlySpan<char> buffer) => Writer.Write(buffer);
    public override void Write(string? value) => Writer.Write(value);
    public override void WriteLine() => Writer.WriteLine();
    public override void WriteLine(string? value) => Writer.WriteLine(value);
    public override void WriteLine(ReadOnlySpan<char> buffer) => Writer.WriteLine(buffer);

    public override void Flush()
    {
        // nothing written, nothing to flush: the console is not opened for it
        if (Volatile.Read(ref writer) is { } w) w.Flush();
    }
}
