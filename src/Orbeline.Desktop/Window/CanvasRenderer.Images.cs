using System.Numerics;
using Raylib_cs;
using Orbeline.Engine;
using Rect = Orbeline.Engine.Rect;

using Image = Orbeline.Engine.Image;
using Vector2 = System.Numerics.Vector2;

namespace Orbeline.Desktop.Window;

public sealed partial class CanvasRenderer
{
    private void DrawImage(Image image, Rect r)
    {
        var color = image.drawnColor;
        if (color.a <= 0.001f || r.width <= 0f || r.height <= 0f) return;
        DrawCount.Shape(r.width * r.height * _targetScale * _targetScale);
        var tint = Tint(color);
        float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
        uint textureId;
        bool bottomRowFirst = false;
        if (image.sprite != null)
        {
            if (!_textures.TryGet(image.sprite, out var gpu, out bottomRowFirst)) return;
            textureId = gpu.Id;
            if (image.preserveAspect) r = Fit(r, image.sprite.width, image.sprite.height);
        }
        else
        {
            textureId = Rlgl.GetTextureIdDefault();
            if (image.cornerRadius > 0f && image.fillMethod == FillMethod.None)
            {
                float radius = image.cornerRadius * _scale;
                float roundness = MathF.Min(1f, 2f * radius / MathF.Min(r.width, r.height));
                // Segments enough for the corner's size where it is drawn (Raylib's own count for a radius).
                Raylib.DrawRectangleRounded(ToRectangle(r), roundness, CornerSegments(radius * _targetScale), tint);
                DrawOutline(image, r, roundness, CornerSegments(radius * _targetScale), color.a);
                return;
            }
        }
        float amount = image.fillMethod == FillMethod.None ? 1f : image.fillAmount;
        if (amount <= 0f) return;
        switch (image.fillMethod)
        {
            case FillMethod.Horizontal when amount < 1f:
                if (image.fillOrigin == 1)
                {
                    r = new Rect(r.x + r.width * (1f - amount), r.y, r.width * amount, r.height);
                    u0 = 1f - amount;
                }
                else
                {
                    r = new Rect(r.x, r.y, r.width * amount, r.height);
                    u1 = amount;
                }
                break;
            case FillMethod.Vertical when amount < 1f:
                if (image.fillOrigin == 1)
                {
                    r = new Rect(r.x, r.y, r.width, r.height * amount);
                    v1 = amount;
                }
                else
                {
                    r = new Rect(r.x, r.y + r.height * (1f - amount), r.width, r.height * amount);
                    v0 = 1f - amount;
                }
                break;
            case FillMethod.Radial180 when amount < 1f:
                DrawHalfRadial(textureId, r, amount, image.fillOrigin, image.fillClockwise, tint, bottomRowFirst);
                return;
            case FillMethod.Radial360 when amount < 1f:
                DrawRadial(textureId, r, amount, image.fillOrigin, image.fillClockwise, tint, bottomRowFirst);
                return;
        }
        if (bottomRowFirst) (v0, v1) = (1f - v0, 1f - v1);
        Quad(textureId, r, u0, v0, u1, v1, tint);
    }

    /// <summary>A plain image's outline, inside its edge, as opaque as the image is.</summary>
    private void DrawOutline(Image image, Rect r, float roundness, int segments, float opacity)
    {
        if (image.outlineWidth <= 0f || image.outlineColor.a <= 0f) return;
        float w = MathF.Max(1f / _targetScale, image.outlineWidth * _scale);
        var c = image.outlineColor;
        c.a *= opacity;
        var inside = new Rectangle(r.x + w * 0.5f, r.y + w * 0.5f, r.width - w, r.height - w);
        DrawCount.Shape(2f * (r.width + r.height) * w * _targetScale * _targetScale);
        Raylib.DrawRectangleRoundedLinesEx(inside, roundness, segments, w, Tint(c));
    }

    /// <summary>Segments of a rounded corner of this radius in pixels: enough that it looks round, no more.</summary>
    private static int CornerSegments(float radiusPixels) => Math.Clamp((int)MathF.Ceiling(radiusPixels * 0.5f), 2, 12);

    /// <summary>The largest rectangle of the picture's aspect centred in r.</summary>
    private static Rect Fit(Rect r, int width, int height)
    {
        float aspect = (float)width / height;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }

