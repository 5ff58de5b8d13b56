namespace Orbeline.Desktop.Window;

/// <summary>How wide each character is at a given pixel size, and how tall a line is.</summary>
public interface IGlyphMetrics
{
    float Advance(char c, float size);
    float LineHeight(float size);
}

/// <summary>
/// A text broken into lines for a rectangle: word wrap at spaces (a word wider than the line is cut), line
/// breaks at '\n', and, for best fit, the largest size not above the requested one at which the text fits.
/// A layout is rebuilt only when its text (by reference), size or rectangle change, and reuses its arrays,
/// so steady frames allocate nothing.
/// </summary>
public sealed class TextLayout
{
    public const float MinimumBestFitSize = 6f;

    private int[] _start = new int[8];
    private int[] _length = new int[8];
    private float[] _width = new float[8];

    private string? _text;
    private float _requestedSize = -1f, _maxWidth = -1f, _maxHeight = -1f;
    private bool _wrap, _bestFit;
    private IGlyphMetrics? _metrics;

    public int lineCount { get; private set; }
    /// <summary>The pixel size the text is drawn at (smaller than requested under best fit).</summary>
    public float size { get; private set; }
    public float lineHeight { get; private set; }
    public float height => lineCount * lineHeight;

    public int LineStart(int line) => _start[line];
    public int LineLength(int line) => _length[line];
    public float LineWidth(int line) => _width[line];

    /// <summary>Lays the text out unless the same layout is already held; true when it was rebuilt.</summary>
    public bool Update(string text, float size, float maxWidth, float maxHeight, bool wrap, bool bestFit, IGlyphMetrics metrics)
    {
        if (ReferenceEquals(text, _text) && size == _requestedSize && maxWidth == _maxWidth && maxHeight == _maxHeight
            && wrap == _wrap && bestFit == _bestFit && ReferenceEquals(metrics, _metrics)) return false;
        _text = text;
        _requestedSize = size;
        _maxWidth = maxWidth;
        _maxHeight = maxHeight;
        _wrap = wrap;
        _bestFit = bestFit;
        float s = size;
        Build(text, s, maxWidth, wrap, metrics, out bool wordCut);
        if (bestFit)
        {
            while (s > MinimumBestFitSize && (wordCut || height > maxHeight + 0.5f || (!wrap && Widest() > maxWidth + 0.5f)))
            {
                s = MathF.Max(MinimumBestFitSize, s * 0.94f);
                Build(text, s, maxWidth, wrap, metrics, out wordCut);
            }
        }
        return true;
    }

    /// <summary>The width of the widest line.</summary>
    public float Widest()
    {
        float w = 0f;
        for (int i = 0; i < lineCount; i++) w = MathF.Max(w, _width[i]);
        return w;
    }

    private void Build(string text, float s, float maxWidth, bool wrap, IGlyphMetrics m, out bool wordCut)
    {
        size = s;
        _metrics = m;
        lineHeight = m.LineHeight(s);
        lineCount = 0;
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
                AddLine(lineStart, i - lineStart, lineWidth);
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
                    AddLine(lineStart, lastSpace - lineStart, widthAtSpace);
                    lineStart = lastSpace + 1;
                    lineWidth = Measure(text, lineStart, i, s, m);
                }
                else
                {
                    wordCut = true;
                    AddLine(lineStart, i - lineStart, lineWidth);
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
        AddLine(lineStart, text.Length - lineStart, lineWidth);
    }

    private static float Measure(string text, int from, int to, float s, IGlyphMetrics m)
    {
        float w = 0f;
        for (int i = from; i < to; i++) if (text[i] != '\r') w += m.Advance(text[i], s);
        return w;
    }

    private void AddLine(int start, int length, float width)
    {
        if (lineCount == _start.Length)
        {
            Array.Resize(ref _start, lineCount * 2);
            Array.Resize(ref _length, lineCount * 2);
            Array.Resize(ref _width, lineCount * 2);
        }
        // A line's trailing spaces take no room when it is aligned.
        while (length > 0 && _text![start + length - 1] == ' ')
        {
            length--;
            width -= _metrics!.Advance(' ', size);
        }
        _start[lineCount] = start;
        _length[lineCount] = length;
        _width[lineCount] = MathF.Max(0f, width);
        lineCount++;
    }
}
