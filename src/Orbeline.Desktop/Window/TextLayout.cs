namespace Orbeline.Desktop.Window;

/// <summary>How wide each character is at a given pixel size, and how tall a line is.</summary>
public interface IGlyphMetrics
{
    float Advance(char c, float size);
    float LineHeight(float size);
}

/// <summary>
/// A text broken into lines for a rectangle: word wrap at spaces (a word wider than the line is cut), line
/// breaks at '\n', and, for best fit, the largest size not above the requested one at which the text fits,
/// but never below the smallest legible size: a text that does not fit even there keeps the lines that do,
/// the last of them cut short and ended by "…". A layout is rebuilt only when its text (by reference, or
/// by the label's revision for a label's characters), size or rectangle change, and reuses its arrays, so
/// steady frames allocate nothing.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Best fit shrinks a text to this share of its size at most, and not below the smallest legible size the caller gives.</summary>
    public const float MinimumBestFitShare = 0.75f;

    /// <summary>The sign that ends a line cut short.</summary>
    public const char Ellipsis = '…';

    private int[] _start = new int[8];
    private int[] _length = new int[8];
    private float[] _width = new float[8];
    private bool[] _cut = new bool[8];

    private object? _source;
    private int _revision;
    private float _requestedSize = -1f, _maxWidth = -1f, _maxHeight = -1f;
    private bool _wrap, _bestFit;
    private IGlyphMetrics? _metrics;

    public int LineCount { get; private set; }
    /// <summary>The pixel size the text is drawn at (smaller than requested under best fit).</summary>
    public float Size { get; private set; }
    public float LineHeight { get; private set; }
    public float Height => LineCount * LineHeight;

    public int LineStart(int line) => _start[line];
    public int LineLength(int line) => _length[line];

    /// <summary>The line's width, its "…" included when it was cut short.</summary>
    public float LineWidth(int line) => _width[line];

    /// <summary>The line was cut short: "…" is drawn after its characters.</summary>
    public bool LineCut(int line) => _cut[line];

    /// <summary>
    /// Lays the text out unless the same layout is already held; true when it was rebuilt.
    /// <paramref name="minimumLegibleSize"/> is the smallest size best fit goes down to (in the caller's pixels).
    /// </summary>
    public bool Update(string text, float size, float maxWidth, float maxHeight, bool wrap, bool bestFit, IGlyphMetrics metrics,
        float minimumLegibleSize = 0f) =>
        Update(text, 0, text.AsSpan(), size, maxWidth, maxHeight, wrap, bestFit, metrics, minimumLegibleSize);

    /// <summary>
    /// Lays out characters that come from <paramref name="source"/> (a string, or the label that holds them)
    /// at a <paramref name="revision"/> that changes whenever they do; unchanged source, revision, size and
    /// rectangle keep the layout held.
    /// </summary>
    public bool Update(object source, int revision, ReadOnlySpan<char> text, float size, float maxWidth, float maxHeight, bool wrap,
        bool bestFit, IGlyphMetrics metrics, float minimumLegibleSize = 0f)
    {
        if (ReferenceEquals(source, _source) && revision == _revision && size == _requestedSize && maxWidth == _maxWidth
            && maxHeight == _maxHeight && wrap == _wrap && bestFit == _bestFit && ReferenceEquals(metrics, _metrics)
            && minimumLegibleSize == _minimumLegibleSize) return false;
        _source = source;
        _revision = revision;
        _requestedSize = size;
        _maxWidth = maxWidth;
        _maxHeight = maxHeight;
        _wrap = wrap;
        _bestFit = bestFit;
        _minimumLegibleSize = minimumLegibleSize;
        float s = size;
        Build(text, s, maxWidth, wrap, metrics, out bool wordCut);
        if (!bestFit) return true;
        float floor = MathF.Min(size, MathF.Max(size * MinimumBestFitShare, minimumLegibleSize));
        while (s > floor && Overflows(wordCut))
        {
            s = MathF.Max(floor, s * 0.94f);
            Build(text, s, maxWidth, wrap, metrics, out wordCut);
        }
        if (Overflows(wordCut)) CutToFit(text, metrics);
        return true;
    }

    private float _minimumLegibleSize = -1f;

    private bool Overflows(bool wordCut) =>
        wordCut || Height > _maxHeight + 0.5f || (!_wrap && Widest() > _maxWidth + 0.5f);

    /// <summary>
    /// Keeps the lines that fit the height (one at least), and cuts the last kept one (or any line wider than
    /// the rectangle) short enough for "…" to follow it within the width.
    /// </summary>
    private void CutToFit(ReadOnlySpan<char> text, IGlyphMetrics m)
    {
        int fitting = Math.Max(1, (int)MathF.Floor((_maxHeight + 0.5f) / LineHeight));
        bool dropped = LineCount > fitting;
        if (dropped) LineCount = fitting;
        float ellipsis = m.Advance(Ellipsis, Size);
        for (int line = 0; line < LineCount; line++)
        {
            bool last = line == LineCount - 1;
            if (_width[line] <= _maxWidth + 0.5f && !(last && dropped)) continue;
            int start = _start[line], length = _length[line];
            float width = _width[line];
            // Whole characters off the end, then the spaces before the cut, until "…" fits after them.
            while (length > 0 && width + ellipsis > _maxWidth + 0.5f)
            {
                length--;
                width -= m.Advance(text[start + length], Size);
            }
            while (length > 0 && text[start + length - 1] == ' ')
            {
                length--;
                width -= m.Advance(' ', Size);
            }
            _length[line] = length;
            _width[line] = MathF.Max(0f, width) + ellipsis;
            _cut[line] = true;
        }
    }

    /// <summary>The width of the widest line.</summary>
    public float Widest()
    {
        float w = 0f;
        for (int i = 0; i < LineCount; i++) w = MathF.Max(w, _width[i]);
        return w;
    }

    private void Build(ReadOnlySpan<char> text, float s, float maxWidth, bool wrap, IGlyphMetrics m, out bool wordCut)
    {
        Size = s;
        _metrics = m;
        LineHeight = m.LineHeight(s);
        LineCount = 0;
        wordCut = false;
        int lineStart = 0;
        float lineWidth = 0f;
        int lastSpace = -1;
        float widthAtSpace = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\r') continue;
            if (c == '\n')
            {
                AddLine(text, lineStart, i - lineStart, lineWidth);
                lineStart = i + 1;
                lineWidth = 0f;
                lastSpace = -1;
                continue;
            }
            float advance = m.Advance(c, s);
            if (wrap && c != ' ' && lineWidth + advance > maxWidth + 0.01f && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    // Break at the last space; the word moves to the next line.
                    AddLine(text, lineStart, lastSpace - lineStart, widthAtSpace);
                    lineStart = lastSpace + 1;
                    lineWidth = Measure(text, lineStart, i, s, m);
                }
                else
                {
                    wordCut = true;
                    AddLine(text, lineStart, i - lineStart, lineWidth);
                    lineStart = i;
                    lineWidth = 0f;
                }
                lastSpace = -1;
            }
            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = lineWidth;
            }
            lineWidth += advance;
        }
        AddLine(text, lineStart, text.Length - lineStart, lineWidth);
    }

    private static float Measure(ReadOnlySpan<char> text, int from, int to, float s, IGlyphMetrics m)
    {
        float w = 0f;
        for (int i = from; i < to; i++) if (text[i] != '\r') w += m.Advance(text[i], s);
        return w;
    }

    private void AddLine(ReadOnlySpan<char> text, int start, int length, float width)
    {
        if (LineCount == _start.Length)
        {
            Array.Resize(ref _start, LineCount * 2);
            Array.Resize(ref _length, LineCount * 2);
            Array.Resize(ref _width, LineCount * 2);
            Array.Resize(ref _cut, LineCount * 2);
        }
        // A line's trailing spaces take no room when it is aligned.
        while (length > 0 && text[start + length - 1] == ' ')
        {
            length--;
            width -= _metrics!.Advance(' ', Size);
        }
        _start[LineCount] = start;
        _length[LineCount] = length;
        _width[LineCount] = MathF.Max(0f, width);
        _cut[LineCount] = false;
        LineCount++;
    }
}
