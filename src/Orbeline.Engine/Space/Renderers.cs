namespace Orbeline.Engine;

/// <summary>Something drawn in 3D by the cameras.</summary>
public abstract class Renderer : Component
{
    public bool enabled = true;
    public Color color = Color.white;
    /// <summary>Layer bit tested against a camera's culling mask.</summary>
    public int layer;

    /// <summary>The world-space box around what is drawn.</summary>
    public abstract Bounds bounds { get; }
}

/// <summary>
/// A textured rectangle in its object's local plane: x/y for an upright quad (facing −z, toward a camera
/// behind it), or x/z for a ground plane (facing +y).
/// </summary>
public sealed class QuadRenderer : Renderer
{
    public Texture2D? texture;
    public Vector2 size = Vector2.one;
    /// <summary>Lies in the local x/z plane, facing up, instead of the x/y plane.</summary>
    public bool horizontal;

    public override Bounds bounds => Bounds.OfLocalBox(transform, horizontal ? new Vector3(size.x, 0f, size.y) : new Vector3(size.x, size.y, 0f));
}

/// <summary>A text label standing in 3D, facing along its object's −z toward the viewer.</summary>
public sealed class TextMesh : Renderer
{
    public string text = "";
    /// <summary>World height of one line.</summary>
    public float characterSize = 1f;
    public TextAnchor anchor = TextAnchor.MiddleCenter;
    public bool bold;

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

    public float width = 0.1f;
    public bool useWorldSpace = true;

    public int positionCount
    {
        get => _positions.Length;
        set { if (value != _positions.Length) Array.Resize(ref _positions, Math.Max(0, value)); }
    }

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;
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
