using System.Globalization;
using Orbeline.Chart;
using Orbeline.Desktop.Window;
using Orbeline.Platform.Pictures;

namespace Orbeline.Desktop.Commands;

/// <summary><c>angles … --chart FILE</c>: the sky chart written as SVG or PNG, by the file's extension.</summary>
public static class ChartFile
{
    /// <summary>The chart's width in pixels (the SVG's units).</summary>
    public const int Width = 1000;

    public static bool IsSvg(string path) => path.EndsWith(".svg", StringComparison.OrdinalIgnoreCase);
    public static bool IsPng(string path) => path.EndsWith(".png", StringComparison.OrdinalIgnoreCase);

    /// <summary>A satellite longitude as the chart names it: "30°W", "19.2°E".</summary>
    public static string SatelliteName(double longitude) =>
        Math.Abs(longitude).ToString("0.##", CultureInfo.InvariantCulture) + "°" + (longitude < 0 ? "W" : "E");

    /// <summary>Writes the chart; null when written, else why not.</summary>
    public static string? Write(string path, SkyChartScene scene, Func<IPictureText> pictureText)
    {
        var drawing = SkyChart.Draw(scene, Width);
        if (IsSvg(path))
        {
            try
            {
                string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
                if (folder != null) Directory.CreateDirectory(folder);
                File.WriteAllText(path, SvgWriter.Write(drawing));
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return e.Message;
            }
        }
        // The window library prints its own lines on standard output, where the figures go: quiet, as a plain run is.
        NativeChatter.Apply(verbose: false);
        var text = pictureText();
        return text.SavePng(DrawingPainter.Paint(drawing, text, "sky chart"), path);
    }
}
