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
    public string text = "";

    /// <summary>
    /// The language key of a fixed label, given by the layout with the label's text; null for a text that
    /// the screen sets at run time. The screen's controller looks it up when the screen is created.
    /// </summary>
    public string? key;
    public float fontSize = 48f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold;
    public bool wrap = true;

    /// <summary>Shrinks the font until the text fits its rectangle.</summary>
    public bool bestFit;

    public Text() { raycastTarget = false; }
}
