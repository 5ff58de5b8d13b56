/*
 * Checks that the canvas's fast row writing, for a gradient and for a plain fill, gives the same
 * pixels as one SetPixel call per pixel on a plain texture.
 */
using Orbeline.Engine;
using Orbeline.Widgets;

namespace Orbeline.Tests.Engine;

public sealed class PixelCanvasTests
{
    /// <summary>Whole rows are written a word at a time: every pixel must still be what setting it alone gives.</summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(541, 960)]
    public void Rows_of_one_colour_are_the_pixels_set_one_by_one(int width, int height)
    {
        var top = Color.From255(8, 18, 40);
        // Alpha is 0.5 on purpose: both writers must store it as SetPixel does.
        var bottom = new Color(0.3f, 0.86f, 0.1f, 0.5f);
        var gradient = new PixelCanvas(width, height, "gradient");
        gradient.VerticalGradient(top, bottom);
        var filled = new PixelCanvas(width, height, "filled");
        filled.Fill(bottom);

        var expectedGradient = new Texture2D(width, height);
        var expectedFill = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
        {
            // Row 0 gets the top colour and row height - 1 the bottom one. In the 1 × 1 case this
            // is 0/0, so NaN goes into Lerp.
            var c = Color.Lerp(top, bottom, y / (float)(height - 1));
            for (int x = 0; x < width; x++)
            {
                expectedGradient.SetPixel(x, y, c);
                expectedFill.SetPixel(x, y, bottom);
            }
        }
        Assert.Equal(expectedGradient.pixels, gradient.texture.pixels);
        Assert.Equal(expectedFill.pixels, filled.texture.pixels);
    }
}
