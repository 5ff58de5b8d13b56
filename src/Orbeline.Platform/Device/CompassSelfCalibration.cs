using Orbeline.Engine;

namespace Orbeline.Platform.Device;

/// <summary>
/// How the phone's magnetometer learns a hard-iron bias by itself, as a phone's does while it is turned:
/// it keeps the extremes of each axis of the raw field, and an axis's bias is the middle of its extremes
/// once a whole turn has swept that axis through the field. A full turn of the screen about its normal
/// (the calibration's turn, the phone within 60° of level) sweeps the screen's two axes, x and y; a full
/// turn on the spot with the phone upright sweeps x and the camera's axis, z. A new bias (a magnet put
/// near the phone) is not known yet: the learning starts again.
/// </summary>
public sealed class CompassSelfCalibration
{
    /// <summary>A turn counts only with the phone's camera within this many degrees of level.</summary>
    public const float LevelWithin = 60f;

    /// <summary>A turn on the spot counts only with the screen within this many degrees of upright (or upside down).</summary>
    public const float UprightWithin = 30f;

    private Vector3 _min, _max;
    private bool _hasSample;
    private int _rotationQuarters, _bearingQuarters;
    private float _lastRotation = float.NaN, _lastBearing = float.NaN;

    /// <summary>The bias learned so far, subtracted from the field the compass reports, µT.</summary>
    public Vector3 Bias { get; private set; }

    public bool KnowsX { get; private set; }
    public bool KnowsY { get; private set; }
    public bool KnowsZ { get; private set; }

    /// <summary>Forgets what was learned.</summary>
    public void Reset()
    {
        Bias = Vector3.zero;
        KnowsX = KnowsY = KnowsZ = false;
        _hasSample = false;
        _rotationQuarters = _bearingQuarters = 0;
        _lastRotation = _lastBearing = float.NaN;
    }

    /// <summary>One reading of the field before any learned bias is taken off, in the pose it was read in.</summary>
    public void Observe(DevicePose pose, Vector3 field)
    {
        if (!_hasSample)
        {
            _min = _max = field;
            _hasSample = true;
        }
        else
        {
            _min = new Vector3(MathF.Min(_min.x, field.x), MathF.Min(_min.y, field.y), MathF.Min(_min.z, field.z));
            _max = new Vector3(MathF.Max(_max.x, field.x), MathF.Max(_max.y, field.y), MathF.Max(_max.z, field.z));
        }
        bool level = MathF.Abs(pose.Elevation) < LevelWithin;
        if (level) _rotationQuarters = Sweep(_rotationQuarters, ref _lastRotation, pose.Rotation);
        else _lastRotation = float.NaN;
        bool upright = level && MathF.Abs(Mathf.DeltaAngle(0f, pose.Rotation)) is < UprightWithin or > 180f - UprightWithin;
        if (upright) _bearingQuarters = Sweep(_bearingQuarters, ref _lastBearing, pose.Bearing);
        else _lastBearing = float.NaN;

        Vector3 middle = (_min + _max) * 0.5f;
        if (_rotationQuarters == 0b1111)
        {
            KnowsX = KnowsY = true;
            Bias = new Vector3(middle.x, middle.y, Bias.z);
        }
        if (_bearingQuarters == 0b1111)
        {
            KnowsX = KnowsZ = true;
            Bias = new Vector3(middle.x, Bias.y, middle.z);
        }
    }

    /// <summary>Marks the quarters an angle passed through since the last reading (a jump of more than 45° is not a sweep).</summary>
    private static int Sweep(int quarters, ref float last, float angle)
    {
        if (!float.IsNaN(last) && MathF.Abs(Mathf.DeltaAngle(last, angle)) <= 45f) quarters |= 1 << (int)(DevicePose.Wrap360(angle) / 90f) % 4;
        last = angle;
        return quarters;
    }
}
