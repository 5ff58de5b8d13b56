/*
 * Draws a camera's 3D text labels as textured glyph quads within the Raylib 3D mode that Draw has
 * opened. DrawTree calls DrawTextMesh for each enabled label the camera's mask admits; it lays the
 * text out at one fixed metrics size, scales that layout to world units, and sends the corners
 * through Emit. ProjectedPixelSize estimates the on-screen letter size, so glyphs are requested
 * for the scale they appear at. It reads the camera and viewport height that Draw stores
 * beforehand.
 */
using System.Runtime.CompilerServices;
using Raylib_cs;
using Orbeline.Engine;
using Rect = Orbeline.Engine.Rect;

using Transform = Orbeline.Engine.Transform;
using Vector3 = Orbeline.Engine.Vector3;

namespace Orbeline.Desktop.Window;

public sealed partial class CameraRenderer
{
    /// <summary>
    /// A 3D label: glyph quads in the object's local x/y plane, read from its −z side (where the viewer is),
    /// one line <see cref="TextMesh.characterSize"/> world units high, placed by its anchor.
    /// </summary>
    private void DrawTextMesh(TextMesh mesh)
    {
        if (mesh.text.Length == 0) return;
        var face = _fonts.For(mesh.bold);
        // One layout is kept per label across frames; the weak table lets it go once the label
        // itself is collected.
        if (!_meshLayouts.TryGetValue(mesh, out var layout))
        {
            layout = new TextLayout();
            _meshLayouts.Add(mesh, layout);
        }
        float size = FontFace.MetricsSize;
        layout.Update(mesh.text, size, float.MaxValue, float.MaxValue, wrap: false, bestFit: false, face);
        // World units per layout pixel, so that one laid-out line comes out characterSize high
        // before the transform's scale.
        float k = mesh.characterSize / layout.LineHeight;
        float widest = layout.Widest();
        // Anchors count row by row from the top left: 5 gives column 2, row 1, the right edge at
        // mid-height.
        int column = (int)mesh.anchor % 3, row = (int)mesh.anchor / 3;
        // Offsets of the text block's top-left from the anchor point, in pixels of the layout.
        float blockLeft = column switch { 0 => 0f, 1 => -widest * 0.5f, _ => -widest };
        float blockTop = row switch { 0 => 0f, 1 => -layout.Height * 0.5f, _ => -layout.Height };

        Transform t = mesh.transform;
        Vector3 p = t.position, s = t.lossyScale;
        Quaternion q = t.rotation;
        var tint = Colors.ToRaylib(mesh.color);
        float pixelsPerUnit = ProjectedPixelSize(mesh, p, s) / size;
        DrawCount.Text(mesh.text.Length, pixelsPerUnit * size);
        string text = mesh.text;
        for (int line = 0; line < layout.LineCount; line++)
        {
            float width = layout.LineWidth(line);
            // Shorter lines align within the block: centred, with widest 100 and width 60, x is
            // -50 + 20 = -30.
            float x = blockLeft + column switch { 0 => 0f, 1 => (widest - width) * 0.5f, _ => widest - width };
            float y = blockTop + line * layout.LineHeight;
            int start = layout.LineStart(line), end = start + layout.LineLength(line);
            for (int i = start; i < end; i++)
            {
                char c = text[i];
                if (c != ' ')
                {
                    face.Glyph(c, size, pixelsPerUnit, out var page, out var src, out var placed);
                    float aw = page.Width, ah = page.Height;
                    float x0 = (x + placed.x) * k, x1 = (x + placed.xMax) * k;
                    // Layout y grows downward and the label's local y upward, hence the negation.
                    float y0 = -(y + placed.y) * k, y1 = -(y + placed.yMax) * k;
                    // May flush the batch, so it has to come before Begin.
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.SetTexture(page.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
                    float u0 = src.X / aw, u1 = (src.X + src.Width) / aw, v0 = src.Y / ah, v1 = (src.Y + src.Height) / ah;
                    Emit(p + q * new Vector3(x0 * s.x, y0 * s.y, 0f), u0, v0);
                    Emit(p + q * new Vector3(x0 * s.x, y1 * s.y, 0f), u0, v1);
                    Emit(p + q * new Vector3(x1 * s.x, y1 * s.y, 0f), u1, v1);
                    Emit(p + q * new Vector3(x1 * s.x, y0 * s.y, 0f), u1, v0);
                    Rlgl.End();
                }
                // Spaces draw no quad but still move the pen.
                x += face.Advance(c, size);
            }
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>About how many target pixels tall the label's letters are, from its distance to the camera.</summary>
    private float ProjectedPixelSize(TextMesh mesh, Vector3 position, Vector3 scale)
    {
        float lineHeight = mesh.characterSize * MathF.Abs(scale.y);
        float viewHeight;
        if (_camera.orthographic) viewHeight = 2f * _camera.orthographicSize;
        else
        {
            // Depth along the view axis, not straight-line distance, as the perspective projection
            // uses.
            float depth = Vector3.Dot(position - _camera.transform.position, _camera.transform.forward);
            // At or behind the eye the division below would fail or turn negative; this fallback
            // makes pixelsPerUnit 1.
            if (depth <= 1e-4f) return FontFace.MetricsSize;
            viewHeight = 2f * depth * MathF.Tan(_camera.fieldOfView * 0.5f * Mathf.Deg2Rad);
        }
        return lineHeight / viewHeight * _viewportHeight / FontFace.LineSpacing;
    }
}
