using Orbeline.Engine;

namespace Orbeline.Widgets;

/// <summary>
/// A picture a screen draws for itself, held for as long as something shown uses it: drawn when first asked for,
/// then held only weakly, so that once its screen's objects are gone the collector takes its pixels with them and
/// the next visit draws it again. While anything holds it, every ask returns the same picture; and the picture can
/// let go of its pixels while the GPU holds a copy (they are drawn again if asked for).
/// </summary>
public struct HeldPicture
{
    private WeakReference<Texture2D>? _drawn;

    /// <summary>The picture, drawn by <paramref name="draw"/> unless the one drawn before is still held.</summary>
    public Texture2D Get(Func<Texture2D> draw)
    {
        if (_drawn != null && _drawn.TryGetTarget(out var held)) return held;
        var picture = draw();
        picture.DrawnAgainBy(() => draw().pixels);
        if (_drawn == null) _drawn = new WeakReference<Texture2D>(picture);
        else _drawn.SetTarget(picture);
        return picture;
    }
}
