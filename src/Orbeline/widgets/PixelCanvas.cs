using Orbeline.Engine;

namespace Orbeline.Widgets;

/// <summary>A small software painter for the pictures the app draws itself (splash, icons, flags).</summary>
public sealed class PixelCanvas
{
    public PixelCanvas(int width, int height, string name)
    {
        texture = new Texture2D(width, height, name);
    }

    public Texture2D texture { get; }
    public int width => texture.width;
    public int height => texture.height;

    public Texture2D Finish()
    {
        texture.Apply();
        return texture;
    }

    /// <summary>Blends a colour over the pixel, by the colour's alpha times coverage.</summary>
    public void Blend(int x, int y, Color c, float coverage = 1f)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        float a = Mathf.Clamp01(c.a * coverage);
        if (a <= 0f) return;
        int i = (y * width + x) * 4;
        var p = texture.pixels;
        p[i] = (byte)(p[i] + (c.r * 255f - p[i]) * a);
        p[i + 1] = (byte)(p[i + 1] + (c.g * 255f - p[i + 1]) * a);
        p[i + 2] = (byte)(p[i + 2] + (c.b * 255f - p[i + 2]) * a);
        p[i + 3] = (byte)Math.Min(255f, p[i + 3] + a * (255f - p[i + 3]));
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < height; y++) FillRow(y, c);
    }

    /// <summary>Fills with a vertical gradient from the top colour to the bottom colour.</summary>
    public void VerticalGradient(Color top, Color bottom)
    {
        for (int y = 0; y < height; y++)
        {
            Color c = Color.Lerp(top, bottom, y / (float)(height - 1));
            FillRow(y, c);
        }
    }

    /// <summary>A whole row of one colour: its first pixel is set as any other, then copied along as one 32-bit word.</summary>
    private void FillRow(int y, Color c)
    {
        texture.SetPixel(0, y, c);
        var p = texture.pixels;
        if (p.Length == 0) return;
        var row = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(p.Slice(y * width * 4, width * 4));
        row.Fill(row[0]);
    }

    /// <summary>Paints every pixel whose signed distance (in pixels, negative inside) is below zero, antialiased.</summary>
    public void Shape(float minX, float minY, float maxX, float maxY, Func<float, float, float> signedDistance, Color c)
    {
        int x0 = Math.Max(0, (int)minX - 1), y0 = Math.Max(0, (int)minY - 1);
        int x1 = Math.Min(width - 1, (int)maxX + 1), y1 = Math.Min(height - 1, (int)maxY + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = signedDistance(x + 0.5f, y + 0.5f);
                if (d < 0.5f) Blend(x, y, c, Mathf.Clamp01(0.5f - d));
            }
    }

    public void Circle(float cx, float cy, float r, Color c) =>
        Shape(cx - r, cy - r, cx + r, cy + r, (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r, c);

    public void Ring(float cx, float cy, float r, float thickness, Color c) =>
        Shape(cx - r - thickness, cy - r - thickness, cx + r + thickness, cy + r + thickness,
            (x, y) => MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - thickness / 2, c);

    public void Rectangle(float x0, float y0, float x1, float y1, Color c) =>
        Shape(x0, y0, x1, y1, (x, y) => MathF.Max(MathF.Max(x0 - x, x - x1), MathF.Max(y0 - y, y - y1)), c);

    /// <summary>A thick line segment with round ends.</summary>
    public void Line(float ax, float ay, float bx, float by, float thickness, Color c)
    {
        float r = thickness / 2;
        Shape(MathF.Min(ax, bx) - r, MathF.Min(ay, by) - r, MathF.Max(ax, bx) + r, MathF.Max(ay, by) + r, (x, y) =>
        {
            float dx = bx - ax, dy = by - ay;
            float len2 = dx * dx + dy * dy;
            float t = len2 > 0 ? Mathf.Clamp01(((x - ax) * dx + (y - ay) * dy) / len2) : 0f;
            float px = ax + t * dx - x, py = ay + t * dy - y;
            return MathF.Sqrt(px * px + py * py) - r;
        }, c);
    }

    /// <summary>
    /// A convex polygon, its corners in either order. Outside it the distance is that to the nearest edge's
    /// line, which is exact where the antialiasing needs it, along the edges.
    /// </summary>
    public void Polygon(Color c, params Vector2[] corners)
    {
        int n = corners.Length;
        float area = 0, minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = corners[i], b = corners[(i + 1) % n];
            area += a.x * b.y - b.x * a.y;
            minX = MathF.Min(minX, a.x); minY = MathF.Min(minY, a.y);
            maxX = MathF.Max(maxX, a.x); maxY = MathF.Max(maxY, a.y);
        }
        float outward = area > 0 ? 1f : -1f;
        Shape(minX, minY, maxX, maxY, (x, y) =>
        {
            float d = float.MinValue;
            for (int i = 0; i < n; i++)
            {
                Vector2 a = corners[i], b = corners[(i + 1) % n];
                float ex = b.x - a.x, ey = b.y - a.y, len = MathF.Sqrt(ex * ex + ey * ey);
                if (len == 0) continue;
                // Positive on the outer side of the edge, whichever way the corners run.
                d = MathF.Max(d, outward * ((x - a.x) * ey - (y - a.y) * ex) / len);
            }
            return d;
        }, c);
    }

    /// <summary>
    /// Part of a ring: angles in degrees clockwise from straight up (y down), from <paramref name="fromDegrees"/>
    /// to <paramref name="toDegrees"/>, with round ends.
    /// </summary>
    public void Arc(float cx, float cy, float r, float fromDegrees, float toDegrees, float thickness, Color c)
    {
        float from = fromDegrees * Mathf.Deg2Rad, to = toDegrees * Mathf.Deg2Rad;
        float half = thickness / 2;
        float ax = cx + r * MathF.Sin(from), ay = cy - r * MathF.Cos(from);
        float bx = cx + r * MathF.Sin(to), by = cy - r * MathF.Cos(to);
        Shape(cx - r - half, cy - r - half, cx + r + half, cy + r + half, (x, y) =>
        {
            float angle = MathF.Atan2(x - cx, cy - y);
            // The point's angle brought into the arc's turn, starting at its beginning.
            float along = (angle - from) % (2 * MathF.PI);
            if (along < 0) along += 2 * MathF.PI;
            if (along <= to - from) return MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - half;
            float da = MathF.Sqrt((x - ax) * (x - ax) + (y - ay) * (y - ay));
            float db = MathF.Sqrt((x - bx) * (x - bx) + (y - by) * (y - by));
            return MathF.Min(da, db) - half;
        }, c);
    }

    /// <summary>An ellipse with radii (rx, ry) turned by an angle in degrees.</summary>
    public void Ellipse(float cx, float cy, float rx, float ry, float angleDegrees, Color c)
    {
        float a = angleDegrees * Mathf.Deg2Rad, cos = MathF.Cos(a), sin = MathF.Sin(a);
        float r = MathF.Max(rx, ry);
        Shape(cx - r, cy - r, cx + r, cy + r, (x, y) =>
        {
            float u = (x - cx) * cos + (y - cy) * sin, v = -(x - cx) * sin + (y - cy) * cos;
            float k = MathF.Sqrt(u * u / (rx * rx) + v * v / (ry * ry));
            return (k - 1f) * MathF.Min(rx, ry);
        }, c);
    }

    /// <summary>A rectangle with rounded corners of radius <paramref name="r"/>.</summary>
    public void RoundedRectangle(float x0, float y0, float x1, float y1, float r, Color c) =>
        Shape(x0, y0, x1, y1, (x, y) =>
        {
            float cx = Math.Clamp(x, x0 + r, x1 - r), cy = Math.Clamp(y, y0 + r, y1 - r);
            float dx = x - cx, dy = y - cy;
            return MathF.Sqrt(dx * dx + dy * dy) - r;
        }, c);
}
