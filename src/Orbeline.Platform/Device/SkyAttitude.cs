using Orbeline.Engine;

namespace Orbeline.Platform.Device;

/// <summary>
/// The gyroscope attitude A is reported in the form the sky view expects: the orientation it builds,
/// Q = Euler(90, 0, 0) · A · Euler(0, 0, 90), is the phone's pose with an extra roll of 270, so Q has the
/// camera's pitch and yaw and a roll of 270 plus the screen rotation.
/// </summary>
public static class SkyAttitude
{
    private static readonly Quaternion s_before = Quaternion.Euler(90f, 0f, 0f);
    private static readonly Quaternion s_after = Quaternion.Euler(0f, 0f, 90f);
    private static readonly Quaternion s_beforeInverse = Quaternion.Inverse(s_before);
    private static readonly Quaternion s_afterInverse = Quaternion.Inverse(s_after);
    private static readonly Quaternion s_portraitRoll = Quaternion.Euler(0f, 0f, 270f);

    public static Quaternion AttitudeFromPose(Quaternion pose) =>
        Quaternion.Normalize(s_beforeInverse * pose * s_portraitRoll * s_afterInverse);

    /// <summary>The screens' orientation Q from an attitude, products taken in the screens' order.</summary>
    public static Quaternion OrientationFromAttitude(Quaternion attitude) => s_before * attitude * s_after;
}
