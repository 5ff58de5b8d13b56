using Orbeline.Engine;

namespace Orbeline.Widgets;

/// <summary>
/// The pictures of a part of a screen that is hidden most of the time (a tools panel, a step of the calibration),
/// in a store of its own: each of its images is given its picture when the part is shown, and the store is
/// released when it is hidden, so that a hidden part holds no pixels and no GPU copy.
/// </summary>
public sealed class PanelPictures : Behaviour
{
    private readonly PictureStore _store = new();
    private readonly List<Image> _images = new(4);
    private readonly List<PictureRecipe> _recipes = new(4);
    private bool _shown;

    /// <summary>A picture of this part, on an object in it, as <see cref="Ui.Picture(Transform, string, Anchors, Texture2D?, Color?)"/> places one.</summary>
    public Image Picture(Transform parent, string name, Anchors anchors, PictureRecipe picture, Color? tint = null)
    {
        var image = Ui.Picture(parent, name, anchors, (Texture2D?)null, tint);
        Show(image, picture);
        return image;
    }

    /// <summary>Gives <paramref name="image"/> its picture whenever this part is shown (at once if it is shown now).</summary>
    public void Show(Image image, PictureRecipe picture)
    {
        _images.Add(image);
        _recipes.Add(picture);
        if (_shown) image.sprite = _store.Get(picture);
    }

    public override void OnEnable()
    {
        _shown = true;
        for (int i = 0; i < _images.Count; i++) _images[i].sprite = _store.Get(_recipes[i]);
    }

    public override void OnDisable()
    {
        _shown = false;
        for (int i = 0; i < _images.Count; i++) _images[i].sprite = null;
        _store.Release();
    }
}
