using Raylib_cs;
using Orbeline.Engine;

namespace Orbeline.Desktop.Window;

/// <summary>
/// One loaded Raylib font with fast glyph lookup (Raylib's own lookup walks every glyph) and the metrics the
/// text layout needs. Characters the font lacks show as '?'.
/// </summary>
public sealed unsafe class FontFace : IGlyphMetrics
{
    /// <summary>Line height as a multiple of the pixel size; glyphs sit centred in the extra room.</summary>
    public const float LineSpacing = 1.2f;

    public const int LookupSize = 0x2400; // up to the minus sign (U+2212) and the other symbols loaded
    private readonly int[] _index = new int[LookupSize];
    private readonly int _fallback;
    private readonly float _spacingPerPixel;

    public FontFace(Font font, bool builtIn)
    {
        this.font = font;
        this.builtIn = builtIn;
        // The built-in bitmap font has no space between its glyphs of its own.
        _spacingPerPixel = builtIn ? 0.1f : 0f;
        Array.Fill(_index, -1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if (cp >= 0 && cp < LookupSize) _index[cp] = i;
        }
        _fallback = _index['?'] >= 0 ? _index['?'] : 0;
    }

    public Font font { get; }
    public bool builtIn { get; }
    public float baseSize => font.BaseSize;

    public int GlyphIndex(char c)
    {
        int i = c < LookupSize ? _index[c] : -1;
        return i >= 0 ? i : _fallback;
    }

    public float Advance(char c, float size)
    {
        int i = GlyphIndex(c);
        float adv = font.Glyphs[i].AdvanceX;
        if (adv == 0f) adv = font.Recs[i].Width;
        return adv * size / font.BaseSize + _spacingPerPixel * size;
    }

    public float LineHeight(float size) => size * LineSpacing;

    /// <summary>
    /// The atlas rectangle of a glyph and where it lands relative to the top-left of its line's box, in pixels
    /// at the given size.
    /// </summary>
    public void Glyph(char c, float size, out Rectangle source, out Rect placed)
    {
        int i = GlyphIndex(c);
        float k = size / font.BaseSize;
        float pad = font.GlyphPadding;
        Rectangle rec = font.Recs[i];
        GlyphInfo g = font.Glyphs[i];
        source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
        float top = size * (LineSpacing - 1f) * 0.5f;
        placed = new Rect((g.OffsetX - pad) * k, top + (g.OffsetY - pad) * k, (rec.Width + 2f * pad) * k, (rec.Height + 2f * pad) * k);
    }
}
