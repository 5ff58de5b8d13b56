using Orbeline.Catalogue;
using Orbeline.Geometry;
using Orbeline.I18n;
using Orbeline.Platform.Preferences;
using Orbeline.State;

namespace Orbeline.Screens.Tools;

/// <summary>
/// The offset angle of the user's dish. An offset dish's reflector is a side cut of a larger paraboloid:
/// it looks at the satellite that many degrees above where its face points, so its elevation scale reads
/// the look elevation minus the offset. 0, the default, is a prime-focus dish, whose scale reads the look
/// elevation itself; then the panels show only that.
/// </summary>
public static class DishOffset
{
    /// <summary>The largest offset taken, well above any dish's.</summary>
    public const float Max = 45f;

    /// <summary>The stored offset; 0 when none is stored or the stored value is not one the app would store.</summary>
    public static float Read(IPreferenceStore prefs)
    {
        float offset = prefs.GetFloat(PreferenceKeys.DishOffsetAngle);
        return IsValid(offset) ? offset : 0f;
    }

    public static void Store(IPreferenceStore prefs, float offset) => prefs.SetFloat(PreferenceKeys.DishOffsetAngle, offset);

    /// <summary>A typed offset: empty is 0, a comma is the decimal point, from 0 to <see cref="Max"/>.</summary>
    public static bool TryRead(string text, out float offset)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            offset = 0f;
            return true;
        }
        return NumberText.TryParse(text.Replace(',', '.'), out offset) && IsValid(offset);
    }

    /// <summary>The offset as the input shows it.</summary>
    public static string InputText(float offset) => NumberText.Format(offset);

    /// <summary>
    /// The line that gives the angle to set on the offset dish's own scale, or null for a prime-focus dish.
    /// The sentence has two places, "{offset}" and "{angle}", each filled with an angle in degrees.
    /// </summary>
    public static string? ScaleText(float lookElevation, float offset)
    {
        if (offset == 0f) return null;
        return ParametreScript.getString(StringKeys.EchelleOffset)
            .Replace("{offset}", AngleText.Degrees(offset), StringComparison.Ordinal)
            .Replace("{angle}", AngleText.Degrees(lookElevation - offset), StringComparison.Ordinal);
    }

    private static bool IsValid(float offset) => offset >= 0f && offset <= Max;
}
