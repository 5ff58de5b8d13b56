namespace Orbeline.Engine;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A text label; font size in reference pixels.</summary>
public sealed class Text : Graphic
{
    private string _text = "";
    // Content set from characters: kept in a buffer of the label's own, and a string made only when asked for.
    private char[] _chars = [];
    private int _charCount;
    private bool _fromChars;
    private float _fontSize = 48f;
    private TextAnchor _alignment = TextAnchor.MiddleCenter;
    private bool _bold, _wrap = true, _bestFit;

    public string text
    {
        get
        {
            if (_fromChars)
            {
                _text = new string(_chars, 0, _charCount);
                _fromChars = false;
            }
            return _text;
        }
        set
        {
            value ??= "";
            if (!_fromChars && value == _text) return;
            _fromChars = false;
            _text = value;
            revision++;
            VisibleChange();
        }
    }

    /// <summary>The content as characters, without making a string of it.</summary>
    public ReadOnlySpan<char> chars => _fromChars ? _chars.AsSpan(0, _charCount) : _text.AsSpan();

    /// <summary>Grows each time the content changes, so a drawer knows when to lay the text out again.</summary>
    public int revision { get; private set; }

    /// <summary>
    /// Sets the content from characters that the caller may reuse at once: they are copied into the label's
    /// own buffer, so a text rebuilt every frame in a buffer allocates nothing (the buffer grows only when
    /// a longer text comes). The same content again is no change.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(chars)) return;
        if (_chars.Length < value.Length) _chars = new char[Math.Max(value.Length, _chars.Length * 2)];
        value.CopyTo(_chars);
        _charCount = value.Length;
        _fromChars = true;
        revision++;
        VisibleChange();
    }

    /// <summary>
    /// The language key of a fixed label, given by the layout with the label's text; null for a text that
    /// the screen sets at run time. The screen's controller looks it up when the screen is created.
    /// </summary>
    public string? key;
    public float fontSize { get => _fontSize; set => SetVisible(ref _fontSize, value); }
    public TextAnchor alignment
    {
        get => _alignment;
        set { if (value != _alignment) { _alignment = value; VisibleChange(); } }
    }
    public bool bold { get => _bold; set => SetVisible(ref _bold, value); }
    public bool wrap { get => _wrap; set => SetVisible(ref _wrap, value); }

    /// <summary>
    /// Shrinks the font until the text fits its rectangle, down to a size that stays legible; a text that
    /// still does not fit there is cut, its end replaced by "…".
    /// </summary>
    public bool bestFit { get => _bestFit; set => SetVisible(ref _bestFit, value); }

    private bool _keepEndInView;

    /// <summary>
    /// A line wider than the rectangle shows its end (where an input's caret is), cut at its start, instead
    /// of running out of the rectangle: what an input shows as the user types on past its width.
    /// </summary>
    public bool keepEndInView { get => _keepEndInView; set => SetVisible(ref _keepEndInView, value); }

    public Text() { raycastTarget = false; }
}
