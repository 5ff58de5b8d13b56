using Orbeline.Engine;
using Orbeline.Platform.Pictures;
using Raylib_cs;
using Image = Raylib_cs.Image;
using Texture2D = Orbeline.Engine.Texture2D;

namespace Orbeline.Desktop.Window;

/// <summary>
/// Letters rasterised on the CPU from the sans-serif faces fontconfig names (the window's own typeface), for
/// the pictures the app paints into pixels, and their PNG files written by the window library's image
/// writer (the one its screenshots use). Neither needs a window, so the command line and a headless run
/// use them as the window does. Each letter is rasterised once per size and kept.
/// </summary>
public sealed unsafe class PictureText : IPictureText
{
    private readonly byte[]?[] _faces = new byte[]?[2];
    private readonly Dictionary<(int codepoint, int size, bool bold), Glyph?> _glyphs = new();
    private readonly Dictionary<(int size, bool bold), float> _ascents = new();
    private readonly object _lock = new();
    private bool _looked;

    /// <summary>Reads the faces from these files instead of asking fontconfig (tests).</summary>
    public PictureText(string? regular = null, string? bold = null)
    {
        if (regular == null && bold == null) return;
        _faces[0] = Read(regular);
        _faces[1] = Read(bold) ?? _faces[0];
        _looked = true;
    }

    public Glyph? GlyphOf(int codepoint, int pixelSize, bool bold)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 400);
        lock (_lock)
        {
            if (_glyphs.TryGetValue((codepoint, pixelSize, bold), out var glyph)) return glyph;
            glyph = Rasterise(Face(bold), codepoint, (int)MathF.Round(pixelSize * EmScale(bold)));
            _glyphs[(codepoint, pixelSize, bold)] = glyph;
            return glyph;
        }
    }

    /// <summary>A capital's height in ems in the usual sans-serif faces.</summary>
    private const float CapitalHeight = 0.72f;

    private readonly float[] _emScale = [0f, 0f];

    /// <summary>
    /// The rasteriser sizes a face by its whole height, ascender to descender, where a picture's text (as an SVG
    /// reader's) is sized by its em: the factor between them, read off a capital's height.
    /// </summary>
    private float EmScale(bool bold)
    {
        int i = bold ? 1 : 0;
        if (_emScale[i] > 0f) return _emScale[i];
        var capital = Rasterise(Face(bold), 'H', 100);
        _emScale[i] = capital == null || capital.Height == 0 ? 1f : Math.Clamp(100f * CapitalHeight / capital.Height, 0.9f, 1.5f);
        return _emScale[i];
    }

    public float Ascent(int pixelSize, bool bold)
    {
        lock (_lock)
        {
            if (_ascents.TryGetValue((pixelSize, bold), out float ascent)) return ascent;
        }
        // A capital stands on the baseline: its top's offset and its height give the line's ascent.
        var h = GlyphOf('H', pixelSize, bold);
        float found = h == null ? pixelSize * 0.8f : h.Top + h.Height;
        lock (_lock) _ascents[(pixelSize, bold)] = found;
        return found;
    }

    public string? SavePng(Texture2D picture, string path)
    {
        Span<byte> pixels = picture.pixels;
        if (pixels.Length < picture.width * picture.height * 4) return "the picture holds no pixels";
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
            fixed (byte* data = pixels)
            {
                var image = new Image
                {
                    Data = data,
                    Width = picture.width,
                    Height = picture.height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                return Raylib.ExportImage(image, path) ? null : "the file cannot be written";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    private byte[]? Face(bool bold)
    {
        if (!_looked)
        {
            _looked = true;
            string?[] files = FontLocator.Find("sans-serif", "sans-serif:bold");
            _faces[0] = Read(files[0]);
            _faces[1] = Read(files[1]) ?? _faces[0];
            if (_faces[0] == null) Log.Error("PictureText: no TrueType sans-serif font found through fontconfig: pictures are drawn without their texts");
        }
        return _faces[bold ? 1 : 0];
    }

    private static byte[]? Read(string? file)
    {
        if (file == null) return null;
        try { return File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static Glyph? Rasterise(byte[]? face, int codepoint, int pixelSize)
    {
        if (face == null) return null;
        GlyphInfo* glyph;
        fixed (byte* data = face)
            glyph = Raylib.LoadFontData(data, face.Length, pixelSize, &codepoint, 1, FontType.Default);
        if (glyph == null) return null;
        try
        {
            // A codepoint the face lacks comes back as its missing-glyph box: better left out than drawn.
            if (glyph->Value != codepoint) return null;
            Image image = glyph->Image;
            int w = image.Data != null ? image.Width : 0, h = image.Data != null ? image.Height : 0;
            var coverage = new byte[w * h];
            if (w > 0 && h > 0) new ReadOnlySpan<byte>(image.Data, w * h).CopyTo(coverage);
            float advance = glyph->AdvanceX != 0 ? glyph->AdvanceX : w;
            return new Glyph(w, h, glyph->OffsetX, glyph->OffsetY, advance, coverage);
        }
        finally
        {
            Raylib.UnloadFontData(glyph, 1);
        }
    }
}
