using Orbeline.Engine;

namespace Orbeline.Platform.Device;

/// <summary>
/// Conversions between the world and the sensors' device frame (x to the right edge, y to the top edge,
/// z out of the screen). The camera looks along the phone's +z in the world's left-handed terms, which is
/// the device frame's −z: one axis flips between the two.
/// </summary>
public static class DeviceFrame
{
    public static Vector3 FromWorld(Quaternion pose, Vector3 world)
    {
        Vector3 local = Quaternion.Inverse(pose) * world;
        return new Vector3(local.x, local.y, -local.z);
    }

    public static Vector3 ToWorld(Quaternion pose, Vector3 device) => pose * new Vector3(device.x, device.y, -device.z);

    /// <summary>The rear camera's line of sight in the world.</summary>
    public static Vector3 CameraAxis(Quaternion pose) => pose * Vector3.forward;

    /// <summary>The direction of the phone's top edge in the world.</summary>
    public static Vector3 TopEdge(Quaternion pose) => pose * Vector3.up;
}
