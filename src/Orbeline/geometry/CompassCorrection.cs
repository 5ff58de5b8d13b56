using Orbeline.Engine;
using Orbeline.Platform.Device;

namespace Orbeline.Geometry;

/// <summary>
/// When a compass heading may tie the gyroscope's yaw to north: the compass has data, the phone is upright
/// in portrait (the orientation's roll within 5° of 270, both bounds excluded), its screen tilted toward the
/// sky (the normalised gravity's z below −0.3) and it is held still (the user acceleration's squared length
/// below a bound that each user of the rule sets: 0.4 g² for the sky view, 0.5 g² for the debug panel).
/// </summary>
public static class CompassCorrection
{
    /// <summary>The normalised gravity's z must be below this: the screen tilted toward the sky.</summary>
    public const float GravityLimit = -0.3f;

    /// <summary>The orientation's roll must be within this many degrees of 270.</summary>
    public const float PortraitRollTolerance = 5f;

    public static bool CanSample(float roll, Vector3 gravity, Vector3 userAcceleration, ICompass compass, float stillAcceleration) =>
        compass.Enabled && !IsZero(compass.RawVector)
        && MathF.Abs(roll - 270f) < PortraitRollTolerance
        && gravity.normalized.z < GravityLimit
        && userAcceleration.sqrMagnitude < stillAcceleration;

    /// <summary>The platform marks "no data" with an exact zero vector.</summary>
    public static bool IsZero(Vector3 v) => v.x == 0f && v.y == 0f && v.z == 0f;
}
