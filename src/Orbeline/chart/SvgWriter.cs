/*
 * Builds the SVG text in one forward pass over the drawing. `Write` emits the header and
 * background, then one element per shape it recognises, picked by the shape's type. Small helpers
 * supply the pieces: geometry as path or point lists, and paint as attribute fragments that start
 * with their own space or are empty, so they can be appended straight after a closing quote.
 * Numbers are formatted with the invariant culture, and no state is kept between calls.
 */
using System.Globalization;
using System.Security;
using System.Text;
using Orbeline.Engine;

namespace Orbeline.Chart;

/// <summary>
/// Writes a <see cref="Drawing"/> as a standalone SVG 1.1 document: the shapes in their order, the texts
/// in a sans-serif face the reader picks. Pictures are left out: the drawings written as SVG have none.
/// </summary>
public static class SvgWriter
{
    public const string FontFamily = "DejaVu Sans, Verdana, Arial, sans-serif";

    /// <summary>
    /// The header declares UTF-8, so a caller that saves the returned string must encode it that
    /// way.
    /// </summary>
    public static string Write(Drawing drawing)
    {
        var svg = new StringBuilder(16384);
        svg.Append(CultureInfo.InvariantCulture,
            $"<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<svg xmlns=\"http://www.w3.org/2000/svg\" version=\"1.1\" width=\"{drawing.Width}\" height=\"{drawing.Height}\" viewBox=\"0 0 {drawing.Width} {drawing.Height}\" font-family=\"{FontFamily}\">\n");
        // Painted before the shapes because SVG draws in document order; later it would cover
        // them.
        svg.Append(CultureInfo.InvariantCulture, $"<rect width=\"{drawing.Width}\" height=\"{drawing.Height}\"{Fill(drawing.Background)}/>\n");
        foreach (var shape in drawing.Shapes)
        {
            // A shape of a type without a case writes nothing and raises no error.
            switch (shape)
            {
                case PolygonShape p:
                    svg.Append("<polygon points=\"").Append(Points(p.Points)).Append('"').Append(Fill(p.Fill)).Append(Stroke(p.Stroke, p.StrokeWidth))
                        .Append(" stroke-linejoin=\"round\"/>\n");
                    break;
                case PolylineShape l:
                    // The explicit `fill="none"` matters: SVG fills an open polyline in black by
                    // default.
                    svg.Append("<polyline points=\"").Append(Points(l.Points)).Append("\" fill=\"none\"").Append(Stroke(l.Stroke, l.Width))
                        .Append(" stroke-linejoin=\"round\" stroke-linecap=\"round\"/>\n");
                    break;
                case CircleShape c:
                    svg.Append(CultureInfo.InvariantCulture, $"<circle cx=\"{N(c.Centre.x)}\" cy=\"{N(c.Centre.y)}\" r=\"{N(c.Radius)}\"")
                        .Append(Fill(c.Fill)).Append(Stroke(c.Stroke, c.StrokeWidth)).Append("/>\n");
                    break;
                case SectorShape s:
                    svg.Append("<path d=\"").Append(SectorPath(s)).Append('"').Append(Fill(s.Fill)).Append(Stroke(s.Stroke, s.StrokeWidth))
                        .Append(" stroke-linejoin=\"round\"/>\n");
                    break;
                case TextShape t:
                    string anchor = t.Align switch { TextAlign.Middle => "middle", TextAlign.End => "end", _ => "start" };
                    svg.Append(CultureInfo.InvariantCulture,
                        $"<text x=\"{N(t.Baseline.x)}\" y=\"{N(t.Baseline.y)}\" font-size=\"{N(t.Size)}\" text-anchor=\"{anchor}\"")
                        .Append(t.Bold ? " font-weight=\"bold\"" : "").Append(Fill(t.Colour)).Append('>')
                        .Append(Escaped(t.Text)).Append("</text>\n");
                    break;
            }
        }
        svg.Append("</svg>\n");
        return svg.ToString();
    }

