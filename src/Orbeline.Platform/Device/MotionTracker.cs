using Orbeline.Engine;

namespace Orbeline.Platform.Device;

/// <summary>
/// User acceleration from the pose's motion: the phone is held at arm's length along the camera's axis, so
/// turning it moves it on a sphere; its acceleration comes from the last three positions. Zero when still.
/// </summary>
public sealed class MotionTracker
{
    public const double ArmLengthMetres = 0.5;
    private const double StandardGravity = 9.80665;

    private bool _hasPosition, _hasVelocity;
    private double _lastTime;
    private (double x, double y, double z) _lastPosition, _lastVelocity;
    private double _lastStep;

    /// <summary>The latest acceleration in the world, in g.</summary>
    public Vector3 WorldAcceleration { get; private set; }

    public void Update(Quaternion pose, double now)
    {
        Vector3 axis = DeviceFrame.CameraAxis(pose);
        var position = (axis.x * ArmLengthMetres, axis.y * ArmLengthMetres, axis.z * ArmLengthMetres);
        if (!_hasPosition)
        {
            Remember(position, now);
            return;
        }
        double dt = now - _lastTime;
        if (dt <= 1e-6) return;

        var velocity = ((position.Item1 - _lastPosition.x) / dt, (position.Item2 - _lastPosition.y) / dt, (position.Item3 - _lastPosition.z) / dt);
        if (_hasVelocity)
        {
            double span = (dt + _lastStep) * 0.5;
            WorldAcceleration = new Vector3(
                (float)((velocity.Item1 - _lastVelocity.x) / span / StandardGravity),
                (float)((velocity.Item2 - _lastVelocity.y) / span / StandardGravity),
                (float)((velocity.Item3 - _lastVelocity.z) / span / StandardGravity));
        }
        _lastVelocity = velocity;
        _hasVelocity = true;
        _lastStep = dt;
        Remember(position, now);
    }

    /// <summary>Forgets the past positions: the next one starts from rest.</summary>
    public void Reset()
    {
        _hasPosition = _hasVelocity = false;
        WorldAcceleration = Vector3.zero;
    }

    private void Remember((double x, double y, double z) position, double now)
    {
        _lastPosition = position;
        _lastTime = now;
        _hasPosition = true;
    }
}
