using Orbeline.Engine;

namespace Orbeline.Calibration;

/// <summary>
/// The first calibration step's bookkeeping: which quarters of a full turn of the phone about its screen
/// normal have been seen (roll A of the orientation, the phone's pitch X within 60° of level), and how far
/// the two halves of the progress ring are filled. The quarters may come in any order and in either
/// direction; they never reset. The fills only draw the ring; completion needs the four quarters alone.
/// </summary>
public sealed class CalibrationCircle
{
    /// <summary>A pitch this far from level or more (either way) tips the phone out of the test.</summary>
    public const float PitchGate = 60f;

    public bool inter1, inter2, inter3, inter4;

    /// <summary>The right and left halves of the ring, 0 to 1.</summary>
    public float rightFill, leftFill;

    /// <summary>All four quarters have been seen.</summary>
    public bool IsComplete => inter1 && inter2 && inter3 && inter4;

    /// <summary>Whether a pitch lets the frame count: below 60 or above 300, both bounds tipped.</summary>
    public static bool IsLevelEnough(float pitch) => pitch < PitchGate || pitch > 360f - PitchGate;

    /// <summary>One frame at roll <paramref name="roll"/> and pitch <paramref name="pitch"/> (degrees, [0, 360)); false when tipped.</summary>
    public bool Visit(float roll, float pitch)
    {
        if (!IsLevelEnough(pitch)) return false;
        float a = roll;
        // The first range that holds A applies: its bounds are shared with the next one.
        if (a >= 0f && a <= 90f)
        {
            if (a >= 20f) inter1 = true;
            if (rightFill > 0.25f)
            {
                rightFill = 0.5f;
                leftFill = Mathf.Clamp(a / 90f, leftFill, 0.5f);
            }
        }
        else if (a <= 180f)
        {
            if (a <= 160f) inter2 = true;
            if (rightFill >= 0.5f) rightFill = Mathf.Clamp((180f - a) / 90f, rightFill, 1f);
        }
        else if (a <= 270f)
        {
            if (a <= 220f) inter3 = true;
            if (leftFill > 0.25f) leftFill = Mathf.Clamp((360f - a) / 180f, leftFill, 1f);
        }
        else if (a <= 360f)
        {
            if (a >= 320f) inter4 = true;
            rightFill = leftFill > 0f
                ? Mathf.Clamp((a - 270f) / 180f, rightFill, 0.5f)
                : Mathf.Clamp((a - 240f) / 180f, 0.1f, 0.5f);
        }
        return true;
    }
}