    /// <summary>The outline of a ring's part: along the outer radius, back along the inner one (or to the centre).</summary>
    private static string SectorPath(SectorShape s)
    {
        // A `ToBearing` below `FromBearing` clamps to 0, so a sector across north must run past
        // 360: 350 to 370 spans 20, while 350 to 10 spans nothing.
        float span = Math.Clamp(s.ToBearing - s.FromBearing, 0f, 359.99f);
        // Two arcs of one radius join the same end points; this flag picks the longer, so a span
        // of 270 gives 1 and 90 gives 0.
        int large = span > 180f ? 1 : 0;
        // Bearings run clockwise from straight up, and y grows downwards, hence the minus: radius
        // 10 at bearing 90 lies 10 to the right of the centre.
        Vector2 At(float radius, float bearing)
        {
            float a = bearing * Mathf.Deg2Rad;
            return new Vector2(s.Centre.x + radius * MathF.Sin(a), s.Centre.y - radius * MathF.Cos(a));
        }
        float to = s.FromBearing + span;
        var o0 = At(s.OuterRadius, s.FromBearing);
        var o1 = At(s.OuterRadius, to);
        var path = new StringBuilder();
        path.Append(CultureInfo.InvariantCulture,
            $"M {N(o0.x)} {N(o0.y)} A {N(s.OuterRadius)} {N(s.OuterRadius)} 0 {large} 1 {N(o1.x)} {N(o1.y)} ");
        if (s.InnerRadius <= 0f)
        {
            path.Append(CultureInfo.InvariantCulture, $"L {N(s.Centre.x)} {N(s.Centre.y)} Z");
            return path.ToString();
        }
        // The inner edge starts at the end bearing and its sweep flag is 0, against 1 outside, so
        // the outline returns anticlockwise without crossing itself.
        var i1 = At(s.InnerRadius, to);
        var i0 = At(s.InnerRadius, s.FromBearing);
        path.Append(CultureInfo.InvariantCulture,
            $"L {N(i1.x)} {N(i1.y)} A {N(s.InnerRadius)} {N(s.InnerRadius)} 0 {large} 0 {N(i0.x)} {N(i0.y)} Z");
        return path.ToString();
    }

    /// <summary>The text with XML's special characters escaped and the control characters XML refuses left out.</summary>
    private static string Escaped(string text)
    {
        var kept = new StringBuilder(text.Length);
        // Line feeds go too, so "A\nB" becomes "AB". Filtering is needed because
        // `SecurityElement.Escape` replaces only markup characters.
        foreach (char c in text)
            if (c >= ' ' || c == '\t') kept.Append(c);
        return SecurityElement.Escape(kept.ToString());
    }

    private static string Points(Vector2[] points)
    {
        var text = new StringBuilder(points.Length * 12);
        foreach (var p in points)
        {
            if (text.Length > 0) text.Append(' ');
            text.Append(N(p.x)).Append(',').Append(N(p.y));
        }
        return text.ToString();
    }

    /// <summary>
    /// Transparent must be written as "none", since a missing fill means black; a missing stroke
    /// already means none.
    /// </summary>
    private static string Fill(Color c) => c.a <= 0f ? " fill=\"none\"" : " fill=\"" + Rgb(c) + "\"" + Opacity("fill-opacity", c.a);

    private static string Stroke(Color c, float width) =>
        width <= 0f || c.a <= 0f ? "" : " stroke=\"" + Rgb(c) + "\" stroke-width=\"" + N(width) + "\"" + Opacity("stroke-opacity", c.a);

    private static string Opacity(string name, float alpha) => alpha >= 1f ? "" : " " + name + "=\"" + alpha.ToString("0.###", CultureInfo.InvariantCulture) + "\"";

    private static string Rgb(Color c) => string.Create(CultureInfo.InvariantCulture,
        $"#{Byte(c.r):x2}{Byte(c.g):x2}{Byte(c.b):x2}");

    /// <summary>
    /// Clamping keeps each channel within two hex digits: 0.5 becomes 127.5, rounds to 128 and
    /// prints as 80.
    /// </summary>
    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>
    /// Keeps at most one decimal, 12.34 giving "12.3". A decimal comma from the local culture would
    /// break the point lists, where a comma separates x from y.
    /// </summary>
    private static string N(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);
}
