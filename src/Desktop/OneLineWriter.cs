// Error output of the command line: one error is one line, whatever the input held.
using Engine;

namespace Desktop;

/// <summary>Passes lines on with control characters escaped, so that one error is one line; a stream that fails loses the line quietly.</summary>
internal sealed class OneLineWriter(TextWriter inner) : TextWriter
{
    public override System.Text.Encoding Encoding => inner.Encoding;
    public override void Write(char value) => Quiet(() => inner.Write(Log.Printable(value.ToString())));
    public override void Write(string? value) => Quiet(() => inner.Write(Log.Printable(value)));
    public override void WriteLine(string? value) => Quiet(() => inner.WriteLine(Log.Printable(value)));
    public override void WriteLine() => Quiet(inner.WriteLine);
    public override void Flush() => Quiet(inner.Flush);

    // stderr on a full disk: the line is lost, the exit code still tells
    private static void Quiet(Action write)
    {
        try { write(); }
        catch (IOException) { }
    }
}
