using Orbeline.Engine;

namespace Orbeline.Desktop.Simulator;

/// <summary>
/// What the rear camera shows for a pose: a pinhole view along the phone's +z with the phone's x to the
/// right and y to the top of the picture, so the screen's rotation turns the picture with it. Pixels are
/// y down from the picture's top-left; the field of view spans the picture's height.
/// </summary>
public readonly struct LandscapeProjection
{
    /// <summary>The phone camera's vertical field of view, as the sky view assumes it.</summary>
    public const float DefaultVerticalFov = Orbeline.Platform.Camera.VirtualCameraService.VerticalFieldOfView;

    /// <summary>Directions closer than this to the camera's plane are treated as behind it.</summary>
    public const float NearDepth = 0.02f;

    private readonly Quaternion _pose, _inverse;
    private readonly float _cx, _cy;

    public LandscapeProjection(Quaternion pose, float width, float height, float verticalFov = DefaultVerticalFov)
    {
        _pose = pose;
        _inverse = Quaternion.Inverse(pose);
        width = MathF.Max(1f, width);
        height = MathF.Max(1f, height);
        this.Width = width;
        this.Height = height;
        _cx = width * 0.5f;
        _cy = height * 0.5f;
        Focal = _cy / MathF.Tan(verticalFov * 0.5f * Mathf.Deg2Rad);
    }

    public float Width { get; }
    public float Height { get; }

    /// <summary>Pixels per unit of tangent from the axis.</summary>
    public float Focal { get; }

    /// <summary>The unit world direction (x east, y up, z north) of a bearing and elevation in degrees.</summary>
    public static Vector3 Direction(float bearing, float elevation)
    {
        float b = bearing * Mathf.Deg2Rad, e = elevation * Mathf.Deg2Rad;
        float c = MathF.Cos(e);
        return new Vector3(MathF.Sin(b) * c, MathF.Sin(e), MathF.Cos(b) * c);
    }

    /// <summary>The picture's pixel of a world direction; false when it lies behind the camera.</summary>
    public bool TryProject(Vector3 world, out Vector2 pixel, out float depth)
    {
        Vector3 local = _inverse * world;
        depth = local.z;
        if (local.z < NearDepth)
        {
            pixel = default;
            return false;
        }
        pixel = new Vector2(_cx + Focal * local.x / local.z, _cy - Focal * local.y / local.z);
        return true;
    }

    public bool TryProject(float bearing, float elevation, out Vector2 pixel) =>
        TryProject(Direction(bearing, elevation), out pixel, out _);

    /// <summary>The world direction seen at a pixel (not normalised).</summary>
    public Vector3 RayAt(float px, float py) =>
        _pose * new Vector3((px - _cx) / Focal, (_cy - py) / Focal, 1f);

    /// <summary>Elevation in degrees of the direction seen at a pixel.</summary>
    public float ElevationAt(float px, float py)
    {
        Vector3 ray = RayAt(px, py);
        float length = MathF.Sqrt(ray.x * ray.x + ray.y * ray.y + ray.z * ray.z);
        return MathF.Asin(Math.Clamp(ray.y / length, -1f, 1f)) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// The horizon as a half-plane: a pixel sees the sky when a·px + b·py + c &gt; 0 (the world height of its ray).
    /// </summary>
    public void Horizon(out float a, out float b, out float c)
    {
        Vector3 right = _pose * Vector3.right, up = _pose * Vector3.up, forward = _pose * Vector3.forward;
        a = right.y / Focal;
        b = -up.y / Focal;
        c = forward.y - a * _cx - b * _cy;
    }

    /// <summary>
    /// The part of the picture on the sky side (or the ground side) of the horizon, as a convex polygon of at
    /// most five corners written into <paramref name="corners"/>; returns how many.
    /// </summary>
    public int ClipPicture(bool sky, Span<Vector2> corners)
    {
        Horizon(out float a, out float b, out float c);
        if (!sky) { a = -a; b = -b; c = -c; }
        Span<Vector2> box = [new(0f, 0f), new(0f, Height), new(Width, Height), new(Width, 0f)];
        int n = 0;
        for (int i = 0; i < 4; i++)
        {
            Vector2 p = box[i], q = box[(i + 1) & 3];
            float sp = a * p.x + b * p.y + c, sq = a * q.x + b * q.y + c;
            if (sp >= 0f) corners[n++] = p;
            if ((sp >= 0f) != (sq >= 0f))
            {
                float t = sp / (sp - sq);
                corners[n++] = new Vector2(p.x + (q.x - p.x) * t, p.y + (q.y - p.y) * t);
            }
        }
        return n;
    }

    /// <summary>The horizon's segment across the picture; false when the horizon is out of sight.</summary>
    public bool HorizonSegment(out Vector2 from, out Vector2 to)
    {
        Horizon(out float a, out float b, out float c);
        Span<Vector2> box = [new(0f, 0f), new(0f, Height), new(Width, Height), new(Width, 0f)];
        from = to = default;
        int found = 0;
        for (int i = 0; i < 4 && found < 2; i++)
        {
            Vector2 p = box[i], q = box[(i + 1) & 3];
            float sp = a * p.x + b * p.y + c, sq = a * q.x + b * q.y + c;
            if ((sp >= 0f) == (sq >= 0f)) continue;
            float t = sp / (sp - sq);
            var hit = new Vector2(p.x + (q.x - p.x) * t, p.y + (q.y - p.y) * t);
            if (found++ == 0) from = hit; else to = hit;
        }
        return found == 2;
    }

    /// <summary>The angle in degrees (clockwise on screen, y down) of the world's "up" at the picture's centre.</summary>
    public float UprightAngle()
    {
        Vector3 local = _inverse * Vector3.up;
        // Up is along -y on screen; the screen-space tilt of the phone's own up against the world's.
        return MathF.Atan2(local.x, local.y) * Mathf.Rad2Deg;
    }
}
