using Raylib_cs;

namespace Orbeline.Desktop.Window;

/// <summary>
/// One typeface: the advances the text layout measures with, taken at one fixed size so that a layout (line
/// breaks, best fit) never depends on how large the window shows the phone, and the GPU atlases it is drawn
/// from, one per size band, made the first time text is drawn in that band. Characters the face lacks show
/// as '?'.
/// </summary>
public sealed unsafe class FontFace : IGlyphMetrics, IDisposable
{
    /// <summary>Line height as a multiple of the pixel size; glyphs sit centred in the extra room.</summary>
    public const float LineSpacing = 1.2f;

    public const int LookupSize = 0x2400; // up to the minus sign (U+2212) and the other symbols loaded

    /// <summary>The pixel size the layout's advances are taken at.</summary>
    public const int MetricsSize = 72;

    /// <summary>
    /// Text up to this many pixels is drawn from an atlas of its own whole size, glyph for pixel, which keeps
    /// small text crisp; larger text from the band atlases below.
    /// </summary>
    public const int LargestExactSize = 40;

    /// <summary>
    /// The sizes atlases of larger text are made at, about 12 % apart: text is drawn from the smallest one not
    /// below its size, so a glyph is shrunk by at most that (or enlarged, beyond the largest).
    /// </summary>
    public static readonly int[] BandSizes = [44, 50, 56, 63, 72];

    private const int SmallestSize = 6;

    private readonly byte[]? _file;
    private readonly int[] _index = new int[LookupSize];
    private readonly float[] _advance;
    private readonly int _fallback;
    private readonly float _spacingPerPixel;
    private readonly float _metricsSize;
    private readonly FontAtlas?[] _exact = new FontAtlas?[LargestExactSize + 1];
    private readonly FontAtlas?[] _bands = new FontAtlas?[BandSizes.Length];
    private readonly FontAtlas? _builtInAtlas;

    private FontFace(byte[]? file, ReadOnlySpan<int> codepoints, ReadOnlySpan<float> advances, float metricsSize, float spacingPerPixel, FontAtlas? builtInAtlas)
    {
        _file = file;
        _metricsSize = metricsSize;
        _spacingPerPixel = spacingPerPixel;
        _builtInAtlas = builtInAtlas;
        _advance = advances.ToArray();
        Array.Fill(_index, -1);
        for (int i = 0; i < codepoints.Length; i++)
            if (codepoints[i] >= 0 && codepoints[i] < LookupSize) _index[codepoints[i]] = i;
        _fallback = _index['?'] >= 0 ? _index['?'] : 0;
    }

    /// <summary>The font file this face was read from; null for Raylib's built-in font.</summary>
    public string? file { get; private init; }

    public bool builtIn => _file == null;

    /// <summary>
    /// Reads a TrueType/OpenType file and its advances; needs no window, so it can run while the window opens.
    /// Null when the file cannot be read or is no font.
    /// </summary>
    public static FontFace? FromFile(string path, int[] codepoints)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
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
        return new FontFace(bytes, loaded, advances, MetricsSize, 0f, null) { file = path };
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
        return new FontFace(null, codepoints, advances, font.BaseSize, 0.1f, new FontAtlas(font, exact: false));
    }

    public float Advance(char c, float size)
    {
        int i = c < LookupSize ? _index[c] : -1;
        if (i < 0) i = _fallback;
        return _advance[i] * size / _metricsSize + _spacingPerPixel * size;
    }

    public float LineHeight(float size) => size * LineSpacing;

    /// <summary>The atlas to draw text of this many target pixels from (made now if there is none yet); needs the open window.</summary>
    public FontAtlas AtlasFor(float pixelSize)
    {
        if (_builtInAtlas != null) return _builtInAtlas;
        int exact = (int)MathF.Round(pixelSize);
        if (exact <= LargestExactSize)
        {
            exact = Math.Max(SmallestSize, exact);
            return _exact[exact] ??= Rasterise(exact, exact: true);
        }
        int band = Band(pixelSize);
        return _bands[band] ??= Rasterise(BandSizes[band], exact: false);
    }

    /// <summary>The band whose atlas size is the smallest not below the pixel size (the largest beyond it).</summary>
    public static int Band(float pixelSize)
    {
        for (int i = 0; i < BandSizes.Length; i++)
            if (BandSizes[i] >= pixelSize) return i;
        return BandSizes.Length - 1;
    }

    private FontAtlas Rasterise(int size, bool exact)
    {
        int[] codepoints = FontSet.Codepoints();
        Font font;
        fixed (byte* data = _file)
        fixed (int* cps = codepoints)
        fixed (byte* type = ".ttf\0"u8)
            font = Raylib.LoadFontFromMemory((sbyte*)type, data, _file!.Length, size, cps, codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            return new FontAtlas(Raylib.GetFontDefault(), exact: false);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new FontAtlas(font, exact);
    }

    public void Dispose()
    {
        Unload(_exact);
        Unload(_bands);
    }

    private static void Unload(FontAtlas?[] atlases)
    {
        var defaultTexture = Raylib.GetFontDefault().Texture.Id;
        for (int i = 0; i < atlases.Length; i++)
        {
            if (atlases[i] is { } atlas && atlas.texture.Id != defaultTexture) Raylib.UnloadFont(atlas.font);
            atlases[i] = null;
        }
    }
}
