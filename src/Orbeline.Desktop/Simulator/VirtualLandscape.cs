using System.Text;
using Raylib_cs;
using Orbeline.Desktop.Window;
using Orbeline.Engine;
using Orbeline.Platform.Device;
using NVector2 = System.Numerics.Vector2;
using RColor = Raylib_cs.Color;

namespace Orbeline.Desktop.Simulator;

/// <summary>
/// The virtual camera's picture: sky, ground, horizon, cardinal marks, buildings and trees, seen from the
/// phone's true pose with the camera's field of view, drawn with primitives into a render texture. Nothing
/// is allocated per frame once the texture has its size.
/// </summary>
public sealed unsafe class VirtualLandscape : IDisposable
{
    /// <summary>Widest slice of a building drawn as one quad, so its outline follows the perspective.</summary>
    private const float SliceDegrees = 2f;

    private static readonly RColor SkyZenith = new(38, 92, 170, 255);
    private static readonly RColor SkyHorizon = new(176, 208, 236, 255);
    private static readonly RColor GroundNear = new(66, 84, 46, 255);
    private static readonly RColor GroundFar = new(122, 138, 92, 255);
    private static readonly RColor HorizonLine = new(250, 250, 250, 220);
    private static readonly RColor Mark = new(255, 255, 255, 235);
    private static readonly RColor NorthMark = new(236, 64, 52, 255);
    private static readonly RColor Wall = new(128, 118, 110, 255);
    private static readonly RColor WallEdge = new(78, 72, 68, 255);
    private static readonly RColor Trunk = new(92, 64, 40, 255);
    private static readonly RColor Crown = new(44, 96, 46, 255);

    private Font _font;
    private bool _hasFont;
    private readonly byte[][] _labels;
    private readonly NVector2[] _polygon = new NVector2[5];
    private readonly RColor[] _polygonColors = new RColor[5];
    private RenderTexture2D _target;
    private bool _hasTarget;

    public VirtualLandscape()
    {
        _labels = new byte[LandscapeScene.Cardinals.Length][];
        for (int i = 0; i < _labels.Length; i++)
            _labels[i] = Encoding.UTF8.GetBytes(LandscapeScene.Cardinals[i].label + "\0");
    }

    public float VerticalFov { get; set; } = LandscapeProjection.DefaultVerticalFov;

    public bool HasPicture => _hasTarget;

    /// <summary>The render texture holding the last picture (its texture is stored bottom row first, as OpenGL does).</summary>
    public RenderTexture2D Target => _target;

