using System.Runtime.CompilerServices;
using Raylib_cs;
using Orbeline.Engine;
using NVector3 = System.Numerics.Vector3;
using EngineCamera = Orbeline.Engine.Camera;
using Rect = Orbeline.Engine.Rect;

using Transform = Orbeline.Engine.Transform;
using Vector3 = Orbeline.Engine.Vector3;

namespace Orbeline.Desktop.Window;

/// <summary>
/// Draws what one 3D camera sees into its viewport of the phone screen: textured quads (upright or lying),
/// 3D text and lines, converted from the engine's left-handed world into Raylib's.
/// </summary>
public sealed partial class CameraRenderer
{
    private readonly FontSet _fonts;
    private readonly TextureCache _textures;
    private readonly ConditionalWeakTable<TextMesh, TextLayout> _meshLayouts = new();
    private EngineCamera _camera = null!;
    private NVector3 _eye;
    private float _viewportHeight, _viewportArea, _targetScale;

    public CameraRenderer(FontSet fonts, TextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    /// <param name="targetScale">Framebuffer pixels per phone pixel: the camera's viewport, in phone pixels, is scaled by it into the phone's rectangle.</param>
    public void Draw(EngineCamera camera, Scene? active, Scene persistent, PhoneView view, float targetScale)
    {
        _camera = camera;
        Rect r = camera.pixelRect;
        int x = view.X + (int)MathF.Round(r.x * targetScale), y = view.Y + (int)MathF.Round(r.y * targetScale);
        int w = (int)MathF.Round(r.width * targetScale), h = (int)MathF.Round(r.height * targetScale);
        if (w <= 0 || h <= 0) return;
        _viewportHeight = h;
        _viewportArea = w * h;
        _targetScale = targetScale;
        Rlgl.DrawRenderBatchActive();
        ScreenClip.Begin(x, y, w, h);
        if (camera.clearToBackground) Raylib.ClearBackground(Colors.ToRaylib(camera.backgroundColor));
        else GlClear.Depth();
        ScreenClip.End();

        // GL's viewport counts rows from the bottom of the target.
        Rlgl.Viewport(x, view.FramebufferHeight - (y + h), w, h);
        Transform t = camera.transform;
        _eye = WorldAxes.ToRaylib(t.position);
        var forward = WorldAxes.ToRaylib(t.forward);
        var up = WorldAxes.ToRaylib(t.up);
        var eye = new Camera3D(_eye, _eye + forward, up, camera.fieldOfView,
            camera.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
        Raylib.BeginMode3D(eye);
        // Raylib sizes the projection for the whole target; the camera's own viewport, clip planes and
        // field of view replace it.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        double aspect = (double)w / h;
        if (camera.orthographic)
        {
            double top = camera.orthographicSize;
            Rlgl.Ortho(-top * aspect, top * aspect, -top, top, camera.nearClipPlane, camera.farClipPlane);
        }
        else
        {
            double top = camera.nearClipPlane * Math.Tan(camera.fieldOfView * 0.5 * Math.PI / 180.0);
            Rlgl.Frustum(-top * aspect, top * aspect, -top, top, camera.nearClipPlane, camera.farClipPlane);
        }
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.DisableBackfaceCulling();
        // BeginMode3D turned the depth test on; EndMode3D turns it off again after drawing.
        if (!camera.depthTest) Rlgl.DisableDepthTest();
        if (active != null) DrawRoots(active);
        DrawRoots(persistent);
        Raylib.EndMode3D();
        Rlgl.EnableBackfaceCulling();
        Rlgl.Viewport(0, 0, view.FramebufferWidth, view.FramebufferHeight);
    }

    private void DrawRoots(Scene scene)
    {
        var roots = scene.rootObjects;
        for (int i = 0; i < roots.Count; i++) DrawTree(roots[i]);
    }

    private void DrawTree(GameObject go)
    {
        if (!go.activeSelf) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Renderer renderer || !renderer.enabled) continue;
            if ((_camera.cullingMask & (1 << (renderer.layer & 31))) == 0) continue;
            switch (renderer)
            {
                case QuadRenderer quad: DrawQuad(quad); break;
                case TextMesh text: DrawTextMesh(text); break;
                case LineRenderer line: DrawLine(line); break;
            }
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) DrawTree(t.GetChild(i).gameObject);
    }

