using Orbeline.Engine;

namespace Orbeline.Widgets;

/// <summary>
/// The pictures of a part of a screen that is hidden most of the time (a tools panel, a step of the
/// calibration): each of its images is given its picture when the part is shown, and lets go of it when the part
/// is hidden, so that a hidden part holds no pixels and no GPU copy. The pictures come from the screens' picture
/// classes, which draw them again only if the collector took them in between.
/// </summary>
public sealed class PicturesWhileShown : Behaviour
{
    private readonly List<Image> _images = new(4);
    private readonly List<Func<Texture2D>> _pictures = new(4);
    private bool _shown;

    /// <summary>A picture of this part, on an object in it, as <see cref="Ui.Picture"/> places one.</summary>
    public Image Picture(Transform parent, string name, Anchors anchors, Func<Texture2D> picture, Color? tint = null)
    {
        var image = Ui.Picture(parent, name, anchors, null, tint);
        Show(image, picture);
        return image;
    }

    /// <summary>Gives <paramref name="image"/> its picture whenever this part is shown (at once if it is shown now).</summary>
    public void Show(Image image, Func<Texture2D> picture)
    {
        _images.Add(image);
        _pictures.Add(picture);
        if (_shown) image.sprite = picture();
    }

    public override void OnEnable()
    {
        _shown = true;
        for (int i = 0; i < _images.Count; i++) _images[i].sprite = _pictures[i]();
    }

    public override void OnDisable()
    {
        _shown = false;
        for (int i = 0; i < _images.Count; i++)
        {
            _images[i].sprite?.LetGoOfCopies();
            _images[i].sprite = null;
        }
    }
}
