using Orbeline.Geometry;
using Orbeline.I18n;
using Orbeline.Platform.Preferences;
using Orbeline.State;

namespace Orbeline.Screens.Tools;

/// <summary>
/// Whether the user's dish is fixed (the default) or motorised on a polar mount. A motorised dish is set up
/// once for its site (the mount's elevation and the dish's declination offset) and then turned to each
/// satellite by the motor's angle; the recap gives those three angles for the chosen satellite.
/// </summary>
public static class DishKind
{
    /// <summary>The stored text of a motorised dish; any other (none at all included) is a fixed one.</summary>
    public const string Motorised = "motorised";

    public static bool IsMotorised(IPreferenceStore prefs) => prefs.GetString(PreferenceKeys.DishKind) == Motorised;

    /// <summary>A fixed dish is the default: its choice removes the key rather than storing a second value.</summary>
    public static void Store(IPreferenceStore prefs, bool motorised)
    {
        if (motorised) prefs.SetString(PreferenceKeys.DishKind, Motorised);
        else prefs.DeleteKey(PreferenceKeys.DishKind);
    }

    /// <summary>
    /// The recap's line for a motorised dish: the mount's elevation, the declination offset and the motor
    /// angle with its side, east or west of the meridian. The sentence has three places, "{mount}",
    /// "{offset}" and "{angle}".
    /// </summary>
    public static string MotorLine(double siteLatitude, double siteLongitude, double satLongitude)
    {
        double motor = PolarMount.MotorAngle(siteLatitude, siteLongitude, satLongitude);
        string angle = AngleText.Degrees((float)Math.Abs(motor));
        if (angle != AngleText.Degrees(0f))
            angle += " " + ParametreScript.getString(motor > 0 ? StringKeys.Est : StringKeys.Ouest);
        return ParametreScript.getString(StringKeys.LigneMoteur)
            .Replace("{mount}", AngleText.Degrees((float)PolarMount.MountElevation(siteLatitude)), StringComparison.Ordinal)
            .Replace("{offset}", AngleText.Degrees((float)PolarMount.DeclinationOffset(siteLatitude)), StringComparison.Ordinal)
            .Replace("{angle}", angle, StringComparison.Ordinal);
    }
}
