/*
 * Rasterises a drawing's shapes one after another onto a single canvas, so later shapes lie over
 * earlier ones. Paint fills the background, picks a helper or canvas call by each shape's type,
 * and returns what the canvas finishes. The helpers keep no state between calls; all they share is
 * the canvas passed to them. Polygon edges, open lines and sector borders all end in Outline,
 * which strokes them segment by segment. Text relies on Measure for centred and end-aligned lines,
 * so the two must agree on pixel size and on the advance of a missing glyph.
 */
using Orbeline.Engine;
using Orbeline.Platform.Pictures;
using Orbeline.Widgets;

namespace Orbeline.Chart;

/// <summary>
/// Paints a <see cref="Drawing"/> into a picture, its shapes antialiased by the app's own painter and its
/// texts from the letters of <see cref="IPictureText"/> (left out when there is none). Touches nothing but
/// the new picture, so it may run on a worker.
/// </summary>
public static class DrawingPainter
{
    public static Texture2D Paint(Drawing drawing, IPictureText? text, string name = "drawing")
    {
        var canvas = new PixelCanvas(drawing.Width, drawing.Height, name);
        canvas.Fill(drawing.Background);
        foreach (var shape in drawing.Shapes)
        {
            // A shape that matches no case is skipped without an error, so a new kind of shape
            // needs its own case here.
            switch (shape)
            {
                case PolygonShape p:
                    // Fewer than three points enclose no area, so only the stroke is tried for
                    // them. The fill goes first to leave the stroke on top.
                    if (p.Fill.a > 0f && p.Points.Length >= 3) canvas.Polygon(p.Fill, p.Points);
                    if (p.StrokeWidth > 0f && p.Stroke.a > 0f) Outline(canvas, p.Points, true, p.Stroke, p.StrokeWidth);
                    break;
                case PolylineShape l:
                    Outline(canvas, l.Points, false, l.Stroke, l.Width);
                    break;
                case CircleShape c:
                    if (c.Fill.a > 0f) canvas.Circle(c.Centre.x, c.Centre.y, c.Radius, c.Fill);
                    if (c.StrokeWidth > 0f && c.Stroke.a > 0f) canvas.Ring(c.Centre.x, c.Centre.y, c.Radius, c.StrokeWidth, c.Stroke);
                    break;
                case SectorShape s:
                    Sector(canvas, s);
                    break;
                case TextShape t when text != null:
                    Text(canvas, text, t);
                    break;
                case PictureShape p:
                    Picture(canvas, p);
                    break;
            }
        }
        return canvas.Finish();
    }

    /// <summary>How wide a line of text is at a size, from its letters' advances.</summary>
    public static float Measure(IPictureText text, string line, float size, bool bold)
    {
        int pixels = Math.Max(1, (int)MathF.Round(size));
        float width = 0f;
        // Going by runes keeps a surrogate pair one letter. A missing glyph counts as half the
        // pixel size, the same step Text moves its pen.
        foreach (var rune in line.EnumerateRunes()) width += text.GlyphOf(rune.Value, pixels, bold)?.Advance ?? pixels * 0.5f;
        return width;
    }

    private static void Outline(PixelCanvas canvas, Vector2[] points, bool closed, Color colour, float width)
    {
        // Four points give four segments when closed, the last wrapping from point 3 to point 0,
        // and three when open. An empty array gives none either way.
        int segments = closed ? points.Length : points.Length - 1;
        for (int i = 0; i < segments; i++)
        {
            Vector2 a = points[i], b = points[(i + 1) % points.Length];
            canvas.Line(a.x, a.y, b.x, b.y, width, colour);
        }
    }

    private static void Sector(PixelCanvas canvas, SectorShape s)
    {
        // The bearings are not wrapped here, so a sector across north must be given as 350 to 370,
        // which spans 20; 350 to 10 would give -340, clamped to 0.
        float span = Math.Clamp(s.ToBearing - s.FromBearing, 0f, 360f);
        float cx = s.Centre.x, cy = s.Centre.y, inner = s.InnerRadius, outer = s.OuterRadius;
        if (s.Fill.a > 0f)
        {
            canvas.Shape(cx - outer, cy - outer, cx + outer, cy + outer, (x, y) =>
            {
                float dx = x - cx, dy = y - cy, distance = MathF.Sqrt(dx * dx + dy * dy);
                float radial = MathF.Max(inner - distance, distance - outer);
                float bearing = MathF.Atan2(dx, -dy) * Mathf.Rad2Deg;
                // The remainder keeps the sign of its left side, hence the added turn: from 350, a
                // bearing of 5 gives -345, then 15.
                float along = ((bearing - s.FromBearing) % 360f + 360f) % 360f;
                // Degrees to the nearer side edge, negative inside; as pixels at the point's own distance.
                float degrees = along <= span ? -MathF.Min(along, span - along) : MathF.Min(along - span, 360f - along);
                // The sine turns the angle into the distance from the edge's line: 5° at 100
                // pixels out is about 8.7. Beyond 90° the sine would shrink again and make far
                // points look near, so the angle is clamped.
                float angular = distance * MathF.Sin(Math.Clamp(degrees, -90f, 90f) * Mathf.Deg2Rad);
                // The larger value wins, so a point is inside only when it lies within both the
                // ring and the wedge.
                return MathF.Max(radial, angular);
            }, s.Fill);
        }
        if (s.StrokeWidth <= 0f || s.Stroke.a <= 0f) return;
        // Steps of at most 2° keep the chords close to the arc; a span of 45 gives 23 steps and 48
        // points.
        int steps = Math.Max(2, (int)MathF.Ceiling(span / 2f));
        var outline = new List<Vector2>(steps * 2 + 2);
        for (int i = 0; i <= steps; i++) outline.Add(At(s, outer, s.FromBearing + span * i / steps));
        // The inner arc runs backwards so that the points go round the outline in order; the joins
        // between the arcs become the two straight sides.
        for (int i = steps; i >= 0; i--) outline.Add(At(s, inner, s.FromBearing + span * i / steps));
        Outline(canvas, [.. outline], true, s.Stroke, s.StrokeWidth);
    }

