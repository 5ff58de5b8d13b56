using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orbeline.Desktop.Window;

/// <summary>
/// The glyphs of one typeface on the GPU, each rasterised the first time it is drawn at a size and packed into
/// shared atlas pages: a start rasterises the few dozen characters its first screen shows rather than whole
/// alphabets at every size, and a steady frame only looks glyphs up (allocation-free).
/// </summary>
public sealed unsafe class GlyphCache : IDisposable
{
    public const int PageSize = 512;

    /// <summary>Transparent texels around each glyph, so filtering never picks up a neighbour's.</summary>
    private const int Padding = 1;

    /// <summary>Where a glyph of one size is in the atlas and how it sits on its line, in pixels of that size.</summary>
    public readonly record struct Slot(int Page, Rectangle Source, float OffsetX, float OffsetY, int PixelSize);

    private readonly byte[] _file;
    private readonly Dictionary<int, Slot> _slots = new(512);
    private readonly List<Texture2D> _pages = new(4);
    private int _x, _y, _shelf;
    private byte[] _scratch = new byte[64 * 64 * 2];

    public GlyphCache(byte[] file) => _file = file;

    public Texture2D Page(int page) => _pages[page];

    /// <summary>The glyph of a character at a whole pixel size, rasterised and packed now if it is new; needs the open window.</summary>
    public Slot Get(int codepoint, int pixelSize)
    {
        int key = pixelSize << 16 | (codepoint & 0xFFFF);
        if (_slots.TryGetValue(key, out var slot)) return slot;
        slot = Rasterise(codepoint, pixelSize);
        _slots.Add(key, slot);
        return slot;
    }

    private Slot Rasterise(int codepoint, int pixelSize)
    {
        GlyphInfo* glyph;
        fixed (byte* data = _file)
            glyph = Raylib.LoadFontData(data, _file.Length, pixelSize, &codepoint, 1, FontType.Default);
        if (glyph == null) return new Slot(0, default, 0f, 0f, pixelSize);
        try
        {
            Image image = glyph->Image;
            int w = image.Data != null ? image.Width : 0, h = image.Data != null ? image.Height : 0;
            var place = Allocate(w + 2 * Padding, h + 2 * Padding);
            if (w > 0 && h > 0) Upload(place, (byte*)image.Data, w, h);
            return new Slot(place.page, new Rectangle(place.x, place.y, w + 2 * Padding, h + 2 * Padding),
                glyph->OffsetX - Padding, glyph->OffsetY - Padding, pixelSize);
        }
        finally
        {
            Raylib.UnloadFontData(glyph, 1);
        }
    }

    /// <summary>Shelf packing: left to right along a row as tall as its tallest glyph, a new row below, a new page when full.</summary>
    private (int page, int x, int y) Allocate(int w, int h)
    {
        w = Math.Min(w, PageSize);
        h = Math.Min(h, PageSize);
        if (_pages.Count == 0) NewPage();
        if (_x + w > PageSize)
        {
            _x = 0;
            _y += _shelf;
            _shelf = 0;
        }
        if (_y + h > PageSize) NewPage();
        var place = (_pages.Count - 1, _x, _y);
        _x += w;
        _shelf = Math.Max(_shelf, h);
        return place;
    }

    private void NewPage()
    {
        void* zeros = NativeMemory.AllocZeroed((nuint)(PageSize * PageSize * 2));
        try
        {
            var image = new Image { Data = zeros, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            var page = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(page, TextureFilter.Bilinear);
            _pages.Add(page);
        }
        finally
        {
            NativeMemory.Free(zeros);
        }
        _x = _y = _shelf = 0;
    }

    /// <summary>The rasteriser's coverage as white with that alpha, padding included, into the glyph's place.</summary>
    private void Upload((int page, int x, int y) place, byte* coverage, int w, int h)
    {
        int pw = w + 2 * Padding, ph = h + 2 * Padding;
        int bytes = pw * ph * 2;
        if (_scratch.Length < bytes) _scratch = new byte[bytes];
        Array.Clear(_scratch, 0, bytes);
        for (int row = 0; row < h; row++)
        {
            int dst = ((row + Padding) * pw + Padding) * 2;
            for (int col = 0; col < w; col++, dst += 2)
            {
                _scratch[dst] = 255;
                _scratch[dst + 1] = coverage[row * w + col];
            }
        }
        fixed (byte* p = _scratch)
            Raylib.UpdateTextureRec(_pages[place.page], new Rectangle(place.x, place.y, pw, ph), p);
    }

    public void Dispose()
    {
        foreach (var page in _pages) Raylib.UnloadTexture(page);
        _pages.Clear();
        _slots.Clear();
    }
}
