namespace Orbeline.Engine;

/// <summary>Something drawn in 3D by the cameras.</summary>
public abstract class Renderer : Component
{
    private bool _enabled = true;
    private Color _color = Color.white;
    private int _layer;

    public bool enabled { get => _enabled; set => SetVisible(ref _enabled, value); }
    public Color color { get => _color; set => SetVisible(ref _color, value); }
    /// <summary>Layer bit tested against a camera's culling mask.</summary>
    public int layer { get => _layer; set => SetVisible(ref _layer, value); }

    /// <summary>The world-space box around what is drawn.</summary>
    public abstract Bounds bounds { get; }
}

/// <summary>
/// A textured rectangle in its object's local plane: x/y for an upright quad (facing −z, toward a camera
/// behind it), or x/z for a ground plane (facing +y).
/// </summary>
public sealed class QuadRenderer : Renderer
{
    private Texture2D? _texture;
    private Vector2 _size = Vector2.one;
    private bool _horizontal;

    public Texture2D? texture { get => _texture; set => SetVisibleReference(ref _texture, value); }
    public Vector2 size { get => _size; set => SetVisible(ref _size, value); }
    /// <summary>Lies in the local x/z plane, facing up, instead of the x/y plane.</summary>
    public bool horizontal { get => _horizontal; set => SetVisible(ref _horizontal, value); }

    public override Bounds bounds => Bounds.OfLocalBox(transform, horizontal ? new Vector3(size.x, 0f, size.y) : new Vector3(size.x, size.y, 0f));
}

/// <summary>A text label standing in 3D, facing along its object's −z toward the viewer.</summary>
public sealed class TextMesh : Renderer
{
    private string _text = "";
    private float _characterSize = 1f;
    private TextAnchor _anchor = TextAnchor.MiddleCenter;
    private bool _bold;

    public string text { get => _text; set => SetVisible(ref _text, value ?? ""); }
    /// <summary>World height of one line.</summary>
    public float characterSize { get => _characterSize; set => SetVisible(ref _characterSize, value); }
    public TextAnchor anchor
    {
        get => _anchor;
        set { if (value != _anchor) { _anchor = value; VisibleChange(); } }
    }
    public bool bold { get => _bold; set => SetVisible(ref _bold, value); }

    public override Bounds bounds
    {
        get
        {
            float lineHeight = characterSize;
            float width = text.Length * lineHeight * 0.55f;
            return Bounds.OfLocalBox(transform, new Vector3(width, lineHeight, 0f));
        }
    }
}

/// <summary>A polyline in world (or local) space with a width.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = new Vector3[2];
    private float _width = 0.1f;
    private bool _useWorldSpace = true;

    public float width { get => _width; set => SetVisible(ref _width, value); }
    public bool useWorldSpace { get => _useWorldSpace; set => SetVisible(ref _useWorldSpace, value); }

    public int positionCount
    {
        get => _positions.Length;
        set
        {
            if (value == _positions.Length) return;
            Array.Resize(ref _positions, Math.Max(0, value));
            VisibleChange();
        }
    }

    public void SetPosition(int index, Vector3 position) => SetVisible(ref _positions[index], position);
    public Vector3 GetPosition(int index) => _positions[index];

    public Vector3 WorldPosition(int index) => useWorldSpace ? _positions[index] : transform.TransformPoint(_positions[index]);

    public override Bounds bounds
    {
        get
        {
            if (_positions.Length == 0) return new Bounds(transform.position, Vector3.zero);
            Vector3 min = WorldPosition(0), max = min;
            for (int i = 1; i < _positions.Length; i++)
            {
                Vector3 p = WorldPosition(i);
                min = new Vector3(MathF.Min(min.x, p.x), MathF.Min(min.y, p.y), MathF.Min(min.z, p.z));
                max = new Vector3(MathF.Max(max.x, p.x), MathF.Max(max.y, p.y), MathF.Max(max.z, p.z));
            }
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }
}
