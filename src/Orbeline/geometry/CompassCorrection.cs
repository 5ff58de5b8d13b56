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

    /// <summary>Where the phone's top edge lies in the orientation Q's own axes (upright, Q's roll is 270).</summary>
    private static readonly Vector3 TopEdgeInQ = new(-1f, 0f, 0f);

    /// <summary>
    /// The correction that ties the orientation <paramref name="q"/>'s yaw to north, from a compass
    /// <paramref name="heading"/>: the heading less the yaw, less how far the heading's own edge of the phone
    /// turns from the yaw. A compass gives the bearing of the phone's top edge, the yaw is the camera's; with
    /// the screen exactly upright the two agree, but a roll of a few degrees, which a sample allows, swings the
    /// top edge's bearing by much more when the screen is near vertical (4° of roll with the screen tipped
    /// up 27° is 9°), and that error stayed in the sky view until the next sample. Comparing the heading with
    /// the gyroscope's bearing of the same edge leaves only the gyroscope's own offset from north.
    /// </summary>
    public static float Correction(float heading, Quaternion q)
    {
        float yaw = q.eulerAngles.y;
        float gyroscopeHeading = CompassModel.HeadingOf(q * TopEdgeInQ, q * Vector3.forward);
        return heading - yaw - Mathf.DeltaAngle(yaw, gyroscopeHeading);
    }

    /// <summary>The platform marks "no data" with an exact zero vector.</summary>
    public static bool IsZero(Vector3 v) => v.x == 0f && v.y == 0f && v.z == 0f;
}
