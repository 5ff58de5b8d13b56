namespace Orbeline.Engine;

/// <summary>
/// The root of a widget tree: a 1080 × 1920 reference canvas scaled to the phone screen by its width.
/// Canvases draw over the 3D cameras, in order of <see cref="sortingOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    private int _sortingOrder;

    public int sortingOrder { get => _sortingOrder; set => SetVisible(ref _sortingOrder, value); }

    public float scaleFactor
    {
        get
        {
            var rt = runtime;
            return rt == null ? 1f : ScaleFor(rt);
        }
    }

    /// <summary>Phone-screen pixels per reference pixel on this runtime's screen.</summary>
    public static float ScaleFor(Runtime runtime) => runtime.screenWidth / ReferenceWidth;

    public Rect screenRect
    {
        get
        {
            var rt = runtime;
            return rt == null ? new Rect(0, 0, ReferenceWidth, ReferenceHeight) : new Rect(0, 0, rt.screenWidth, rt.screenHeight);
        }
    }

    internal override void OnAttached() => EnsureRectTransform();
}
