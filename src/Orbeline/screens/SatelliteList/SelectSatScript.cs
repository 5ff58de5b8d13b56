using System.Globalization;
using Orbeline.Catalogue;
using Orbeline.Engine;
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

    /// <summary>The button that offers to take an added satellite out of the list; hidden on the others.</summary>
    public Button? m_RemoveBtn;

    /// <summary>The caption, which leaves room at its right end for the remove button when that shows.</summary>
    public Text? m_Caption;

    /// <summary>Reference pixels kept free at the caption's right end for the remove button.</summary>
    public const float RemoveButtonRoom = 150f;

    public override void Start()
    {
        var label = m_Caption ?? GetComponentInChildren<Text>();
        if (label != null) label.text = Caption(satLongitude, satEW, satName);
    }

    /// <summary>Shows the remove button (an added satellite) and keeps the caption clear of it.</summary>
    public void ShowRemoveButton()
    {
        if (m_RemoveBtn == null) return;
        m_RemoveBtn.gameObject.SetActive(true);
        if (m_Caption?.rectTransform is { } caption) caption.offsetMax = new Vector2(-RemoveButtonRoom, caption.offsetMax.y);
    }

    /// <summary>The remove button: the list asks whether to take this satellite out.</summary>
    public void RemoveSatPressed() => scene.FindObjectOfType<LoadSatListScript>()?.AskToRemove(this);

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
