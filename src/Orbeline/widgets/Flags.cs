/*
 * Paints six small flags in code, one picture recipe for each language code. A caller takes a
 * recipe from its field or looks it up by code through Of, and the recipe carries the drawing
 * method to run. Each drawing method makes its own canvas, paints from back to front so that later
 * shapes cover earlier ones, and returns the finished texture. The methods share only the constant
 * size and the colours.
 */
using Orbeline.Engine;

namespace Orbeline.Widgets;

/// <summary>The six language flags at 3:2, drawn into the store of the screen that shows them.</summary>
public static class Flags
{
    /// <summary>
    /// Bands and the Portuguese emblem scale with these, but the stroke and bar widths in DrawUnion
    /// are plain pixel numbers and have to be changed along with them.
    /// </summary>
    public const int Width = 120, Height = 80;

    private static readonly Color Blue = Color.From255(0, 35, 149);
    private static readonly Color White = Color.white;
    private static readonly Color Red = Color.From255(237, 41, 57);
    private static readonly Color Green = Color.From255(0, 146, 70);
    private static readonly Color Yellow = Color.From255(255, 196, 0);
    private static readonly Color Black = Color.From255(20, 20, 20);
    private static readonly Color Gold = Color.From255(255, 206, 0);
    private static readonly Color NavyBlue = Color.From255(1, 33, 105);
    private static readonly Color CrossRed = Color.From255(200, 16, 46);
    private static readonly Color DarkGreen = Color.From255(0, 102, 0);
    private static readonly Color PortugueseRed = Color.From255(255, 0, 0);

    public static readonly PictureRecipe Fr = new(() => VerticalBands("flag-fr", 1, 1, 1, Blue, White, Red));
    public static readonly PictureRecipe It = new(() => VerticalBands("flag-it", 1, 1, 1, Green, White, Red));
    public static readonly PictureRecipe Al = new(() => HorizontalBands("flag-al", 1, 1, 1, Black, Red, Gold));
    /// <summary>
    /// Weights 1, 2, 1 over a height of 80 give bands of 20, 40 and 20.
    /// </summary>
    public static readonly PictureRecipe Es = new(() => HorizontalBands("flag-es", 1, 2, 1, Red, Yellow, Red));
    public static readonly PictureRecipe Po = new(DrawPortugal);
    public static readonly PictureRecipe En = new(DrawUnion);

    /// <summary>The flag of a language code, or null for a code outside the six.</summary>
    public static PictureRecipe? Of(string code) => code switch
    {
        "Fr" => Fr,
        "En" => En,
        "Es" => Es,
        "Po" => Po,
        "Al" => Al,
        "It" => It,
        _ => null,
    };

    private static Texture2D VerticalBands(string name, int a, int b, int c, Color first, Color second, Color third)
    {
        var p = new PixelCanvas(Width, Height, name);
        // The float total keeps the divisions from truncating: weights 1, 1, 1 put the edges at 40
        // and 80. The last band runs to Width itself, so rounding cannot leave a gap at the
        // border.
        float total = a + b + c, x1 = Width * a / total, x2 = Width * (a + b) / total;
        p.Rectangle(0, 0, x1, Height, first);
        p.Rectangle(x1, 0, x2, Height, second);
        p.Rectangle(x2, 0, Width, Height, third);
        return p.Finish();
    }

    private static Texture2D HorizontalBands(string name, int a, int b, int c, Color first, Color second, Color third)
    {
        var p = new PixelCanvas(Width, Height, name);
        // Same sharing as in VerticalBands, along the height; y grows downwards, so the first
        // colour is the top band.
        float total = a + b + c, y1 = Height * a / total, y2 = Height * (a + b) / total;
        p.Rectangle(0, 0, Width, y1, first);
        p.Rectangle(0, y1, Width, y2, second);
        p.Rectangle(0, y2, Width, Height, third);
        return p.Finish();
    }

    private static Texture2D DrawPortugal()
    {
        var p = new PixelCanvas(Width, Height, "flag-po");
        // Two fifths of 120 puts the seam at x = 48, and the emblem is centred on it.
        float split = Width * 2f / 5f;
        p.Rectangle(0, 0, split, Height, DarkGreen);
        p.Rectangle(split, 0, Width, Height, PortugueseRed);
        p.Circle(split, Height / 2f, Height * 0.26f, Yellow);
        // Covers the middle of the yellow disc, leaving a ring between radii 12.8 and 20.8.
        p.Circle(split, Height / 2f, Height * 0.16f, PortugueseRed);
        p.Rectangle(split - Height * 0.09f, Height * 0.38f, split + Height * 0.09f, Height * 0.62f, White);
        return p.Finish();
    }

    /// <summary>The crosses of the united flag: the diagonal ones under the upright one.</summary>
    private static Texture2D DrawUnion()
    {
        var p = new PixelCanvas(Width, Height, "flag-en");
        p.Fill(NavyBlue);
        p.Line(0, 0, Width, Height, 16, White);
        p.Line(Width, 0, 0, Height, 16, White);
        // Both white diagonals come before either red one; otherwise the second white would cut
        // the first red where they cross.
        p.Line(0, 0, Width, Height, 6, CrossRed);
        p.Line(Width, 0, 0, Height, 6, CrossRed);
        float cx = Width / 2f, cy = Height / 2f;
        p.Rectangle(cx - 13, 0, cx + 13, Height, White);
        p.Rectangle(0, cy - 13, Width, cy + 13, White);
        // Red bars 16 wide on white ones 26 wide leave a white edge of 5 on each side.
        p.Rectangle(cx - 8, 0, cx + 8, Height, CrossRed);
        p.Rectangle(0, cy - 8, Width, cy + 8, CrossRed);
        return p.Finish();
    }
}
