namespace Orbeline.Engine;

/// <summary>
/// A widget's rectangle: anchors are fractions of the parent's rectangle (y up: 0 bottom, 1 top), offsets are
/// reference-canvas pixels from those anchors (offsetMin left/bottom, offsetMax right/top).
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = Vector2.zero, _anchorMax = Vector2.one;
    private Vector2 _offsetMin = Vector2.zero, _offsetMax = Vector2.zero;
    private Vector2 _pivot = Vector2.half;
    private bool _clipsChildren;

    public Vector2 anchorMin { get => _anchorMin; set => SetVisible(ref _anchorMin, value); }
    public Vector2 anchorMax { get => _anchorMax; set => SetVisible(ref _anchorMax, value); }
    public Vector2 offsetMin { get => _offsetMin; set => SetVisible(ref _offsetMin, value); }
    public Vector2 offsetMax { get => _offsetMax; set => SetVisible(ref _offsetMax, value); }
    public Vector2 pivot { get => _pivot; set => SetVisible(ref _pivot, value); }

    /// <summary>Children are drawn and touched only inside this rectangle (a scroll view's viewport).</summary>
    public bool clipsChildren { get => _clipsChildren; set => SetVisible(ref _clipsChildren, value); }

    /// <summary>Position of the pivot relative to the anchors' reference point, in canvas pixels.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            Vector2 size = sizeDelta;
            return new Vector2(offsetMin.x + size.x * pivot.x, offsetMin.y + size.y * pivot.y);
        }
        set
        {
            Vector2 size = sizeDelta;
            offsetMin = new Vector2(value.x - size.x * pivot.x, value.y - size.y * pivot.y);
            offsetMax = offsetMin + size;
        }
    }

    /// <summary>Size beyond the anchored span, in canvas pixels.</summary>
    public Vector2 sizeDelta
    {
        get => offsetMax - offsetMin;
        set
        {
            Vector2 pos = anchoredPosition;
            offsetMin = new Vector2(pos.x - value.x * pivot.x, pos.y - value.y * pivot.y);
            offsetMax = offsetMin + value;
        }
    }

    public void SetAnchors(float minX, float minY, float maxX, float maxY)
    {
        anchorMin = new Vector2(minX, minY);
        anchorMax = new Vector2(maxX, maxY);
    }

    public void SetOffsets(float left, float bottom, float right, float top)
    {
        offsetMin = new Vector2(left, bottom);
        offsetMax = new Vector2(right, top);
    }

    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    public Canvas? canvas
    {
        get
        {
            for (Transform? t = transform; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null) return c;
            }
            return null;
        }
    }

    /// <summary>The rectangle in phone-screen pixels (y down), not counting rotation or scale.</summary>
    public Rect screenRect => Resolve(out _);

    /// <summary>
    /// The screen rectangle, with the scale of the canvas above it. One walk up the tree: every widget between
    /// this one and its canvas shares that canvas, so the scale is found once, where the walk ends.
    /// </summary>
    private Rect Resolve(out float scale)
    {
        var own = gameObject.GetComponent<Canvas>();
        if (own != null)
        {
            scale = own.scaleFactor;
            return own.screenRect;
        }
        var parent = parentRect;
        if (parent == null)
        {
            scale = canvas?.scaleFactor ?? 1f;
            return new Rect(0, 0, 0, 0);
        }
        return PlaceIn(parent.Resolve(out scale), scale);
    }

    /// <summary>
    /// This widget's rectangle inside its parent's screen rectangle (y down), with offsets scaled from
    /// reference to screen pixels by the canvas's scale factor.
    /// </summary>
    public Rect PlaceIn(Rect p, float scale)
    {
        float left = p.x + anchorMin.x * p.width + offsetMin.x * scale;
        float right = p.x + anchorMax.x * p.width + offsetMax.x * scale;
        float bottom = p.y + p.height - (anchorMin.y * p.height + offsetMin.y * scale);
        float top = p.y + p.height - (anchorMax.y * p.height + offsetMax.y * scale);
        return new Rect(left, top, right - left, bottom - top);
    }

    /// <summary>The rectangle's size in canvas (reference) pixels.</summary>
    public Vector2 rectSize
    {
        get
        {
            Rect r = screenRect;
            float s = canvas?.scaleFactor ?? 1f;
            return new Vector2(r.width / s, r.height / s);
        }
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