    private static void Quad(uint textureId, Rect r, float u0, float v0, float u1, float v1, Raylib_cs.Color tint)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(r.x, r.y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(r.x, r.yMax);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(r.xMax, r.yMax);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(r.xMax, r.y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A radial fill: the part of the rectangle swept from the origin side (0 bottom, 1 right, 2 top, 3 left)
    /// through the given fraction of a full turn, clockwise or not as seen.
    /// </summary>
    private static void DrawRadial(uint textureId, Rect r, float amount, int origin, bool clockwise, Raylib_cs.Color tint, bool bottomRowFirst)
    {
        // Angles as on a compass face: 0 up, growing clockwise as seen.
        float start = (origin & 3) switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f };
        float sweep = 360f * amount;
        float direction = clockwise ? 1f : -1f;
        float cx = r.x + r.width * 0.5f, cy = r.y + r.height * 0.5f;
        float vSign = bottomRowFirst ? -1f : 1f;
        BeginTriangles(textureId, tint, 3 * 10);
        // Between two multiples of 45 degrees the square's edge is straight, so those angles and the two
        // ends of the sweep are the only corners the filled shape has.
        float done = 0f;
        Vector2 previous = EdgePoint(start);
        while (done < sweep)
        {
            float m = Mod(start + direction * done, 45f);
            float toBoundary = direction > 0f ? 45f - m : m;
            if (toBoundary < 1e-3f) toBoundary = 45f;
            float step = MathF.Min(toBoundary, sweep - done);
            done += step;
            Vector2 next = EdgePoint(start + direction * done);
            Vertex(r, cx, cy, 0f, 0f, vSign);
            Vertex(r, cx, cy, previous.X, previous.Y, vSign);
            Vertex(r, cx, cy, next.X, next.Y, vSign);
            previous = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A half-turn radial fill: the part of the rectangle swept about the middle of its origin edge (0 bottom,
    /// 1 left, 2 top, 3 right) through the given fraction of a half turn, from one end of that edge, clockwise
    /// or not as seen. A half ring drawn beside that edge fills along its arc.
    /// </summary>
    private static void DrawHalfRadial(uint textureId, Rect r, float amount, int origin, bool clockwise, Raylib_cs.Color tint, bool bottomRowFirst)
    {
        // In the rectangle's unit square (y down): the pivot, and the compass angle where a clockwise sweep starts.
        var (pivot, clockwiseStart) = (origin & 3) switch
        {
            0 => (new Vector2(0f, 1f), 270f),
            1 => (new Vector2(-1f, 0f), 0f),
            2 => (new Vector2(0f, -1f), 90f),
            _ => (new Vector2(1f, 0f), 180f),
        };
        float start = clockwise ? clockwiseStart : clockwiseStart + 180f;
        float direction = clockwise ? 1f : -1f;
        float sweep = 180f * amount;
        // The far corners are the only places where the swept edge bends: cut the sweep there.
        Span<float> cuts = stackalloc float[5];
        int count = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            float dx = (corner & 1) == 0 ? -1f : 1f, dy = (corner & 2) == 0 ? -1f : 1f;
            float angle = MathF.Atan2(dx - pivot.X, -(dy - pivot.Y)) * Mathf.Rad2Deg;
            float along = Mod(direction * (angle - start), 360f);
            if (along > 1e-3f && along < sweep - 1e-3f) cuts[count++] = along;
        }
        cuts[count++] = sweep;
        cuts[..count].Sort();
        float cx = r.x + r.width * 0.5f, cy = r.y + r.height * 0.5f;
        float vSign = bottomRowFirst ? -1f : 1f;
        BeginTriangles(textureId, tint, 3 * 6);
        Vector2 previous = EdgePointFrom(pivot, start);
        for (int i = 0; i < count; i++)
        {
            Vector2 next = EdgePointFrom(pivot, start + direction * cuts[i]);
            Vertex(r, cx, cy, pivot.X, pivot.Y, vSign);
            Vertex(r, cx, cy, previous.X, previous.Y, vSign);
            Vertex(r, cx, cy, next.X, next.Y, vSign);
            previous = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Starts textured triangles on a draw of their own. The texture is set after the mode, since beginning
    /// triangles after quads starts a new draw with the default texture; and the empty quads before them
    /// close any triangles of another picture just drawn (the other half of a ring, another radial fill),
    /// which would otherwise put this picture on a new draw that keeps no mode of its own and is drawn as quads.
    /// </summary>
    private static void BeginTriangles(uint textureId, Raylib_cs.Color tint, int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.End();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(textureId);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
    }

    /// <summary>Where a ray from a point of the unit square (y down) at a compass angle leaves the square.</summary>
    private static Vector2 EdgePointFrom(Vector2 from, float degrees)
    {
        float a = degrees * Mathf.Deg2Rad;
        float dx = MathF.Sin(a), dy = -MathF.Cos(a);
        float t = float.MaxValue;
        if (dx > 1e-6f) t = MathF.Min(t, (1f - from.X) / dx);
        else if (dx < -1e-6f) t = MathF.Min(t, (-1f - from.X) / dx);
        if (dy > 1e-6f) t = MathF.Min(t, (1f - from.Y) / dy);
        else if (dy < -1e-6f) t = MathF.Min(t, (-1f - from.Y) / dy);
        return new Vector2(from.X + dx * t, from.Y + dy * t);
    }

    private static float Mod(float a, float m)
    {
        float r = a % m;
        return r < 0f ? r + m : r;
    }

    /// <summary>Where a ray from the centre at a compass angle meets the edge of the unit square (y down).</summary>
    private static Vector2 EdgePoint(float degrees)
    {
        float a = degrees * Mathf.Deg2Rad;
        float dx = MathF.Sin(a), dy = -MathF.Cos(a);
        float k = 1f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(dx * k, dy * k);
    }

    /// <summary>A corner of the radial fill; <paramref name="vSign"/> −1 reads a picture stored bottom row first.</summary>
    private static void Vertex(Rect r, float cx, float cy, float nx, float ny, float vSign)
    {
        Rlgl.TexCoord2f(0.5f + nx * 0.5f, 0.5f + vSign * ny * 0.5f);
        Rlgl.Vertex2f(cx + nx * r.width * 0.5f, cy + ny * r.height * 0.5f);
    }
}
