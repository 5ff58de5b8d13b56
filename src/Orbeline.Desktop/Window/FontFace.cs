using Raylib_cs;
using Rect = Orbeline.Engine.Rect;

namespace Orbeline.Desktop.Window;

/// <summary>
/// One typeface: the advances the text layout measures with, taken at one fixed size so that a layout (line
/// breaks, best fit) never depends on how large the window shows the phone, and its glyphs, each rasterised
/// on the GPU at the size it is drawn at the first time it is drawn there. Characters outside
/// <see cref="FontSet.Codepoints"/> show as '?'.
/// </summary>
public sealed unsafe class FontFace : IGlyphMetrics, IDisposable
{
    /// <summary>Line height as a multiple of the pixel size; glyphs sit centred in the extra room.</summary>
    public const float LineSpacing = 1.2f;

    public const int LookupSize = 0x2400; // up to the minus sign (U+2212) and the other symbols loaded

    /// <summary>The pixel size the layout's advances are taken at.</summary>
    public const int MetricsSize = 72;

    /// <summary>
    /// Text up to this many pixels is rasterised at its own whole size and drawn texel for pixel, which keeps
    /// small text crisp; larger text at the band sizes below.
    /// </summary>
    public const int LargestExactSize = 40;

    /// <summary>
    /// The sizes larger text is rasterised at, about 12 % apart: the smallest one not below the text's size,
    /// so a glyph is shrunk by at most that (or enlarged, beyond the largest).
    /// </summary>
    public static readonly int[] BandSizes = [44, 50, 56, 63, 72];

    private const int SmallestSize = 6;

    private readonly int[] _index = new int[LookupSize];
    private readonly float[] _advance;
    private readonly int _fallback;
    private readonly float _spacingPerPixel;
    private readonly float _metricsSize;
    private readonly GlyphCache? _glyphs;
    private readonly Font _builtIn;

    private FontFace(ReadOnlySpan<int> codepoints, ReadOnlySpan<float> advances, float metricsSize, float spacingPerPixel, GlyphCache? glyphs, Font builtIn)
    {
        _metricsSize = metricsSize;
        _spacingPerPixel = spacingPerPixel;
        _glyphs = glyphs;
        _builtIn = builtIn;
        _advance = advances.ToArray();
        Array.Fill(_index, -1);
        for (int i = 0; i < codepoints.Length; i++)
            if (codepoints[i] >= 0 && codepoints[i] < LookupSize) _index[codepoints[i]] = i;
        _fallback = _index['?'] >= 0 ? _index['?'] : 0;
    }

    /// <summary>The font file this face was read from; null for Raylib's built-in font.</summary>
    public string? File { get; private init; }

    public bool IsBuiltIn => _glyphs == null;

    /// <summary>
    /// Reads a TrueType/OpenType file and its advances; needs no window, so it can run while the window opens.
    /// Null when the file cannot be read or is no font.
    /// </summary>
    public static FontFace? FromFile(string path, int[] codepoints)
    {
        byte[] bytes;
        try { bytes = System.IO.File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (bytes.Length == 0) return null;
        var advances = new float[codepoints.Length];
        var loaded = new int[codepoints.Length];
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
        {
            GlyphInfo* glyphs = Raylib.LoadFontData(data, bytes.Length, MetricsSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            for (int i = 0; i < codepoints.Length; i++)
            {
                loaded[i] = glyphs[i].Value;
                advances[i] = glyphs[i].AdvanceX != 0 ? glyphs[i].AdvanceX : glyphs[i].Image.Width;
            }
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
        return new FontFace(loaded, advances, MetricsSize, 0f, new GlyphCache(bytes), default) { File = path };
    }

    /// <summary>Raylib's built-in bitmap font, at every size; needs the open window.</summary>
    public static FontFace BuiltIn()
    {
        Font font = Raylib.GetFontDefault();
        var codepoints = new int[font.GlyphCount];
        var advances = new float[font.GlyphCount];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            codepoints[i] = font.Glyphs[i].Value;
            advances[i] = font.Glyphs[i].AdvanceX != 0 ? font.Glyphs[i].AdvanceX : font.Recs[i].Width;
        }
        // The built-in bitmap font has no space between its glyphs of its own.
        return new FontFace(codepoints, advances, font.BaseSize, 0.1f, null, font);
    }

    private int IndexOf(char c)
    {
        int i = c < LookupSize ? _index[c] : -1;
        return i >= 0 ? i : _fallback;
    }

    public float Advance(char c, float size) => _advance[IndexOf(c)] * size / _metricsSize + _spacingPerPixel * size;

    public float LineHeight(float size) => size * LineSpacing;

    /// <summary>
    /// A glyph for text of <paramref name="size"/> units drawn at <paramref name="pixelsPerUnit"/> target pixels a
    /// unit: the texture it is in, its rectangle there, and where it lands relative to the top-left of its line's
    /// box, in units. Small text is rasterised at its whole pixel size and lands texel for pixel. Needs the open window.
    /// </summary>
    public void Glyph(char c, float size, float pixelsPerUnit, out Texture2D texture, out Rectangle source, out Rect placed)
    {
        float top = size * (LineSpacing - 1f) * 0.5f;
        if (_glyphs == null)
        {
            int i = IndexOf(c);
            float scale = size / _builtIn.BaseSize, pad = _builtIn.GlyphPadding;
            Rectangle rec = _builtIn.Recs[i];
            GlyphInfo g = _builtIn.Glyphs[i];
            texture = _builtIn.Texture;
            source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
            placed = new Rect((g.OffsetX - pad) * scale, top + (g.OffsetY - pad) * scale, source.Width * scale, source.Height * scale);
            return;
        }
        float pixels = size * pixelsPerUnit;
        int whole = (int)MathF.Round(pixels);
        bool exact = whole <= LargestExactSize;
        int rasterSize = exact ? Math.Max(SmallestSize, whole) : BandSizes[Band(pixels)];
        int codepoint = c < LookupSize && _index[c] >= 0 ? c : '?';
        var slot = _glyphs.Get(codepoint, rasterSize);
        float k = exact ? 1f / pixelsPerUnit : size / rasterSize;
        texture = _glyphs.Page(slot.Page);
        source = slot.Source;
        placed = new Rect(slot.OffsetX * k, top + slot.OffsetY * k, source.Width * k, source.Height * k);
    }

    /// <summary>The band whose size is the smallest not below the pixel size (the largest beyond it).</summary>
    public static int Band(float pixelSize)
    {
        for (int i = 0; i < BandSizes.Length; i++)
            if (BandSizes[i] >= pixelSize) return i;
        return BandSizes.Length - 1;
    }

    public void Dispose() => _glyphs?.Dispose();
}
