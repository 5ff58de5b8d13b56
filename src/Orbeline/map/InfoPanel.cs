using System.Globalization;
using Orbeline.Catalogue;
using Orbeline.Engine;
using Orbeline.Geometry;
using Orbeline.Platform.Preferences;
using Orbeline.State;
using Orbeline.Widgets;

namespace Orbeline.Map;

/// <summary>
/// The information panel: each time it is shown it sums up the site, the chosen satellite and the three
/// pointing angles as they are at that moment; it does not follow later changes while it stays open.
/// </summary>
public sealed class SatInfosScript : Behaviour, ITranslatesFixedTexts
{
    public Text? positionText;
    public Text? infoSatText;
    public Text? elevationText;
    public Text? azumitText;
    public Text? polarisationText;

    // The layout carries the French captions and their keys.
    public override void Awake() => FixedTexts.Translate(this);

    public override void OnEnable()
    {
        var prefs = Service<IPreferenceStore>();
        // Without a satellite the labels keep what they showed last.
        if (!prefs.HasKey(PreferenceKeys.SatLongitude)) return;

        var site = ParametreScript.centerLocation ?? new GoogleMapLocation(0, 0);
        SetText(positionText, site.latitude.ToString("F6", CultureInfo.InvariantCulture) + " , "
            + site.longitude.ToString("F6", CultureInfo.InvariantCulture));
        SetText(infoSatText, prefs.GetString(PreferenceKeys.SatName) + " " + NumberText.Format(prefs.GetFloat(PreferenceKeys.SatLongitude)) + "°" + prefs.GetString(PreferenceKeys.SatEW));

        double satellite = ParametreScript.SignedSatelliteLongitude(prefs);
        SetText(elevationText, AngleText.Degrees(SatCalcul.getElevation(site.latitude, site.longitude, satellite)));
        SetText(azumitText, AngleText.Degrees(SatCalcul.getAzimuth(site.latitude, site.longitude, satellite)));
        SetText(polarisationText, AngleText.Degrees(SatCalcul.getSkew(site.latitude, site.longitude, satellite)));
    }

    private static void SetText(Text? label, string value)
    {
        if (label != null) label.text = value;
    }
}

/// <summary>
/// What the information button and the panel's close control do. The map controller owns these handlers;
/// they live here so that the panel's rules stay in one place.
/// </summary>
public static class InfoPanelActions
{
    
    /// <summary>The count stored once the panel has been opened: the bubble never shows again.</summary>
    public const float PanelOpened = 100f;

    public static readonly Color SelectedColour = new(0f, 1f, 0f, 1f);
    public static readonly Color UnselectedColour = new(1f, 1f, 1f, 1f);

    /// <summary>With a satellite, opens the panel and retires the bubble; without one, toggles the help overlay.</summary>
    public static void ShowSatInfos(IPreferenceStore prefs, bool isSatSelected, GameObject? satInfosCanvas, GameObject? canvasHelp)
    {
        if (isSatSelected)
        {
            satInfosCanvas?.SetActive(true);
            prefs.SetFloat(PreferenceKeys.InfoBubbleCount, PanelOpened);
        }
        else
        {
            canvasHelp?.SetActive(!canvasHelp.activeSelf);
        }
    }

    public static void HideSatInfos(GameObject? satInfosCanvas) => satInfosCanvas?.SetActive(false);

    /// <summary>Green once a satellite is chosen, white before; only the normal colour of the set changes.</summary>
    public static void ColourButton(Button? button, bool isSatSelected)
    {
        if (button == null) return;
        ColorBlock colours = button.colors;
        colours.normalColor = isSatSelected ? SelectedColour : UnselectedColour;
        button.colors = colours;
    }
}
