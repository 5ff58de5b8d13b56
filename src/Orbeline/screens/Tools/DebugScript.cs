using Orbeline.Engine;
using Orbeline.Geometry;
using Orbeline.Platform.Device;
using Orbeline.Platform.Location;
using Orbeline.Widgets;

namespace Orbeline.Screens.Tools;

/// <summary>
/// The sensor debug panel: every frame it writes the raw sensor values behind the sky view and the compass
/// correction it would take from them, by the sky view's rule with this panel's own, looser stillness bound
/// (0.5 g² rather than 0.4), so a developer can watch when a correction would be taken. The text is rebuilt
/// in one buffer each frame and handed to the label without making a string.
/// </summary>
public sealed class DebugScript : Behaviour
{
    public const int ORIENTATION_MEAN_COUNT = AngleMean.Bound;
    public const float compassLimite = CompassCorrection.GravityLimit;

    /// <summary>The user acceleration's squared length (g²) below which this panel takes a correction.</summary>
    public const float StillAcceleration = 0.5f;

    /// <summary>The user acceleration's squared length (g²) below which the last line says the phone is still.</summary>
    public const float QuietAcceleration = 0.4f;

    public Text? m_textDebug;

    public readonly AngleMean m_meanAngle = new(resetOnJump: true);

    /// <summary>The last correction taken, degrees; 0 until the rule first holds.</summary>
    public float _correction;

    /// <summary>The true heading when the correction was last taken.</summary>
    public float lastTrueHeading;

    private readonly TextBuffer _text = new(1536);
    private IGyroscope _gyroscope = null!;
    private ICompass _compass = null!;
    private IAccelerometer _accelerometer = null!;
    private ILocationService _location = null!;

    public override void Awake()
    {
        _gyroscope = Service<IGyroscope>();
        _compass = Service<ICompass>();
        _accelerometer = Service<IAccelerometer>();
        _location = Service<ILocationService>();
    }

    public override void Start()
    {
        _gyroscope.Enabled = true;
        _location.Start();
        _compass.Enabled = true;
    }

    public override void Update()
    {
        Vector3 gravity = _gyroscope.Gravity.normalized;
        Quaternion orientation = SkyAttitude.OrientationFromAttitude(_gyroscope.Attitude);
        Vector3 q = orientation.eulerAngles;
        var t = _text.Clear();
        t.Append("Gravity x = ").Append(gravity.x).Append("\n");
        t.Append("Gravity y = ").Append(gravity.y).Append("\n");
        t.Append("Gravity z = ").Append(gravity.z).Append("\n\n");
        t.Append("True heading = ").Append(_compass.TrueHeading).Append("\n");
        t.Append("Magnetic heading = ").Append(_compass.MagneticHeading).Append("\n");
        t.Append("Attitude = ").Append(_gyroscope.Attitude).Append("\n\n");
        t.Append("Orientation x = ").Append(q.x).Append("\n");
        t.Append("Orientation y = ").Append(q.y).Append("\n");
        t.Append("Orientation z = ").Append(q.z).Append("\n\n");

        if (CompassCorrection.CanSample(q.z, _gyroscope.Gravity, _gyroscope.UserAcceleration, _compass, StillAcceleration))
        {
            float heading = _location.Status == LocationStatus.Running ? _compass.TrueHeading : _compass.MagneticHeading;
            // The sky view's own correction, so that the panel shows the value the sky view takes.
            _correction = CompassCorrection.Correction(heading, orientation);
            t.Append("Update Correction \n\n");
            lastTrueHeading = _compass.TrueHeading;
        }
        else
        {
            t.Append("LastTrueHeading = ").Append(lastTrueHeading).Append("\n\n");
            t.Append("No update Correction \n");
            t.Append("Compass enabled = ").Append(_compass.Enabled).Append("\n");
            t.Append("Compass raw vector = ").Append(_compass.RawVector).Append("\n\n");
        }
        t.Append("MeanAngle (_correction) = ").Append(MeanAngle(_correction)).Append("\n");
        t.Append("_correction = ").Append(_correction).Append("\n\n");

        Vector3 acceleration = _accelerometer.Acceleration;
        t.Append("Acceleration = ").Append(acceleration).Append("\n");
        t.Append("acceleration.magni = ").Append(acceleration.magnitude).Append("\n\n");
        t.Append("User acceleration = ").Append(_gyroscope.UserAcceleration).Append("\n");
        t.Append("User acceleration sqrMagnitude = ").AppendFixed(_gyroscope.UserAcceleration.sqrMagnitude, 2).Append("\n");
        float still = _gyroscope.UserAcceleration.sqrMagnitude;
        t.Append("User acceleration sqrMagnitude = ").AppendFixed(still, 2).Append("\n\n");
        t.Append(still < QuietAcceleration ? "OK pad d'acceleration \n" : "acceleration  \n");
        m_textDebug?.SetText(t.Span);
    }

    /// <summary>The correction smoothed over the last eleven frames, taken at once after a jump of more than 20°.</summary>
    public float MeanAngle(float angle) => m_meanAngle.Add(angle);
}
