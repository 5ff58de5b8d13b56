using Orbeline.Engine;
using Orbeline.Geometry;

namespace Orbeline.Widgets;

/// <summary>
/// A label that shows an angle in degrees and follows it every frame: its text is replaced (one string)
/// only when the written angle changes, so a steady or slowly drifting reading allocates nothing.
/// </summary>
public sealed class AngleLabel(Text? label)
{
    private readonly char[] _shown = new char[AngleText.MaxLength];
    private int _shownLength = -1;

    public void Show(float angle)
    {
        if (label == null) return;
        Span<char> text = stackalloc char[AngleText.MaxLength];
        int length = AngleText.WriteDegrees(angle, text);
        if (length == _shownLength && text[..length].SequenceEqual(_shown.AsSpan(0, length))) return;
        text[..length].CopyTo(_shown);
        _shownLength = length;
        label.text = new string(text[..length]);
    }
}
