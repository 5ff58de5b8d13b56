namespace Orbeline.Engine;

public enum FillMethod { None, Horizontal, Vertical, Radial180, Radial360 }

/// <summary>A picture (or a plain colour when it has none), optionally filled only in part.</summary>
public sealed class Image : Graphic
{
    private Texture2D? _sprite;
    private FillMethod _fillMethod = FillMethod.None;
    private int _fillOrigin;
    private bool _fillClockwise = true, _preserveAspect;
    private float _cornerRadius, _fillAmount = 1f;

    public Texture2D? sprite { get => _sprite; set => SetVisibleReference(ref _sprite, value); }

    public FillMethod fillMethod
    {
        get => _fillMethod;
        set { if (value != _fillMethod) { _fillMethod = value; VisibleChange(); } }
    }

    /// <summary>
    /// For horizontal: 0 left, 1 right; vertical: 0 bottom, 1 top; radial 360: the side the sweep starts from,
    /// 0 bottom, 1 right, 2 top, 3 left; radial 180: the edge whose middle the half-turn sweeps about, 0 bottom,
    /// 1 left, 2 top, 3 right.
    /// </summary>
    public int fillOrigin { get => _fillOrigin; set => SetVisible(ref _fillOrigin, value); }
    public bool fillClockwise { get => _fillClockwise; set => SetVisible(ref _fillClockwise, value); }
    public bool preserveAspect { get => _preserveAspect; set => SetVisible(ref _preserveAspect, value); }

    /// <summary>A plain-colour image with rounded corners of this many reference pixels.</summary>
    public float cornerRadius { get => _cornerRadius; set => SetVisible(ref _cornerRadius, value); }

    private float _outlineWidth;
    private Color _outlineColor;

    /// <summary>A plain-colour image's outline, this many reference pixels wide inside its edge (0: none).</summary>
    public float outlineWidth { get => _outlineWidth; set => SetVisible(ref _outlineWidth, value); }

    /// <summary>The outline's colour; the image's opacity (its fades included) applies to it too.</summary>
    public Color outlineColor { get => _outlineColor; set => SetVisible(ref _outlineColor, value); }

    public float fillAmount
    {
        get => _fillAmount;
        set => SetVisible(ref _fillAmount, Mathf.Clamp01(value));
    }
}
