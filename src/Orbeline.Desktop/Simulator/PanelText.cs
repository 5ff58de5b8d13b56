using System.Globalization;
using Raylib_cs;
using Orbeline.Desktop.Window;
using NVector2 = System.Numerics.Vector2;
using RColor = Raylib_cs.Color;

namespace Orbeline.Desktop.Simulator;

/// <summary>
/// A reusable line of text for the panel: numbers are formatted into it in the invariant culture and it is
/// drawn with the window's glyphs without allocating, so the readouts can change every frame.
/// </summary>
public sealed class PanelText
{
    private readonly char[] _chars = new char[256];
    private int _length;

    public ReadOnlySpan<char> Span => _chars.AsSpan(0, _length);

    public override string ToString() => new(Span);

    public PanelText Clear()
    {
        _length = 0;
        return this;
    }

    public PanelText Add(ReadOnlySpan<char> s)
    {
        int n = Math.Min(s.Length, _chars.Length - _length);
        s[..n].CopyTo(_chars.AsSpan(_length));
        _length += n;
        return this;
    }

    public PanelText Add(float value, string format)
    {
        Span<char> free = _chars.AsSpan(_length);
        if (!value.TryFormat(free, out int written, format, CultureInfo.InvariantCulture)) return this;
        // A tiny negative value rounds to "-0.00": the sign says nothing there.
        if (written > 1 && free[0] == '-' && !free[1..written].ContainsAnyInRange('1', '9'))
        {
            free[1..written].CopyTo(free);
            written--;
        }
        _length += written;
        return this;
    }

    public PanelText Add(int value)
    {
        if (value.TryFormat(_chars.AsSpan(_length), out int written, default, CultureInfo.InvariantCulture)) _length += written;
        return this;
    }

    /// <summary>Draws the line with its glyphs' box (one size tall) from a top-left corner, each glyph on whole window pixels, which keeps it sharp.</summary>
    public void Draw(FontFace face, float x, float y, float size, RColor color)
    {
        float spacing = Spacing(size);
        // The face centres its glyphs in a line taller than the size; the panel places boxes of the size itself.
        y -= size * (FontFace.LineSpacing - 1f) * 0.5f;
        foreach (char c in Span)
        {
            if (c != ' ')
            {
                face.Glyph(c, size, 1f, out var page, out var source, out var placed);
                var dest = new Rectangle(MathF.Round(x + placed.x), MathF.Round(y + placed.y), placed.width, placed.height);
                Raylib.DrawTexturePro(page, source, dest, NVector2.Zero, 0f, color);
            }
            x += face.Advance(c, size) + spacing;
        }
    }

    public float Measure(FontFace face, float size)
    {
        float spacing = Spacing(size), width = 0f;
        foreach (char c in Span) width += face.Advance(c, size) + spacing;
        return Span.Length > 0 ? width - spacing : 0f;
    }

    private static float Spacing(float size) => size * 0.02f;
}
