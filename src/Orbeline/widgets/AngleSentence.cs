using Orbeline.Engine;
using Orbeline.Geometry;

namespace Orbeline.Widgets;

/// <summary>
/// A label that shows a sentence with one place filled by an angle (two decimals and "°"), for a reading
/// that changes every frame: the sentence is split at its place once, each showing writes into one buffer,
/// and the label copies it only when it changed, so steady frames allocate nothing.
/// </summary>
public sealed class AngleSentence(Text? label)
{
    private string _before = "", _after = "";
    private char[] _text = new char[96];

    /// <summary>The sentence to show, and its place ("{angle}"); a sentence without it gets the angle at its end.</summary>
    public void Use(string sentence, string place)
    {
        int at = sentence.IndexOf(place, StringComparison.Ordinal);
        _before = at < 0 ? sentence + " " : sentence[..at];
        _after = at < 0 ? "" : sentence[(at + place.Length)..];
        int room = _before.Length + AngleText.MaxLength + _after.Length;
        if (_text.Length < room) _text = new char[room];
    }

    public void Show(float angle)
    {
        if (label == null) return;
        Span<char> text = _text;
        _before.AsSpan().CopyTo(text);
        int length = _before.Length;
        length += AngleText.WriteDegrees(angle, text[length..]);
        _after.AsSpan().CopyTo(text[length..]);
        length += _after.Length;
        label.SetText(text[..length]);
    }
}
