namespace Orbeline.Engine;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>A picture (or a plain colour when it has none), optionally filled only in part.</summary>
public sealed class Image : Graphic
{
    public Texture2D? sprite;
    public FillMethod fillMethod = FillMethod.None;

    /// <summary>For horizontal: 0 left, 1 right; vertical: 0 bottom, 1 top; radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;

    /// <summary>A plain-colour image with rounded corners of this many reference pixels.</summary>
    public float cornerRadius;

    private float _fillAmount = 1f;
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Mathf.Clamp01(value);
    }
}
