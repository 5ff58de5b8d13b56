using System.Numerics;

namespace Orbeline.Platform.Fusion;

/// <summary>
/// One sample of the motion sensors in the device's axes (x right edge, y top edge, z out of the screen), in the
/// kernel's units and signs: the accelerometer's reaction to gravity in m/s² (lying face up reads +9.81 on z),
/// the gyroscope's turn rate in rad/s (counter-clockwise about each axis seen from its tip), the magnetic field
/// in gauss, or a compass's tilt-compensated heading in degrees. A sensor that gave nothing has its flag false.
/// </summary>
public struct MotionInput
{
    public bool HasGyroscope, HasAcceleration, HasField, HasHeading;
    public Vector3 Gyroscope, Acceleration, Field;
    public float Heading;
}
