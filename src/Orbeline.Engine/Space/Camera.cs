namespace Orbeline.Engine;

/// <summary>
/// A 3D camera looking along its transform's +z, drawing into a part of the phone screen
/// (<see cref="viewport"/>, fractions with y up as widgets' anchors). Cameras draw under the widgets,
/// in order of <see cref="depth"/>.
/// </summary>
public sealed class Camera : Component
{
    private bool _enabled = true, _orthographic, _clearToBackground = true, _depthTest = true;
    private float _fieldOfView = 60f, _orthographicSize = 5f, _nearClipPlane = 0.3f, _farClipPlane = 1000f, _depth;
    private Color _backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    private Rect _viewport = new(0, 0, 1, 1);
    private int _cullingMask = -1;

    public bool enabled { get => _enabled; set => SetVisible(ref _enabled, value); }
    public bool orthographic { get => _orthographic; set => SetVisible(ref _orthographic, value); }
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get => _fieldOfView; set => SetVisible(ref _fieldOfView, value); }
    /// <summary>Half the viewport's height in world units, for an orthographic camera.</summary>
    public float orthographicSize { get => _orthographicSize; set => SetVisible(ref _orthographicSize, value); }
    public float nearClipPlane { get => _nearClipPlane; set => SetVisible(ref _nearClipPlane, value); }
    public float farClipPlane { get => _farClipPlane; set => SetVisible(ref _farClipPlane, value); }
    public float depth { get => _depth; set => SetVisible(ref _depth, value); }
    public Color backgroundColor { get => _backgroundColor; set => SetVisible(ref _backgroundColor, value); }
    public bool clearToBackground { get => _clearToBackground; set => SetVisible(ref _clearToBackground, value); }
    /// <summary>Normalised viewport rectangle: x, y from the bottom-left, width, height.</summary>
    public Rect viewport { get => _viewport; set => SetVisible(ref _viewport, value); }
    /// <summary>
    /// Nearer things hide farther ones (the default). Off, the camera draws its objects in tree order, each
    /// over those before it: for labels that all stand at one distance, where a half-clear plate must not cut
    /// into the label drawn before it.
    /// </summary>
    public bool depthTest { get => _depthTest; set => SetVisible(ref _depthTest, value); }

    /// <summary>Only objects in these layers are drawn; the default draws everything.</summary>
    public int cullingMask { get => _cullingMask; set => SetVisible(ref _cullingMask, value); }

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
