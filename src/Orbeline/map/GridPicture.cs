using Orbeline.Engine;

namespace Orbeline.Map;

/// <summary>
/// The plain north-up grid the map shows when no picture can be had: lines a round distance apart, those
/// through the site a little darker, on the same square the picture would fill, so the marker and the
/// direction line keep their places over it.
/// </summary>
public static class GridPicture
{
    public static readonly Color Ground = new(0.93f, 0.94f, 0.92f, 1f);
    public static readonly Color Lines = new(0.78f, 0.8f, 0.78f, 1f);
    public static readonly Color Axes = new(0.6f, 0.63f, 0.6f, 1f);

    /// <summary>The cells' side in pixels: a round distance that makes them between about 80 and 200 pixels.</summary>
    public static double CellPixels(double metresPerPixel) => MapScale.RoundDown(200 * metresPerPixel) / metresPerPixel;

    /// <summary>A square of <paramref name="side"/> pixels with its centre on the site, cells of <paramref name="cellPixels"/>.</summary>
    public static Texture2D Draw(int side, double cellPixels)
    {
        var picture = new Texture2D(side, side, "map-grid");
        Fill(picture, 0, 0, side, side, Ground);
        double centre = side / 2.0;
        int reach = (int)Math.Ceiling(centre / cellPixels);
        for (int k = -reach; k <= reach; k++)
        {
            if (k == 0) continue;
            int at = (int)Math.Round(centre + k * cellPixels);
            Fill(picture, at - 1, 0, 2, side, Lines);
            Fill(picture, 0, at - 1, side, 2, Lines);
        }
        int middle = (int)Math.Round(centre);
        Fill(picture, middle - 2, 0, 4, side, Axes);
        Fill(picture, 0, middle - 2, side, 4, Axes);
        picture.Apply();
        // Once on the GPU the grid needs no pixels of its own; drawn again, it is the same.
        picture.DrawnAgainBy(() => Draw(side, cellPixels));
        return picture;
    }

    private static void Fill(Texture2D picture, int x, int y, int width, int height, Color c)
    {
        int x0 = Math.Max(0, x), x1 = Math.Min(picture.width, x + width);
        int y0 = Math.Max(0, y), y1 = Math.Min(picture.height, y + height);
        for (int row = y0; row < y1; row++)
            for (int column = x0; column < x1; column++)
                picture.SetPixel(column, row, c);
    }
}
