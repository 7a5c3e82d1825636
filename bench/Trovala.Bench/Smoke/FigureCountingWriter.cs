using System.Text;

namespace Trovala.Bench.Smoke;

/// <summary>Passes everything written on to another writer and counts the lines that hold a digit (a figure).</summary>
internal sealed class FigureCountingWriter(TextWriter inner) : TextWriter
{
    private readonly object _lock = new();
    private int _figureLines;
    private bool _lineHasDigit;

    public override Encoding Encoding => inner.Encoding;

    /// <summary>Finished lines with at least one digit, and the unfinished last line when it has one.</summary>
    public int FigureLines
    {
        get
        {
            lock (_lock) return _figureLines + (_lineHasDigit ? 1 : 0);
        }
    }

    public override void Write(char value)
    {
        lock (_lock)
        {
            Count(value);
            inner.Write(value);
        }
    }

    public override void Write(string? value)
    {
        if (value is null) return;
        lock (_lock)
        {
            foreach (var c in value) Count(c);
            inner.Write(value);
        }
    }

    public override void WriteLine(string? value)
    {
        lock (_lock)
        {
            Write(value);
            Write('\n');
        }
    }

    public override void Flush() => inner.Flush();

    private void Count(char c)
    {
        if (c == '\n')
        {
            if (_lineHasDigit) _figureLines++;
            _lineHasDigit = false;
        }
        else if (char.IsAsciiDigit(c)) _lineHasDigit = true;
    }
}
