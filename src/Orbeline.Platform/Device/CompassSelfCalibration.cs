using Orbeline.Engine;

namespace Orbeline.Platform.Device;

/// <summary>
/// How the phone's magnetometer learns a hard-iron bias by itself, as a phone's does while it is turned:
/// during one unbroken turn it keeps the extremes of each axis of the raw field, and once the turn has
/// gone round (355° at least), the bias of the axes it swept through the field is the middle of their
/// extremes. A full turn of the screen about its normal (the calibration's turn, the camera within 60° of
/// level) sweeps the screen's two axes, x and y; a full turn on the spot with the phone upright and level sweeps
/// x and the camera's axis, z. A turn that breaks off (the phone tipped, a jump of more than 45°, or one of the
/// other two angles moved by more than 5°) starts again. A new bias (a magnet put near the phone) is not known yet: the learning starts again.
/// </summary>
public sealed class CompassSelfCalibration
{
    /// <summary>A turn counts only with the phone's camera within this many degrees of level.</summary>
    public const float LevelWithin = 60f;

    /// <summary>A turn on the spot counts only with the screen within this many degrees of upright (or upside down).</summary>
    public const float UprightWithin = 30f;

    /// <summary>
    /// A turn on the spot counts only with the camera within this many degrees of level: the camera's axis
    /// then sweeps round the vertical, so the middle of its extremes is its bias, and not the bias plus a
    /// share of the field's vertical part.
    /// </summary>
    public const float SpotTurnLevelWithin = 10f;

    /// <summary>Degrees the two other angles may move while one turns before the turn breaks off.</summary>
    public const float HeldWithin = 5f;

    /// <summary>Degrees a turn must sweep to count as whole: the reading it began at may already be a step in.</summary>
    public const float WholeTurn = 355f;

    private Turn _aboutScreen, _onTheSpot;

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
        _aboutScreen.Break();
        _onTheSpot.Break();
    }

    /// <summary>One reading of the field before any learned bias is taken off, in the pose it was read in.</summary>
    public void Observe(DevicePose pose, Vector3 field)
    {
        bool level = MathF.Abs(pose.Elevation) < LevelWithin;
        bool upright = MathF.Abs(pose.Elevation) < SpotTurnLevelWithin
            && MathF.Abs(Mathf.DeltaAngle(0f, pose.Rotation)) is < UprightWithin or > 180f - UprightWithin;
        if (_aboutScreen.Follow(level, pose.Rotation, pose.Bearing, pose.Elevation, field, out Vector3 middle))
        {
            KnowsX = KnowsY = true;
            Bias = new Vector3(middle.x, middle.y, Bias.z);
        }
        if (_onTheSpot.Follow(upright, pose.Bearing, pose.Rotation, pose.Elevation, field, out middle))
        {
            KnowsX = KnowsZ = true;
            Bias = new Vector3(middle.x, Bias.y, middle.z);
        }
    }

    /// <summary>
    /// One unbroken turn of an angle, the two others held within <see cref="HeldWithin"/> of where they were
    /// when it began: how far it has turned (either way) and the field's extremes meanwhile.
    /// </summary>
    private struct Turn
    {
        private float _swept;
        private float _last, _heldA, _heldB;
        private Vector3 _min, _max;
        private bool _going;

        public void Break() => _going = false;

        /// <summary>Follows the turn one reading further; true, with the extremes' middle, once it has gone all the way round.</summary>
        public bool Follow(bool counts, float angle, float heldA, float heldB, Vector3 field, out Vector3 middle)
        {
            middle = default;
            if (!counts || (_going && (MathF.Abs(Mathf.DeltaAngle(_last, angle)) > 45f
                || MathF.Abs(Mathf.DeltaAngle(_heldA, heldA)) > HeldWithin || MathF.Abs(Mathf.DeltaAngle(_heldB, heldB)) > HeldWithin)))
                _going = false;
            if (!counts) return false;
            if (!_going)
            {
                _going = true;
                _swept = 0f;
                _last = angle;
                _heldA = heldA;
                _heldB = heldB;
                _min = _max = field;
            }
            _min = new Vector3(MathF.Min(_min.x, field.x), MathF.Min(_min.y, field.y), MathF.Min(_min.z, field.z));
            _max = new Vector3(MathF.Max(_max.x, field.x), MathF.Max(_max.y, field.y), MathF.Max(_max.z, field.z));
            _swept += Mathf.DeltaAngle(_last, angle);
            _last = angle;
            // A few degrees short of the whole turn still meet every extreme, within a hundredth of the field.
            if (MathF.Abs(_swept) < WholeTurn) return false;
            middle = (_min + _max) * 0.5f;
            return true;
        }
    }
}
