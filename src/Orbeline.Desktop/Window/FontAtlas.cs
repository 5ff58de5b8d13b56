using Raylib_cs;
using Orbeline.Engine;

namespace Orbeline.Desktop.Window;

/// <summary>
/// The glyphs of one face rasterised at one pixel size on the GPU, with fast lookup (Raylib's own walks every
/// glyph). Text is drawn from an atlas of its drawn size, so it stays sharp without mipmaps: glyph for pixel
/// when the atlas was made at the text's own whole size, scaled a little otherwise.
/// </summary>
public sealed class FontAtlas
{
    private readonly int[] _index = new int[FontFace.LookupSize];
    private readonly int _fallback;

    public FontAtlas(Font font, bool exact)
    {
        this.font = font;
        this.exact = exact;
        Array.Fill(_index, -1);
        unsafe
        {
            for (int i = 0; i < font.GlyphCount; i++)
            {
                int cp = font.Glyphs[i].Value;
                if (cp >= 0 && cp < FontFace.LookupSize) _index[cp] = i;
            }
        }
        _fallback = _index['?'] >= 0 ? _index['?'] : 0;
    }

    public Font font { get; }

    /// <summary>Made at the whole pixel size its text is drawn at: its glyphs are drawn texel for pixel.</summary>
    public bool exact { get; }
    public float baseSize => font.BaseSize;
    public Raylib_cs.Texture2D texture => font.Texture;

    private int GlyphIndex(char c)
    {
        int i = c < FontFace.LookupSize ? _index[c] : -1;
        return i >= 0 ? i : _fallback;
    }

    /// <summary>
    /// The atlas rectangle of a glyph and where it lands relative to the top-left of its line's box, in units
    /// of <paramref name="size"/> (the text's size in those units); <paramref name="pixelsPerUnit"/> is how many
    /// target pixels a unit covers, which an exact atlas draws its glyphs at one texel a pixel.
    /// </summary>
    public unsafe void Glyph(char c, float size, out Rectangle source, out Rect placed, float pixelsPerUnit = 1f)
    {
        int i = GlyphIndex(c);
        float k = exact ? 1f / pixelsPerUnit : size / font.BaseSize;
        float pad = font.GlyphPadding;
        Rectangle rec = font.Recs[i];
        GlyphInfo g = font.Glyphs[i];
        source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
        float top = size * (FontFace.LineSpacing - 1f) * 0.5f;
        placed = new Rect((g.OffsetX - pad) * k, top + (g.OffsetY - pad) * k, (rec.Width + 2f * pad) * k, (rec.Height + 2f * pad) * k);
    }
}