    private static Vector2 At(SectorShape s, float radius, float bearing)
    {
        float a = bearing * Mathf.Deg2Rad;
        return new Vector2(s.Centre.x + radius * MathF.Sin(a), s.Centre.y - radius * MathF.Cos(a));
    }

    private static void Text(PixelCanvas canvas, IPictureText text, TextShape t)
    {
        int pixels = Math.Max(1, (int)MathF.Round(t.Size));
        float width = t.Align == TextAlign.Start ? 0f : Measure(text, t.Text, t.Size, t.Bold);
        float pen = t.Baseline.x - (t.Align == TextAlign.Middle ? width * 0.5f : t.Align == TextAlign.End ? width : 0f);
        float top = t.Baseline.y - text.Ascent(pixels, t.Bold);
        foreach (var rune in t.Text.EnumerateRunes())
        {
            var glyph = text.GlyphOf(rune.Value, pixels, t.Bold);
            if (glyph == null)
            {
                pen += pixels * 0.5f;
                continue;
            }
            // Only the drawn position is rounded, while the pen keeps its fraction, so rounding
            // errors do not add up along the line.
            int x0 = (int)MathF.Round(pen) + glyph.Left, y0 = (int)MathF.Round(top) + glyph.Top;
            for (int y = 0; y < glyph.Height; y++)
                for (int x = 0; x < glyph.Width; x++)
                {
                    byte coverage = glyph.Coverage[y * glyph.Width + x];
                    if (coverage != 0) canvas.Blend(x0 + x, y0 + y, t.Colour, coverage / 255f);
                }
            pen += glyph.Advance;
        }
    }

    /// <summary>The picture stretched into its rectangle, each pixel sampled between its four nearest.</summary>
    private static void Picture(PixelCanvas canvas, PictureShape p)
    {
        var source = p.Picture;
        byte[] from = source.pixels.ToArray();
        // Each pixel takes four bytes. Stopping here keeps Sample within the array and avoids
        // dividing by an empty area.
        if (from.Length < source.width * source.height * 4 || p.Area.width <= 0 || p.Area.height <= 0) return;
        int x0 = Math.Max(0, (int)p.Area.x), y0 = Math.Max(0, (int)p.Area.y);
        int x1 = Math.Min(canvas.width, (int)MathF.Ceiling(p.Area.xMax)), y1 = Math.Min(canvas.height, (int)MathF.Ceiling(p.Area.yMax));
        for (int y = y0; y < y1; y++)
        {
            // The half-pixel shifts line up pixel centres: two source rows stretched over four
            // give 0, 0.25, 0.75 and 1 after clamping.
            float v = Math.Clamp((y + 0.5f - p.Area.y) / p.Area.height * source.height - 0.5f, 0f, source.height - 1);
            for (int x = x0; x < x1; x++)
            {
                float u = Math.Clamp((x + 0.5f - p.Area.x) / p.Area.width * source.width - 0.5f, 0f, source.width - 1);
                canvas.Blend(x, y, Sample(from, source.width, source.height, u, v));
            }
        }
    }

    private static Color Sample(byte[] pixels, int width, int height, float u, float v)
    {
        // The caller has clamped u and v to the picture, so the casts round down; at the last
        // column or row the neighbour is that same pixel.
        int x = (int)u, y = (int)v, x1 = Math.Min(x + 1, width - 1), y1 = Math.Min(y + 1, height - 1);
        float fx = u - x, fy = v - y;
        Color At(int px, int py)
        {
            int i = (py * width + px) * 4;
            return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
        }
        return Color.Lerp(Color.Lerp(At(x, y), At(x1, y), fx), Color.Lerp(At(x, y1), At(x1, y1), fx), fy);
    }
}