    private void DrawQuad(QuadRenderer quad)
    {
        Transform t = quad.transform;
        Vector3 p = t.position, s = t.lossyScale;
        Quaternion q = t.rotation;
        float hx = quad.size.x * 0.5f, hy = quad.size.y * 0.5f;
        uint textureId = Rlgl.GetTextureIdDefault();
        bool bottomRowFirst = false;
        if (quad.texture != null)
        {
            // A host's picture that is not there this frame leaves the quad undrawn rather than blank.
            if (!_textures.TryGet(quad.texture, out var gpu, out bottomRowFirst)) return;
            textureId = gpu.Id;
        }
        float top = bottomRowFirst ? 1f : 0f, bottom = 1f - top;
        var tint = Colors.ToRaylib(quad.color);
        DrawCount.Shape(ProjectedArea(p, q, s, quad.horizontal, hx, hy));
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // Corners from the picture's top-left, counter-clockwise as seen from the front.
        Corner(p, q, s, quad.horizontal, -hx, hy, 0f, top);
        Corner(p, q, s, quad.horizontal, -hx, -hy, 0f, bottom);
        Corner(p, q, s, quad.horizontal, hx, -hy, 1f, bottom);
        Corner(p, q, s, quad.horizontal, hx, hy, 1f, top);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A corner in the quad's plane: local (a, b) is x/y upright, or x/z lying (b toward local north).</summary>
    private static void Corner(Vector3 p, Quaternion q, Vector3 s, bool horizontal, float a, float b, float u, float v)
    {
        Vector3 local = horizontal ? new Vector3(a * s.x, 0f, b * s.z) : new Vector3(a * s.x, b * s.y, 0f);
        Emit(p + q * local, u, v);
    }

    /// <summary>About how many pixels of the viewport a quad covers: its corners' outline on the screen, the viewport at most.</summary>
    private float ProjectedArea(Vector3 p, Quaternion q, Vector3 s, bool horizontal, float hx, float hy)
    {
        Span<float> xs = stackalloc float[4], ys = stackalloc float[4];
        for (int i = 0; i < 4; i++)
        {
            float a = i is 0 or 3 ? -hx : hx, b = i < 2 ? hy : -hy;
            Vector3 local = horizontal ? new Vector3(a * s.x, 0f, b * s.z) : new Vector3(a * s.x, b * s.y, 0f);
            Vector3 screen = _camera.WorldToScreenPoint(p + q * local);
            if (screen.z <= 0f) return _viewportArea;
            xs[i] = screen.x * _targetScale;
            ys[i] = screen.y * _targetScale;
        }
        float twice = 0f;
        for (int i = 0; i < 4; i++) twice += xs[i] * ys[(i + 1) % 4] - xs[(i + 1) % 4] * ys[i];
        return MathF.Min(MathF.Abs(twice) * 0.5f, _viewportArea);
    }

    private static void Emit(Vector3 world, float u, float v)
    {
        var r = WorldAxes.ToRaylib(world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(r.X, r.Y, r.Z);
    }

    private void DrawLine(LineRenderer line)
    {
        int n = line.positionCount;
        if (n < 2) return;
        var tint = Colors.ToRaylib(line.color);
        float half = line.width * 0.5f;
        DrawCount.Shape(0f);
        Rlgl.CheckRenderBatchLimit(4 * (n - 1));
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i + 1 < n; i++)
        {
            var a = WorldAxes.ToRaylib(line.WorldPosition(i));
            var b = WorldAxes.ToRaylib(line.WorldPosition(i + 1));
            // A ribbon turned toward the eye, so the line shows its width from any side.
            var side = NVector3.Cross(b - a, _eye - a);
            float len = side.Length();
            if (len < 1e-8f) continue;
            side *= half / len;
            Vertex(a + side); Vertex(a - side); Vertex(b - side); Vertex(b + side);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(NVector3 v)
    {
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }
}
