namespace Orbeline.Desktop.Window;

/// <summary>
/// The fonts the renderer draws with: a sans-serif TrueType font found through fontconfig (regular and bold),
/// or Raylib's built-in font when there is none. Finding and reading the files needs no window, so the host
/// starts it before opening one (<see cref="Locate"/>); glyphs are rasterised on the GPU as text first needs them.
/// </summary>
public sealed class FontSet : IDisposable
{
    private static int[]? _codepoints;

    private FontSet(FontFace regular, FontFace bold, string description)
    {
        this.Regular = regular;
        this.Bold = bold;
        this.Description = description;
    }

    /// <summary>Which font is used, as the log says it: "Font: FILE (bold FILE)", or that the built-in one is.</summary>
    public string Description { get; }

    public FontFace Regular { get; }
    public FontFace Bold { get; }

    public FontFace For(bool isBold) => isBold ? Bold : Regular;

    /// <summary>
    /// Latin-1, Latin Extended-A and the punctuation of the six languages (quotes, dashes, ellipsis,
    /// bullet, euro), so French, Spanish, Portuguese, German and Italian all show; "°" is in Latin-1.
    /// </summary>
    public static int[] Codepoints() => _codepoints ??= MakeCodepoints();

    private static int[] MakeCodepoints()
    {
        var list = new List<int>(512);
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2030, 0x2039, 0x203A, 0x20AC, 0x2122, 0x2212]);
        return list.ToArray();
    }

    /// <summary>The faces found and read, before the window is open: regular and bold (either null when missing).</summary>
    public sealed record Located(FontFace? Regular, FontFace? Bold);

    /// <summary>One fontconfig lookup for both faces, then their files and advances; no window needed.</summary>
    public static Located Locate()
    {
        string?[] files = FontLocator.Find("sans-serif", "sans-serif:bold");
        int[] codepoints = Codepoints();
        var regular = files[0] != null ? FontFace.FromFile(files[0]!, codepoints) : null;
        var bold = regular != null && files[1] != null && files[1] != files[0] ? FontFace.FromFile(files[1]!, codepoints) : null;
        return new Located(regular, bold);
    }

    /// <summary>The fonts from what <see cref="Locate"/> found; needs the open window.</summary>
    public static FontSet Load(Located located)
    {
        if (located.Regular == null)
        {
            var builtIn = FontFace.BuiltIn();
            return new FontSet(builtIn, builtIn, "Font: Raylib built-in font (no TrueType sans-serif font found through fontconfig)");
        }
        return new FontSet(located.Regular, located.Bold ?? located.Regular,
            "Font: " + located.Regular.File + (located.Bold != null ? " (bold " + located.Bold.File + ")" : ""));
    }

    public void Dispose()
    {
        Regular.Dispose();
        if (!ReferenceEquals(Bold, Regular)) Bold.Dispose();
    }
}