    /// <summary>Draws the landscape with its obstacles for a pose into the texture, (re)made at the given size when needed.</summary>
    public RenderTexture2D Render(Quaternion pose, Surroundings around, int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (!_hasTarget || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_hasTarget) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            // Filtering at an edge must not blend in the opposite edge's row.
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
            _hasTarget = true;
        }
        if (!_hasFont)
        {
            // The cardinal letters are in Raylib's built-in font, which exists only once the window is open.
            _font = Raylib.GetFontDefault();
            _hasFont = true;
        }
        var view = new LandscapeProjection(pose, width, height, VerticalFov);
        Raylib.BeginTextureMode(_target);
        // Turns of the screen and the perspective change the winding of the shapes: draw both faces.
        Rlgl.DisableBackfaceCulling();
        // Nothing here has depth: the colour alone is cleared.
        GlClear.Color(SkyHorizon);
        DrawHalf(view, sky: true);
        DrawHalf(view, sky: false);
        DrawObstacles(view, around);
        DrawHorizon(view);
        Raylib.EndTextureMode();
        Rlgl.EnableBackfaceCulling();
        return _target;
    }

    /// <summary>The sky or the ground as a polygon, coloured by the elevation seen at each corner.</summary>
    private void DrawHalf(in LandscapeProjection view, bool sky)
    {
        Span<Vector2> corners = stackalloc Vector2[5];
        int n = view.ClipPicture(sky, corners);
        if (n < 3) return;
        for (int i = 0; i < n; i++)
        {
            _polygon[i] = new NVector2(corners[i].x, corners[i].y);
            float e = MathF.Abs(view.ElevationAt(corners[i].x, corners[i].y));
            _polygonColors[i] = sky
                ? Blend(SkyHorizon, SkyZenith, MathF.Pow(e / 90f, 0.6f))
                : Blend(GroundFar, GroundNear, MathF.Pow(e / 90f, 0.5f));
        }
        Rlgl.CheckRenderBatchLimit(3 * (n - 2));
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 1; i + 1 < n; i++)
        {
            Vertex(_polygon[0], _polygonColors[0]);
            Vertex(_polygon[i], _polygonColors[i]);
            Vertex(_polygon[i + 1], _polygonColors[i + 1]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawHorizon(in LandscapeProjection view)
    {
        float thickness = MathF.Max(1.5f, view.Height / 500f);
        if (view.HorizonSegment(out var a, out var b))
            Raylib.DrawLineEx(new NVector2(a.x, a.y), new NVector2(b.x, b.y), thickness, HorizonLine);

        // Ticks every 10 degrees of bearing, longer at 30, and the four letters.
        float unit = view.Height / 100f;
        float angle = view.UprightAngle();
        for (int bearing = 0; bearing < 360; bearing += 10)
        {
            if (!view.TryProject(bearing, 0f, out var foot)) continue;
            if (!view.TryProject(bearing, bearing % 30 == 0 ? 2.2f : 1f, out var top)) continue;
            Raylib.DrawLineEx(new NVector2(foot.x, foot.y), new NVector2(top.x, top.y), thickness, Mark);
        }
        float size = MathF.Max(10f, unit * 4f);
        for (int i = 0; i < _labels.Length; i++)
        {
            if (!view.TryProject(LandscapeScene.Cardinals[i].bearing, 3.2f, out var at)) continue;
            fixed (byte* text = _labels[i])
            {
                var measured = Raylib.MeasureTextEx(_font, (sbyte*)text, size, size * 0.1f);
                // The letter stands on its point, upright in the world whatever the screen's rotation.
                var origin = new NVector2(measured.X * 0.5f, measured.Y);
                Raylib.DrawTextPro(_font, (sbyte*)text, new NVector2(at.x, at.y), origin, angle, size, size * 0.1f,
                    i == 0 ? NorthMark : Mark);
            }
        }
    }

    private static void DrawObstacles(in LandscapeProjection view, Surroundings around)
    {
        var obstacles = around.Obstacles;
        for (int i = 0; i < obstacles.Count; i++)
        {
            if (obstacles[i].Kind == ObstacleKind.Building) DrawBuilding(view, obstacles[i]);
            else DrawTree(view, obstacles[i]);
        }
    }

    private static void DrawBuilding(in LandscapeProjection view, Obstacle b)
    {
        float from = b.FromBearing, span = b.Width;
        int slices = Math.Max(1, (int)MathF.Ceiling(span / SliceDegrees));
        for (int s = 0; s < slices; s++)
        {
            float b0 = from + span * s / slices, b1 = from + span * (s + 1) / slices;
            if (!view.TryProject(b0, 0f, out var p0) || !view.TryProject(b1, 0f, out var p1)
                || !view.TryProject(b1, b.Height, out var p2) || !view.TryProject(b0, b.Height, out var p3))
                continue;
            Quad(p0, p1, p2, p3, Wall);
            if (s == 0) Edge(p0, p3, view);
            if (s == slices - 1) Edge(p1, p2, view);
            Edge(p2, p3, view);
        }
    }

    private static void DrawTree(in LandscapeProjection view, Obstacle t)
    {
        float crownCentre = t.CrownCentre;
        float trunkHalf = t.TrunkHalfWidth;
        if (view.TryProject(t.Bearing - trunkHalf, 0f, out var p0) && view.TryProject(t.Bearing + trunkHalf, 0f, out var p1)
            && view.TryProject(t.Bearing + trunkHalf, crownCentre, out var p2) && view.TryProject(t.Bearing - trunkHalf, crownCentre, out var p3))
            Quad(p0, p1, p2, p3, Trunk);
        if (view.TryProject(t.Bearing, crownCentre, out var centre) && view.TryProject(t.Bearing, t.Height, out var top))
        {
            float r = MathF.Sqrt((top.x - centre.x) * (top.x - centre.x) + (top.y - centre.y) * (top.y - centre.y));
            Raylib.DrawCircleV(new NVector2(centre.x, centre.y), r, Crown);
        }
    }

    private static void Edge(Vector2 a, Vector2 b, in LandscapeProjection view) =>
        Raylib.DrawLineEx(new NVector2(a.x, a.y), new NVector2(b.x, b.y), MathF.Max(1f, view.Height / 700f), WallEdge);

    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor color)
    {
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Tri(a, b, c, color); Tri(a, c, d, color);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Tri(Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        Vertex(new NVector2(a.x, a.y), color);
        Vertex(new NVector2(b.x, b.y), color);
        Vertex(new NVector2(c.x, c.y), color);
    }

    private static void Vertex(NVector2 p, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static RColor Blend(RColor a, RColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new RColor((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)255);
    }

    public void Dispose()
    {
        // After the window has closed its GPU objects are gone with it.
        if (_hasTarget && Raylib.IsWindowReady()) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
    }
}
