namespace Orbeline.Platform.Files;

/// <summary>
/// Lines of a text of any size through one fixed buffer: each line is lent as a span until the next read,
/// so that reading a million lines allocates nothing per line and holds no more than the buffer. A line
/// longer than <see cref="MaxLineLength"/> is skipped whole and reported as too long, so that a file
/// without line ends cannot make the reader hold it all.
/// </summary>
public sealed class LineReader
{
    public const int DefaultMaxLineLength = 4096;

    private readonly TextReader _reader;
    private readonly char[] _buffer;
    private int _start, _end;
    private bool _ended;

    public LineReader(TextReader reader, int maxLineLength = DefaultMaxLineLength)
    {
        _reader = reader;
        MaxLineLength = maxLineLength;
        _buffer = new char[Math.Max(64 * 1024, 2 * maxLineLength)];
    }

    public int MaxLineLength { get; }

    /// <summary>The number of the line last read, from 1.</summary>
    public int LineNumber { get; private set; }

    /// <summary>
    /// The next line without its end ("\n" or "\r\n"); false at the end of the text. <paramref name="tooLong"/>
    /// is true, and the line empty, for a line longer than <see cref="MaxLineLength"/>.
    /// </summary>
    public bool TryRead(out ReadOnlySpan<char> line, out bool tooLong)
    {
        line = default;
        tooLong = false;
        bool skipping = false;
        while (true)
        {
            int newline = Array.IndexOf(_buffer, '\n', _start, _end - _start);
            if (newline >= 0)
            {
                int start = _start;
                _start = newline + 1;
                LineNumber++;
                if (skipping)
                {
                    tooLong = true;
                    return true;
                }
                if (newline - start > MaxLineLength)
                {
                    tooLong = true;
                    return true;
                }
                line = WithoutReturn(_buffer.AsSpan(start, newline - start));
                return true;
            }
            if (_ended)
            {
                if (_start == _end && !skipping) return false;
                // A last line without its end.
                int start = _start;
                _start = _end;
                LineNumber++;
                tooLong = skipping || _end - start > MaxLineLength;
                line = tooLong ? default : WithoutReturn(_buffer.AsSpan(start, _end - start));
                return true;
            }
            if (_end - _start > MaxLineLength)
            {
                // Too long already: forget it and look for its end.
                skipping = true;
                _start = _end;
            }
            Fill();
        }
    }

    private void Fill()
    {
        if (_start > 0)
        {
            Array.Copy(_buffer, _start, _buffer, 0, _end - _start);
            _end -= _start;
            _start = 0;
        }
        int read = _reader.Read(_buffer, _end, _buffer.Length - _end);
        if (read <= 0) _ended = true;
        else _end += read;
    }

    private static ReadOnlySpan<char> WithoutReturn(ReadOnlySpan<char> line) =>
        line.Length > 0 && line[^1] == '\r' ? line[..^1] : line;
}
