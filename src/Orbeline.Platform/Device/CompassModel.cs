using Orbeline.Engine;
using Orbeline.Platform.Magnetics;

namespace Orbeline.Platform.Device;

/// <summary>What a phone's compass reports for a pose in a given magnetic field.</summary>
public readonly record struct CompassReading(float MagneticHeading, float TrueHeading, Vector3 RawVector)
{
    public static CompassReading Off => new(0f, 0f, Vector3.zero);
}

public static class CompassModel
{
    /// <summary>Within this angle of vertical the top edge gives no bearing, and the camera's axis is used.</summary>
    public const float TopEdgeVerticalToleranceDegrees = 5f;

    /// <summary>The field as a world vector (x east, y up, z north), in µT.</summary>
    public static Vector3 WorldField(MagneticField field) =>
        new((float)(field.East / 1000.0), (float)(-field.Down / 1000.0), (float)(field.North / 1000.0));

    /// <summary>Bearing of the top edge projected on the horizontal, or of the camera's axis near vertical.</summary>
    public static float GeometricHeading(Quaternion pose) => HeadingOf(DeviceFrame.TopEdge(pose), DeviceFrame.CameraAxis(pose));

    /// <summary>
    /// The heading a compass gives a phone whose top edge and camera axis point along these world directions:
    /// the top edge's bearing, or the camera axis's while the top edge is within a few degrees of vertical.
    /// </summary>
    public static float HeadingOf(Vector3 topEdge, Vector3 cameraAxis) =>
        BearingOf(MathF.Abs(topEdge.y) >= MathF.Cos(TopEdgeVerticalToleranceDegrees * Mathf.Deg2Rad) ? cameraAxis : topEdge);

    /// <summary>
    /// A compass reading. A hard-iron offset or noise in the raw vector turns the apparent north, so the
    /// headings carry the same error a real magnetometer would give them.
    /// </summary>
    public static CompassReading Read(Quaternion pose, MagneticField field, Vector3 hardIron, Vector3 noise)
    {
        Vector3 world = WorldField(field);
        Vector3 raw = DeviceFrame.FromWorld(pose, world) + hardIron + noise;
        Vector3 apparent = DeviceFrame.ToWorld(pose, raw);

        float deviation = 0f;
        bool trueHorizontal = world.x * world.x + world.z * world.z > 1e-6f;
        bool apparentHorizontal = apparent.x * apparent.x + apparent.z * apparent.z > 1e-6f;
        if (trueHorizontal && apparentHorizontal)
            deviation = Mathf.DeltaAngle(BearingOf(world), BearingOf(apparent));

        float geometric = GeometricHeading(pose);
        float trueHeading = DevicePose.Wrap360(geometric - deviation);
        float magnetic = DevicePose.Wrap360(trueHeading - (float)field.Declination);
        return new CompassReading(magnetic, trueHeading, raw);
    }

    private static float BearingOf(Vector3 v) => DevicePose.Wrap360(MathF.Atan2(v.x, v.z) * Mathf.Rad2Deg);
}
