using Orbeline.Engine;

namespace Orbeline.Widgets;

/// <summary>
/// A drawing area of fixed proportions for an animation, as large as fits in its parent and centred there.
/// Its pieces are placed in its own units (<see cref="width"/> × <see cref="height"/>, y up from the lower
/// left corner) as fractions of it, so on any screen they keep their shapes without a scaled transform,
/// and a piece that clips its children still clips where it is drawn.
/// </summary>
public sealed class AnimationStage : Behaviour
{
    public float width = 1000f;
    public float height = 600f;

    private RectTransform? _rect;
    private Vector2 _fittedTo = new(-1f, -1f);

    public override void Awake() => Fit();

    public override void Update() => Fit();

    /// <summary>A new piece of the stage, centred at (x, y) with the size (w, h), in stage units.</summary>
    public RectTransform Piece(Transform parent, string name, float x, float y, float w, float h)
    {
        var rt = Ui.Node(parent, name, Anchors.Fill()).GetComponent<RectTransform>()!;
        Place(rt, x, y, w, h);
        return rt;
    }

    /// <summary>Shows a picture of the piece's scene on a piece, stretched over it (the piece has the picture's proportions), taking no touches.</summary>
    public static Image Show(RectTransform piece, PictureRecipe picture, Color? tint = null) =>
        Show(piece, Ui.PicturesOf(piece.transform).Get(picture), tint);

    /// <summary>Shows a picture on a piece, stretched over it (the piece has the picture's proportions), taking no touches.</summary>
    public static Image Show(RectTransform piece, Texture2D? picture, Color? tint = null)
    {
        var image = piece.gameObject.AddComponent<Image>();
        image.sprite = picture;
        image.color = tint ?? Color.white;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>Moves a piece that lies directly on the stage: centred at (x, y), sized (w, h), in stage units.</summary>
    public void Place(RectTransform piece, float x, float y, float w, float h) => PlaceWithin(piece, 0f, 0f, width, height, x, y, w, h);

    /// <summary>
    /// Moves a piece whose parent covers the stage rectangle (left, bottom, parentWidth × parentHeight): the
    /// piece's centre and size are still given in stage units.
    /// </summary>
    public static void PlaceWithin(RectTransform piece, float left, float bottom, float parentWidth, float parentHeight,
        float x, float y, float w, float h)
    {
        float x0 = (x - w * 0.5f - left) / parentWidth, x1 = (x + w * 0.5f - left) / parentWidth;
        float y0 = (y - h * 0.5f - bottom) / parentHeight, y1 = (y + h * 0.5f - bottom) / parentHeight;
        piece.SetAnchors(x0, y0, x1, y1);
        piece.SetOffsets(0f, 0f, 0f, 0f);
    }

    private void Fit()
    {
        _rect ??= GetComponent<RectTransform>();
        var parent = _rect?.parentRect;
        if (_rect == null || parent == null) return;
        Vector2 room = parent.rectSize;
        if (room == _fittedTo) return;
        _fittedTo = room;
        float scale = MathF.Min(room.x / width, room.y / height);
        float marginX = (room.x - width * scale) * 0.5f, marginY = (room.y - height * scale) * 0.5f;
        _rect.SetAnchors(0f, 0f, 1f, 1f);
        _rect.SetOffsets(marginX, marginY, -marginX, -marginY);
    }
}
