using Orbeline.Engine;

namespace Orbeline.Platform.Device;

/// <summary>
/// The phone's orientation in the world, said the way a person aims it: the bearing and elevation of the
/// rear camera's axis, and the rotation of the screen about that axis (0 = portrait upright, 90 = turned a
/// quarter counter-clockwise as the user sees the screen, the top edge to the left).
/// </summary>
public readonly record struct DevicePose(float Bearing, float Elevation, float Rotation)
{
    /// <summary>Portrait, upright, the camera looking level to the north.</summary>
    public static DevicePose Upright => new(0f, 0f, 0f);

    /// <summary>Lying face up with the top edge to the north: the camera looks straight down.</summary>
    public static DevicePose FlatFaceUpTopNorth => new(0f, -90f, 0f);

    /// <summary>
    /// The rotation from the phone's own axes (x right edge, y top edge, z the rear camera's line of sight)
    /// to the world (x east, y up, z north).
    /// </summary>
    public Quaternion Rotation3D => Quaternion.Euler(-Elevation, Bearing, Rotation);

    public DevicePose Normalised() => new(Wrap360(Bearing), Math.Clamp(Elevation, -90f, 90f), Wrap360(Rotation));

    internal static float Wrap360(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0f) r += 360f;
        return r >= 360f ? 0f : r;
    }
}
