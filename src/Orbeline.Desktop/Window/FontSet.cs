using Raylib_cs;
using Orbeline.Engine;

namespace Orbeline.Desktop.Window;

/// <summary>
/// The fonts the renderer draws with: a sans-serif TrueType font found through fontconfig (regular and bold),
/// or Raylib's built-in font when there is none.
/// </summary>
public sealed class FontSet : IDisposable
{
    public const int BaseSize = 72;

    private readonly bool _ownsRegular, _ownsBold;

    private FontSet(FontFace regular, FontFace bold, bool ownsRegular, bool ownsBold)
    {
        this.regular = regular;
        this.bold = bold;
        _ownsRegular = ownsRegular;
        _ownsBold = ownsBold;
    }

    public FontFace regular { get; }
    public FontFace bold { get; }

    public FontFace For(bool isBold) => isBold ? bold : regular;

    /// <summary>
    /// Latin-1, Latin Extended-A and the punctuation of the six languages (quotes, dashes, ellipsis,
    /// bullet, euro), so French, Spanish, Portuguese, German and Italian all show; "°" is in Latin-1.
    /// </summary>
    public static int[] Codepoints()
    {
        var list = new List<int>(512);
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2030, 0x2039, 0x203A, 0x20AC, 0x2122, 0x2212]);
        return list.ToArray();
    }

    /// <summary>Loads the fonts; needs an open window. Logs one line saying which font is used.</summary>
    public static FontSet Load()
    {
        var regularFile = FontLocator.Find("sans-serif");
        var regular = regularFile != null ? TryLoad(regularFile) : null;
        if (regular == null)
        {
            Log.Debug("Font: Raylib built-in font (no TrueType sans-serif font found through fontconfig)");
            var builtIn = new FontFace(Raylib.GetFontDefault(), builtIn: true);
            return new FontSet(builtIn, builtIn, false, false);
        }
        var boldFile = FontLocator.Find("sans-serif:bold");
        FontFace? bold = boldFile != null && boldFile != regularFile ? TryLoad(boldFile) : null;
        Log.Debug("Font: " + regularFile + (bold != null ? " (bold " + boldFile + ")" : ""));
        return new FontSet(regular, bold ?? regular, true, bold != null);
    }

    private static FontFace? TryLoad(string file)
    {
        int[] codepoints = Codepoints();
        Font font = Raylib.LoadFontEx(file, BaseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id) return null;
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new FontFace(font, builtIn: false);
    }

    public void Dispose()
    {
        if (_ownsRegular) Raylib.UnloadFont(regular.font);
        if (_ownsBold) Raylib.UnloadFont(bold.font);
    }
}
