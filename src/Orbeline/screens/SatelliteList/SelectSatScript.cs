using System.Globalization;
using Orbeline.Catalogue;
using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.Geometry;
using Orbeline.Platform.Preferences;
using Orbeline.State;

namespace Orbeline.Screens.SatelliteList;

/// <summary>
/// One satellite button of the list screen: it shows the satellite, and a tap either chooses it for the
/// installation or toggles its favourite mark.
/// </summary>
public sealed class SelectSatScript : Behaviour
{
    public string satName = "";

    /// <summary>Unsigned orbital longitude in degrees.</summary>
    public float satLongitude;

    /// <summary>"E" or "W".</summary>
    public string satEW = "";

    public override void Start()
    {
        var label = GetComponentInChildren<Text>();
        if (label != null) label.text = Caption(satLongitude, satEW, satName);
    }

    /// <summary>Longitude with one decimal, one space, the side, three spaces, the name: "19.2 E   Astra".</summary>
    public static string Caption(float longitude, string side, string name) =>
        longitude.ToString("F1", CultureInfo.InvariantCulture) + " " + side + "   " + name;

    public void SelectSat()
    {
        if (ParametreScript.isChoosingOneSatScene) Choose();
        else
        {
            var button = GetComponent<Button>();
            if (button != null) ButtonMark.Toggle(button);
        }
    }

    /// <summary>Stores the satellite as the chosen one and goes straight back to the main screen.</summary>
    private void Choose()
    {
        var list = scene.FindObjectOfType<LoadSatListScript>();
        var site = ParametreScript.centerLocation;
        if (site != null
            && SatCalcul.getElevation(site.latitude, site.longitude, SatelliteLongitude.Signed(satLongitude, satEW)) < 0f)
        {
            list?.m_messageBoxGO?.SetActive(true);
            return;
        }

        var prefs = Service<IPreferenceStore>();
        prefs.SetString(PreferenceKeys.SatName, satName);
        prefs.SetFloat(PreferenceKeys.SatLongitude, satLongitude);
        prefs.SetString(PreferenceKeys.SatEW, satEW);
        if (!ParametreScript.isListSceneVisited)
        {
            ParametreScript.isListSceneVisited = true;
            prefs.SetInt(PreferenceKeys.IsListSceneVisited, 0);
        }
        list?.FavorisDefaukltList();
        scenes.LoadScene(SceneIndex.Main);
    }
}
