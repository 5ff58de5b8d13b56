namespace Orbeline.Engine;

/// <summary>
/// A scrolling view: its own rectangle is the viewport (it clips), <see cref="content"/> moves under a one-finger
/// drag or the mouse wheel, held so that it never leaves the viewport empty.
/// </summary>
public sealed class ScrollRect : Component
{
    public RectTransform? content;
    public bool vertical = true;
    public bool horizontal;

    /// <summary>Reference pixels moved by one wheel notch.</summary>
    public float wheelStep = 120f;

    internal override void OnAttached() => EnsureRectTransform().clipsChildren = true;

    /// <summary>Moves the content by a distance in reference pixels (y up), then keeps it in bounds.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (content == null) return;
        Vector2 d = new(horizontal ? delta.x : 0f, vertical ? delta.y : 0f);
        content.offsetMin += d;
        content.offsetMax += d;
        Clamp();
    }

    /// <summary>Keeps the content's top edge at or above the viewport's and its bottom at or below it.</summary>
    public void Clamp()
    {
        if (content == null) return;
        var viewport = gameObject.GetComponent<RectTransform>()!;
        Rect v = viewport.screenRect, c = content.screenRect;
        float s = viewport.canvas?.scaleFactor ?? 1f;
        if (vertical)
        {
            // Screen y grows downward: content.y > v.y means a gap at the top.
            float shift = 0f;
            if (c.height <= v.height || c.y > v.y) shift = (c.y - v.y) / s;
            else if (c.yMax < v.yMax) shift = (c.yMax - v.yMax) / s;
            content.offsetMin += new Vector2(0f, shift);
            content.offsetMax += new Vector2(0f, shift);
        }
        if (horizontal)
        {
            float shift = 0f;
            if (c.width <= v.width || c.x > v.x) shift = -(c.x - v.x) / s;
            else if (c.xMax < v.xMax) shift = -(c.xMax - v.xMax) / s;
            content.offsetMin += new Vector2(shift, 0f);
            content.offsetMax += new Vector2(shift, 0f);
        }
    }

    /// <summary>How far the content is scrolled down from its top, in reference pixels.</summary>
    public float verticalOffset
    {
        get
        {
            if (content == null) return 0f;
            var viewport = gameObject.GetComponent<RectTransform>()!;
            float s = viewport.canvas?.scaleFactor ?? 1f;
            return (viewport.screenRect.y - content.screenRect.y) / s;
        }
    }
}
