using System.Text;

namespace Velomire;

/// <summary>
/// Standard output or error, opened only when something is written: setting up the console costs
/// a noticeable part of the start, and a normal start writes nothing to it.
/// </summary>
public sealed class LazyConsoleWriter : TextWriter
{
    private readonly Func<TextWriter> _open;
    private TextWriter? _writer;

    public LazyConsoleWriter(Func<TextWriter> open) => _open = open;

    private TextWriter Writer => _writer ??= _open();

    public override Encoding Encoding => Writer.Encoding;
    public override IFormatProvider FormatProvider => Writer.FormatProvider;
    public override string NewLine
    {
        get => Writer.NewLine;
#pragma warning disable CS8765 // the base setter takes null too
        set => Writer.NewLine = value;
#pragma warning restore CS8765
    }

    public override void Write(char value) => Writer.Write(value);
    public override void Write(string? value) => Writer.Write(value);
    public override void Write(char[] buffer, int index, int count) => Writer.Write(buffer, index, count);
    public override void WriteLine() => Writer.WriteLine();
    public override void WriteLine(string? value) => Writer.WriteLine(value);
    public override void Flush() => _writer?.Flush();
}
