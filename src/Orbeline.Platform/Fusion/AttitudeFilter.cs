using System.Numerics;

namespace Orbeline.Platform.Fusion;

/// <summary>
/// The device's attitude from its motion sensors, a complementary filter in the manner of Mahony's: the
/// gyroscope's turn rate is integrated, and the result is pulled toward what gravity and the magnetic field
/// say, at a rate set by <see cref="Gain"/> (per second: a gain of 1 takes out about 63 % of an error in one
/// second), with a small integral term that learns the gyroscope's bias. The magnetic field (or a compass's
/// heading) corrects the turn about the vertical only, so a magnet nearby never tilts the horizon. The first
/// sample with gravity in it sets the attitude at once from gravity and the field.
/// The earth frame is x east, y magnetic north, z up; <see cref="Orientation"/> turns device axes into it.
/// </summary>
public sealed class AttitudeFilter
{
    public const float DefaultGain = 1f;
    public const float StandardGravity = 9.80665f;

    /// <summary>An acceleration this far from 1 g (as a fraction) is the hand moving the device: gravity is not read from it.</summary>
    public const float AccelerationTolerance = 0.15f;

    /// <summary>The gyroscope bias the integral term may learn, rad/s on each axis.</summary>
    public const float MaxBias = 0.1f;

    /// <summary>
    /// A compass's heading is the top edge's bearing, or the camera axis's when the top edge stands within 5°
    /// of vertical (the cosine of 5°), as the app's compass reads it.
    /// </summary>
    private static readonly float s_verticalTopEdge = MathF.Cos(5f * MathF.PI / 180f);

    private readonly float _integralGain;
    private Vector3 _integral;

    public AttitudeFilter(float gain = DefaultGain)
    {
        Gain = float.IsFinite(gain) && gain > 0f ? gain : DefaultGain;
        _integralGain = Gain * 0.02f;
    }

    public float Gain { get; }

    /// <summary>The attitude has been set from a first sample.</summary>
    public bool IsAligned { get; private set; }

    /// <summary>The rotation from the device's axes to the earth frame (x east, y magnetic north, z up).</summary>
    public Quaternion Orientation { get; private set; } = Quaternion.Identity;

    /// <summary>What the integral term has learned of the gyroscope's bias, rad/s (to be taken off the readings).</summary>
    public Vector3 GyroscopeBias => -_integral;

    /// <summary>The direction up, in the device's axes, as the filter has it.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitZ, Quaternion.Conjugate(Orientation));

    /// <summary>Takes one sample, <paramref name="seconds"/> after the previous one.</summary>
    public void Update(in MotionInput input, float seconds)
    {
        if (!IsAligned)
        {
            // Without an accelerometer there is no gravity to wait for: the first sample aligns on the field alone.
            if (input.HasAcceleration || input.HasField || input.HasHeading) Align(input);
            return;
        }
        if (!(seconds > 0f) || seconds > 1f) return; // a stall: nothing trustworthy to integrate over

        // The turn measured over the interval first, then the correction of where that leaves the attitude by
        // what gravity and the field say at its end (both taken at the same moment).
        Turn((input.HasGyroscope ? input.Gyroscope : Vector3.Zero) + _integral, seconds);
        Vector3 up = Up;
        Vector3 error = Vector3.Zero;
        if (input.HasAcceleration && IsGravityOnly(input.Acceleration, out Vector3 measuredUp))
            error += Vector3.Cross(measuredUp, up);
        if (TryYawError(input, up, out float yaw))
            error += up * yaw;
        // Only a gyroscope has a bias to learn: without one, what the term learned from a turn would carry the
        // attitude past where gravity and the field say it is, and take most of a minute to unlearn.
        if (input.HasGyroscope)
            _integral = Vector3.Clamp(_integral + error * (_integralGain * seconds), new Vector3(-MaxBias), new Vector3(MaxBias));
        Turn(error * Gain, seconds);
    }

