using Orbeline.Catalogue;
using Orbeline.Platform.Device;
using Orbeline.Platform.Preferences;
using Orbeline.State;

namespace Orbeline.Geometry;

/// <summary>The line from the site to the chosen satellite: where it points, and what hides it.</summary>
/// <param name="Satellite">The satellite's label, as its marker in the sky view shows it.</param>
/// <param name="HiddenBy">The index of the first obstacle that hides it, or −1.</param>
public readonly record struct SightLine(string Satellite, float Azimuth, float Elevation, int HiddenBy)
{
    /// <summary>The satellite is under the horizon: the Earth itself hides it.</summary>
    public bool BelowHorizon => !(Elevation > 0f);

    public bool Clear => !BelowHorizon && HiddenBy < 0;
}

/// <summary>
/// Whether what stands around the phone hides the chosen satellite, for the simulator and the scenarios: the
/// app on a phone cannot know it, the person holding it sees it on the camera's picture.
/// </summary>
public static class LineOfSight
{
    /// <summary>The line to the chosen satellite; false when no satellite is chosen or no site is set.</summary>
    public static bool ToChosenSatellite(IPreferenceStore prefs, Surroundings around, out SightLine sight)
    {
        sight = default;
        if (!TryDirectionOfChosen(prefs, out float azimuth, out float elevation)) return false;
        sight = new SightLine(SatelliteLabel.OfChosen(prefs), azimuth, elevation, around.FirstHiding(azimuth, elevation));
        return true;
    }

    /// <summary>The chosen satellite's azimuth and elevation from the site, without a label: what a frame may ask.</summary>
    public static bool TryDirectionOfChosen(IPreferenceStore prefs, out float azimuth, out float elevation)
    {
        azimuth = elevation = 0f;
        if (!prefs.HasKey(PreferenceKeys.SatName) || !ParametreScript.TryGetTarget(prefs, out var site, out double longitude)) return false;
        azimuth = SatCalcul.getAzimuth(site.latitude, site.longitude, longitude);
        elevation = SatCalcul.getElevation(site.latitude, site.longitude, longitude);
        return true;
    }
}
