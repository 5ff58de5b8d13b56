using Orbeline.Engine;

namespace Orbeline.Platform.Pictures;

/// <summary>
/// One letter rasterised for a picture the app paints itself: its coverage (0 to 255, one byte a pixel,
/// rows top first) and where it stands from the pen: <see cref="Left"/> and <see cref="Top"/> from the pen's
/// position on the top of the line, <see cref="Advance"/> to the next letter's pen.
/// </summary>
public sealed record Glyph(int Width, int Height, int Left, int Top, float Advance, byte[] Coverage);

/// <summary>
/// Letters for the pictures the app paints into pixels (a sky chart, an installation sheet), from the same
/// typeface the window's text uses, and the PNG writer those pictures are saved with. Safe to use from a
/// worker: a picture is painted off the frame thread.
/// </summary>
public interface IPictureText
{
    /// <summary>A letter at a size in pixels to the em (as a font size in SVG); null when the typeface has none.</summary>
    Glyph? GlyphOf(int codepoint, int pixelSize, bool bold);

    /// <summary>The distance from the top of a line of this size to its baseline, in pixels.</summary>
    float Ascent(int pixelSize, bool bold);

    /// <summary>Writes a picture as a PNG file; null when written, else why it was not.</summary>
    string? SavePng(Texture2D picture, string path);
}
