// Error output of the command line: one error is one line, whatever the input held.
using Engine;

namespace Desktop;

/// <summary>Passes lines on with control characters escaped, so that one error is one line.</summary>
internal sealed class OneLineWriter(TextWriter inner) : TextWriter
{
    public override System.Text.Encoding Encoding => inner.Encoding;
    public override void Write(char value) => inner.Write(Log.Printable(value.ToString()));
    public override void Write(string? value) => inner.Write(Log.Printable(value));
    public override void WriteLine(string? value) => inner.WriteLine(Log.Printable(value));
    public override void WriteLine() => inner.WriteLine();
    public override void Flush() => inner.Flush();
}
