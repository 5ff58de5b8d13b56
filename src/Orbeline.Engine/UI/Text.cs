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
    private float _fontSize = 48f;
    private TextAnchor _alignment = TextAnchor.MiddleCenter;
    private bool _bold, _wrap = true, _bestFit;

    public string text { get => _text; set => SetVisible(ref _text, value ?? ""); }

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

    /// <summary>Shrinks the font until the text fits its rectangle.</summary>
    public bool bestFit { get => _bestFit; set => SetVisible(ref _bestFit, value); }

    public Text() { raycastTarget = false; }
}