    /// <summary>Turns the attitude at a rate (rad/s about the device's axes) for a time.</summary>
    private void Turn(Vector3 rate, float seconds)
    {
        float angle = rate.Length() * seconds;
        if (angle > 1e-9f)
            Orientation = Quaternion.Normalize(Orientation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(rate), angle));
    }

    /// <summary>Forgets the attitude: the next sample sets it again.</summary>
    public void Reset()
    {
        IsAligned = false;
        Orientation = Quaternion.Identity;
        _integral = Vector3.Zero;
    }

    private static bool IsGravityOnly(Vector3 acceleration, out Vector3 up)
    {
        float g = acceleration.Length();
        up = g > 1e-3f ? acceleration / g : Vector3.Zero;
        return g > 1e-3f && MathF.Abs(g / StandardGravity - 1f) < AccelerationTolerance;
    }

    /// <summary>
    /// How far, in radians about the vertical, the attitude must turn (positive counter-clockwise seen from
    /// above) for the field or the heading to point where they say north is.
    /// </summary>
    private bool TryYawError(in MotionInput input, Vector3 up, out float yaw)
    {
        yaw = 0f;
        if (input.HasField)
        {
            Vector3 field = Vector3.Transform(input.Field, Orientation);
            if (field.X * field.X + field.Y * field.Y < 1e-8f) return false;
            // The field's bearing in the filter's frame: north is too far that way by as much.
            yaw = MathF.Atan2(field.X, field.Y);
            return true;
        }
        if (input.HasHeading)
        {
            Vector3 pointer = Vector3.Transform(Pointer(Up), Orientation);
            float estimated = MathF.Atan2(pointer.X, pointer.Y);
            yaw = MathF.IEEERemainder(estimated - input.Heading * (MathF.PI / 180f), 2f * MathF.PI);
            return true;
        }
        return false;
    }

    /// <summary>The device axis whose bearing a compass gives: the top edge, or the camera's axis (−z) when the top edge stands up.</summary>
    private static Vector3 Pointer(Vector3 up) => MathF.Abs(up.Y) < s_verticalTopEdge ? Vector3.UnitY : -Vector3.UnitZ;

    private void Align(in MotionInput input)
    {
        Vector3 up = input.HasAcceleration && input.Acceleration.LengthSquared() > 1e-6f
            ? Vector3.Normalize(input.Acceleration)
            : Vector3.UnitZ; // no gravity to go by: the device is taken to lie face up
        Vector3 north;
        if (input.HasField && Vector3.Cross(input.Field, up).LengthSquared() > 1e-12f)
        {
            Vector3 east = Vector3.Normalize(Vector3.Cross(input.Field, up));
            north = Vector3.Cross(up, east);
        }
        else
        {
            // The top edge's bearing along the horizontal (the camera's when the top edge stands up), turned by
            // the compass's heading where there is one: north lies that far counter-clockwise from it.
            Vector3 pointer = Pointer(up);
            Vector3 level = Vector3.Normalize(pointer - up * Vector3.Dot(pointer, up));
            float heading = input.HasHeading ? input.Heading * (MathF.PI / 180f) : 0f;
            north = level * MathF.Cos(heading) + Vector3.Cross(up, level) * MathF.Sin(heading);
        }
        Orientation = FromAxes(Vector3.Cross(north, up), north, up);
        IsAligned = true;
    }

    /// <summary>The rotation that takes the device-frame directions of east, north and up to the earth's axes.</summary>
    public static Quaternion FromAxes(Vector3 east, Vector3 north, Vector3 up)
    {
        // A vector v of the device becomes (east·v, north·v, up·v); Matrix4x4 transforms row vectors, so the
        // three directions are its columns.
        var m = new Matrix4x4(
            east.X, north.X, up.X, 0f,
            east.Y, north.Y, up.Y, 0f,
            east.Z, north.Z, up.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
