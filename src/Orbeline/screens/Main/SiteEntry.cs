using Orbeline.Catalogue;
using Orbeline.I18n;

namespace Orbeline.Screens.Main;

/// <summary>What is wrong with a typed coordinate of the site.</summary>
public enum SiteFault { None, Missing, NotANumber, OutOfRange }

/// <summary>
/// Reads the site's typed latitude and longitude: a comma counts as the decimal point, the value is single
/// precision and must lie within ±90 or ±180, the bounds included; and names, for a refused one, the
/// sentence that says why.
/// </summary>
public static class SiteEntry
{
    public const float LatitudeBound = 90f, LongitudeBound = 180f;

    public static SiteFault Check(string text, float bound, out float value)
    {
        value = 0f;
        if (text.Length == 0) return SiteFault.Missing;
        if (!NumberText.TryParse(text.Replace(',', '.'), out value)) return SiteFault.NotANumber;
        return value >= -bound && value <= bound ? SiteFault.None : SiteFault.OutOfRange;
    }

    public static SiteFault CheckLatitude(string text, out float value) => Check(text, LatitudeBound, out value);
    public static SiteFault CheckLongitude(string text, out float value) => Check(text, LongitudeBound, out value);

    /// <summary>The key of the sentence that explains a fault of the latitude or of the longitude; null for none.</summary>
    public static string? ReasonKey(SiteFault fault, bool latitude) => fault switch
    {
        SiteFault.Missing => latitude ? StringKeys.LatitudeManquante : StringKeys.LongitudeSiteManquante,
        SiteFault.NotANumber => latitude ? StringKeys.LatitudeNonNumerique : StringKeys.LongitudeNonNumerique,
        SiteFault.OutOfRange => latitude ? StringKeys.LatitudeHorsBornes : StringKeys.LongitudeHorsBornes,
        _ => null,
    };
}
