using Orbeline.Engine;

namespace Orbeline.Calibration;

/// <summary>
/// The second calibration step's geometry: where the cross stands for the phone's roll A and the
/// normalised gravity's z (B), inside a target picture W wide and H high, and whether that is on target.
/// The cross moves W / 36 sideways per degree that A differs from 270 and H per unit that B differs from
/// −0.45; it is on target within an eighth of the picture's width of its origin.
/// </summary>
public static class CalibrationCross
{
    /// <summary>The roll of the reference attitude: upright in portrait.</summary>
    public const float TargetRoll = 270f;

    /// <summary>The gravity's z of the reference attitude: the screen tipped about 27° toward the sky.</summary>
    public const float TargetGravityZ = -0.45f;

    /// <summary>Seconds on target without a break that end the calibration.</summary>
    public const float HoldSeconds = 3f;

    /// <summary>The cross's offset from its origin, in the units of W and H.</summary>
    public static Vector2 Offset(float roll, float gravityZ, float width, float height) =>
        new((TargetRoll - roll) * (width / 180f) * 5f, (TargetGravityZ - gravityZ) * height);

    /// <summary>Whether an offset is within an eighth of the picture's width (the bound itself is off).</summary>
    public static bool IsOnTarget(Vector2 offset, float width) => offset.magnitude < width * 0.125f;
}
