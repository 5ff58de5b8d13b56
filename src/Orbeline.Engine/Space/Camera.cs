namespace Orbeline.Engine;

/// <summary>
/// A 3D camera looking along its transform's +z, drawing into a part of the phone screen
/// (<see cref="viewport"/>, fractions with y up as widgets' anchors). Cameras draw under the widgets,
/// in order of <see cref="depth"/>.
/// </summary>
public sealed class Camera : Component
{
    public bool enabled = true;
    public bool orthographic;
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    /// <summary>Half the viewport's height in world units, for an orthographic camera.</summary>
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float depth;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    public bool clearToBackground = true;
    /// <summary>Normalised viewport rectangle: x, y from the bottom-left, width, height.</summary>
    public Rect viewport = new(0, 0, 1, 1);
    /// <summary>Only objects in these layers are drawn; the default draws everything.</summary>
    public int cullingMask = -1;

    /// <summary>The camera's rectangle in phone-screen pixels (y down).</summary>
    public Rect pixelRect
    {
        get
        {
            float w = runtime?.screenWidth ?? 1080, h = runtime?.screenHeight ?? 1920;
            return new Rect(viewport.x * w, (1f - viewport.y - viewport.height) * h, viewport.width * w, viewport.height * h);
        }
    }

    public float aspect
    {
        get
        {
            Rect r = pixelRect;
            return r.height > 0 ? r.width / r.height : 1f;
        }
    }

    /// <summary>The ray from the camera through a phone-screen point (pixels, y down).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        Rect r = pixelRect;
        float nx = r.width > 0 ? (screenPoint.x - r.x) / r.width * 2f - 1f : 0f;   // -1 left, +1 right
        float ny = r.height > 0 ? 1f - (screenPoint.y - r.y) / r.height * 2f : 0f; // -1 bottom, +1 top
        Quaternion rot = transform.rotation;
        Vector3 pos = transform.position;
        if (orthographic)
        {
            Vector3 origin = pos + rot * new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, nearClipPlane);
            return new Ray(origin, rot * Vector3.forward);
        }
        float tan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        Vector3 dir = rot * new Vector3(nx * tan * aspect, ny * tan, 1f);
        return new Ray(pos, dir);
    }

    /// <summary>Projects a world point to phone-screen pixels (y down); z is the distance along the view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Rect r = pixelRect;
        Vector3 local = Quaternion.Inverse(transform.rotation) * (world - transform.position);
        float nx, ny;
        if (orthographic)
        {
            nx = local.x / (orthographicSize * aspect);
            ny = local.y / orthographicSize;
        }
        else
        {
            float tan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
            float z = MathF.Abs(local.z) < 1e-6f ? 1e-6f : local.z;
            nx = local.x / (z * tan * aspect);
            ny = local.y / (z * tan);
        }
        return new Vector3(r.x + (nx + 1f) * 0.5f * r.width, r.y + (1f - ny) * 0.5f * r.height, local.z);
    }
}
