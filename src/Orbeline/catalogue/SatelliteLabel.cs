using Orbeline.Platform.Preferences;
using Orbeline.State;

namespace Orbeline.Catalogue;

/// <summary>
/// A satellite's label in the sky view: its name, its longitude and its side, joined by single spaces. The
/// needle recognises the chosen satellite's marker by it, so both are written here from the stored choice.
/// </summary>
public static class SatelliteLabel
{
    public static string Of(string name, string longitudeText, string side) => name + " " + longitudeText + " " + side;

    /// <summary>The chosen satellite's label, its longitude in the general numeric form.</summary>
    public static string OfChosen(IPreferenceStore prefs) =>
        Of(prefs.GetString(PreferenceKeys.SatName), NumberText.Format(prefs.GetFloat(PreferenceKeys.SatLongitude)), prefs.GetString(PreferenceKeys.SatEW));
}
