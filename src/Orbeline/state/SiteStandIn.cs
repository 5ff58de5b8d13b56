using Orbeline.Platform.Location;

namespace Orbeline.State;

/// <summary>
/// Where the simulated phone stands while its location has no fix of its own: at the site the user gave
/// the app, as a real phone stands where its dish is. Its magnetic field, its declination and its location
/// service then agree with the angles the screens compute for that site.
/// </summary>
public static class SiteStandIn
{
    /// <summary>The accuracy the service reports for the phone standing at the site, metres: a good fix outdoors.</summary>
    public const float Accuracy = 5f;

    /// <summary>The site of <paramref name="state"/>'s run as a fix, or null while no site is set.</summary>
    public static Func<LocationFix?> Of(AppState state) => () =>
    {
        if (state.centerLocation is not { } site || (site.latitude == 0 && site.longitude == 0)) return null;
        return new LocationFix((float)site.latitude, (float)site.longitude, Accuracy, Accuracy);
    };
}
