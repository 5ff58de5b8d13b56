using Orbeline.Engine;
using Orbeline.Geometry;
using Orbeline.Platform.Device;

namespace Orbeline.Screens.Tools;

/// <summary>
/// The clinometer on the elevation panel: a needle that slides along the gauge's height with the
/// accelerometer's z (how far the screen faces the sky or the ground), smoothed over the last eleven
/// frames without a reset on jumps. Upright it stands on the centre line; face up it settles 0.39 of the
/// gauge's height below it, face down as far above. A phone without an accelerometer leaves it where it is.
/// </summary>
public sealed class ClinometerScript : Behaviour
{
    public const int ORIENTATION_MEAN_COUNT = AngleMean.Bound;

    /// <summary>The needle's travel from the centre line per g of the screen's z, as a fraction of the gauge's height.</summary>
    public const float Travel = 0.39f;

    public Image? m_ClinometerNeedle;

    /// <summary>The last accelerometer readings, averaged as they come.</summary>
    public readonly AngleMean m_meanAngle = new(resetOnJump: false);

    private IAccelerometer _accelerometer = null!;
    private RectTransform? _gauge;

    public override void Awake()
    {
        _accelerometer = Service<IAccelerometer>();
        _gauge = GetComponent<RectTransform>();
    }

    public override void Update()
    {
        if (!_accelerometer.IsPresent || m_ClinometerNeedle == null || _gauge == null) return;
        float v = _accelerometer.Acceleration.z;
        float h = _gauge.rectSize.y;
        float m = MeanAngle(v);
        var needle = m_ClinometerNeedle.rectTransform;
        needle.anchoredPosition = new Vector2(needle.anchoredPosition.x, h * m * Travel);
    }

    /// <summary>The mean of up to the last eleven values, this one included.</summary>
    public float MeanAngle(float angle) => m_meanAngle.Add(angle);
}
