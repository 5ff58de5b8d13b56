using Orbeline.Engine;
using Num = System.Numerics;

namespace Orbeline.Platform.Device;

/// <summary>
/// Turns the attitude filter's rotation (device axes to east, magnetic north, up) into the phone's pose in the
/// app's world (x east, y up, z north, the phone's own z along the rear camera), tied to true north by the
/// declination.
/// </summary>
public static class FusedPose
{
    public static Quaternion ToWorld(Num.Quaternion deviceToEarth, float declination)
    {
        // The phone's right edge, top edge and camera axis (the device frame's −z) in east-north-up terms,
        // then in the app's world, whose y is up and z north.
        Num.Vector3 right = Num.Vector3.Transform(Num.Vector3.UnitX, deviceToEarth);
        Num.Vector3 top = Num.Vector3.Transform(Num.Vector3.UnitY, deviceToEarth);
        Num.Vector3 camera = Num.Vector3.Transform(-Num.Vector3.UnitZ, deviceToEarth);
        Quaternion magnetic = Quaternion.FromBasis(World(right), World(top), World(camera));
        return Quaternion.Normalize(Quaternion.Euler(0f, declination, 0f) * magnetic);
    }

    /// <summary>The pose said the way a person aims the phone: the camera axis's bearing and elevation, the screen's rotation about it.</summary>
    public static DevicePose ToDevicePose(Quaternion pose)
    {
        Vector3 camera = DeviceFrame.CameraAxis(pose);
        float elevation = MathF.Asin(Math.Clamp(camera.y, -1f, 1f)) * Mathf.Rad2Deg;
        if (MathF.Abs(camera.y) > 0.9999f)
        {
            // The camera straight down or up: its bearing is the top edge's (the bottom edge's looking up), the rotation none.
            Vector3 top = DeviceFrame.TopEdge(pose) * (camera.y < 0f ? 1f : -1f);
            return new DevicePose(MathF.Atan2(top.x, top.z) * Mathf.Rad2Deg, elevation, 0f).Normalised();
        }
        float bearing = MathF.Atan2(camera.x, camera.z) * Mathf.Rad2Deg;
        // What is left once the camera's axis is set is the turn about it.
        Quaternion aimed = Quaternion.Euler(-elevation, bearing, 0f);
        Vector3 turned = Quaternion.Inverse(aimed) * DeviceFrame.TopEdge(pose);
        float rotation = MathF.Atan2(-turned.x, turned.y) * Mathf.Rad2Deg;
        return new DevicePose(bearing, elevation, rotation).Normalised();
    }

    /// <summary>
    /// How the phone is held, from gravity in the device frame: the screen's rotation from upright, read with the
    /// platform's rules; lying flat (gravity within 25° of the screen's normal) it stays as it was, as a phone's does.
    /// </summary>
    public static DeviceOrientation OrientationFrom(Vector3 gravity, DeviceOrientation previous)
    {
        if (gravity.sqrMagnitude < 1e-6f || MathF.Abs(gravity.z) > 0.9f * gravity.magnitude) return previous;
        return DeviceOrientationRules.FromScreenRotation(MathF.Atan2(-gravity.x, -gravity.y) * Mathf.Rad2Deg);
    }

    private static Vector3 World(Num.Vector3 enu) => new(enu.X, enu.Z, enu.Y);
}
