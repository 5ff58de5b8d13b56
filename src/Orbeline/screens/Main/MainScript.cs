using Orbeline.Catalogue;
using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.Platform.Device;
using Orbeline.Platform.Location;
using Orbeline.Platform.Preferences;
using Orbeline.Screens.Tools;
using Orbeline.State;
using Orbeline.Widgets;

namespace Orbeline.Screens.Main;

/// <summary>
/// The main screen's controller: it sets the screen's texts in the current language, shows the help of
/// first runs, keeps the screen on, starts the version check once per process, decides where the three
/// navigation buttons lead and takes typed coordinates.
/// </summary>
public sealed partial class MainScript : Behaviour, ITranslatesFixedTexts
{
    public const string SatInfoTextName = "SatInfoText";

    public GameObject? m_CanvasHelp;
    public GameObject? m_SatChooseHelp;
    public GameObject? m_CommentNext;
    public Text? m_TitleText;
    public Text? m_SubTitleText;
    public Text? m_InstallationText;
    public Text? m_OutilsText;
    public Text? m_SatellitesText;
    public Text? m_CommentSat;
    public Text? m_CommentMarker;
    public Text? m_CommentGPS;
    public Text? m_CommentLanguage;
    public Text? m_CommentChooseSat;
    public Text? m_AfficherReglage;
    public Text? m_MessageGPS;
    public Text? m_CommentNextText;
    public GameObject? m_CanvasMsgVersion;
    public Text? m_VersionMessageText;
    public Text? m_VersionText;
    public Text? m_versionTextLater;
    public Text? m_InternetText;
    public Text? m_GMapsErrorText;
    public GameObject? m_EnterLatLongMsg;
    public Text? m_EnterLatLongMsgTxt;
    public Text? m_EnterLatLongMsgCancelTxt;
    public InputField? m_LatitudeIn;
    public InputField? m_LongitudeIn;

    /// <summary>Why the typed site was refused, under the inputs; empty while nothing is refused.</summary>
    public Text? m_EnterLatLongError;

    /// <summary>The entry panel was opened by the satellite button: a good entry goes on to the list.</summary>
    public bool showSatList;

    /// <summary>Asks the map on "MapsPlan" to fetch its picture for the site again; set by the layout.</summary>
    public Action? refreshMap;

    private IPreferenceStore Prefs => Service<IPreferenceStore>();

    // The layout carries the French texts and their keys.
    public override void Awake() => FixedTexts.Translate(this);

    public override void Start()
    {
        if (ParametreScript.showVersionMsg)
        {
            StartCoroutine(CheckVersion());
            ParametreScript.showVersionMsg = false;
        }
        Service<IAppFacts>().KeepScreenOn = true;
        if (!ParametreScript.isListSceneVisited) m_CanvasHelp?.SetActive(true);
        SetSatInfos();
    }

    public override void Update()
    {
        if (input.backKeyDown) ToolsBtnDown();
    }

    public override void OnApplicationQuit()
    {
        ParametreScript.ForgetChosenSatellite(Prefs);
        Service<ILocationService>().Stop();
    }

    /// <summary>Names the chosen satellite on the satellite line; without one the line stays as laid out.</summary>
    public void SetSatInfos()
    {
        var label = scene.Find(SatInfoTextName)?.GetComponent<Text>();
        var prefs = Prefs;
        if (label == null || !prefs.HasKey(PreferenceKeys.SatName)) return;
        label.text = "  " + prefs.GetString(PreferenceKeys.SatName) + "  " + NumberText.Format(prefs.GetFloat(PreferenceKeys.SatLongitude)) + " " + prefs.GetString(PreferenceKeys.SatEW);
    }

    /// <summary>Tools button and back key: the tools open only once a satellite was chosen and an installation begun.</summary>
    public void ToolsBtnDown()
    {
        HideHelp();
        if (ParametreScript.isListSceneVisited && (Prefs.HasKey(PreferenceKeys.SatName) || ParametreScript.isRASceneVisited))
        {
            if (ParametreScript.isRASceneVisited)
            {
                ParametreScript.isInstallation = false;
                // A tool code left by a change of screen that was overtaken (a back key during a fade) must
                // not open that tool: this way leads to the hub.
                ParametreScript.toolToLoad = ToolCode.Hub;
                scenes.LoadScene(SceneIndex.Tools);
            }
            else
            {
                m_CommentNext?.SetActive(true);
            }
            return;
        }
        m_SatChooseHelp?.SetActive(true);
    }

    /// <summary>Satellite button: the list, or first the coordinates when no site is set.</summary>
    public void SelectSatScene()
    {
        if (ParametreScript.IsSiteSet)
        {
            ParametreScript.isChoosingOneSatScene = true;
            FadeTo(SceneIndex.SatelliteList);
            return;
        }
        showSatList = true;
        m_EnterLatLongMsg?.SetActive(true);
    }

    public void StartInstallation()
    {
        HideHelp();
        var prefs = Prefs;
        if (!prefs.HasKey(PreferenceKeys.SatName))
        {
            m_SatChooseHelp?.SetActive(true);
            return;
        }
        if (!ParametreScript.isRASceneVisited)
        {
            prefs.SetInt(PreferenceKeys.IsRASceneVisited, 0);
            ParametreScript.isRASceneVisited = true;
        }
        ParametreScript.previousLevel = scene.buildIndex;
        ParametreScript.isInstallation = true;
        FadeTo(SceneIndex.SkyFinderInstruction);
    }

    public void ShowEnterLatLongMsg()
    {
        showSatList = false;
        m_EnterLatLongMsg?.SetActive(true);
    }

    public void CloseEnterLatLongMsg()
    {
        showSatList = false;
        m_EnterLatLongMsg?.SetActive(false);
    }

    /// <summary>
    /// Confirm button of the entry panel: a typed site freezes the site against the GPS. A refused
    /// coordinate is tinted, and the line under the inputs says why (the latitude's reason first).
    /// </summary>
    public void EnterLatLong()
    {
        string latitudeText = m_LatitudeIn?.text ?? "";
        string longitudeText = m_LongitudeIn?.text ?? "";
        var latitudeFault = SiteEntry.CheckLatitude(latitudeText, out float latitude);
        var longitudeFault = SiteEntry.CheckLongitude(longitudeText, out float longitude);
        // An empty latitude is said alone, before anything is said of the longitude; an empty longitude
        // alone too; two coordinates typed are both checked.
        if (latitudeFault == SiteFault.Missing) longitudeFault = SiteFault.None;
        else if (longitudeFault == SiteFault.Missing) latitudeFault = SiteFault.None;
        ShowSiteFaults(latitudeFault, longitudeFault);
        if (latitudeFault != SiteFault.None || longitudeFault != SiteFault.None) return;

        ParametreScript.isUserCorrection = true;
        ParametreScript.centerLocation ??= new GoogleMapLocation(0, 0);
        ParametreScript.centerLocation.latitude = latitude;
        ParametreScript.centerLocation.longitude = longitude;
        m_EnterLatLongMsg?.SetActive(false);
        if (showSatList)
        {
            ParametreScript.isChoosingOneSatScene = true;
            FadeTo(SceneIndex.SatelliteList);
        }
        // The map follows the new site even while the fade to the list has begun.
        refreshMap?.Invoke();
    }

    /// <summary>The latitude input's text changed: a refused latitude that now reads loses its tint.</summary>
    public void LatitudeTyped(string text)
    {
        if (_latitudeFault != SiteFault.None && SiteEntry.CheckLatitude(text, out _) == SiteFault.None)
            ShowSiteFaults(SiteFault.None, _longitudeFault);
    }

    /// <summary>The longitude input's text changed: a refused longitude that now reads loses its tint.</summary>
    public void LongitudeTyped(string text)
    {
        if (_longitudeFault != SiteFault.None && SiteEntry.CheckLongitude(text, out _) == SiteFault.None)
            ShowSiteFaults(_latitudeFault, SiteFault.None);
    }

    private SiteFault _latitudeFault, _longitudeFault;

    /// <summary>Tints the refused inputs and says why under them: the latitude's reason, else the longitude's, else nothing.</summary>
    private void ShowSiteFaults(SiteFault latitude, SiteFault longitude)
    {
        _latitudeFault = latitude;
        _longitudeFault = longitude;
        Mark(m_LatitudeIn, latitude != SiteFault.None);
        Mark(m_LongitudeIn, longitude != SiteFault.None);
        if (m_EnterLatLongError == null) return;
        string? key = SiteEntry.ReasonKey(latitude, latitude: true) ?? SiteEntry.ReasonKey(longitude, latitude: false);
        m_EnterLatLongError.text = key == null ? "" : ParametreScript.getString(key);
    }

    private void HideHelp()
    {
        if (m_CanvasHelp != null && m_CanvasHelp.activeSelf) m_CanvasHelp.SetActive(false);
    }

    private void FadeTo(int level) => SceneFadeInOut2.FadeTo(scene, level);

    private static void Mark(InputField? field, bool refused)
    {
        if (field == null) return;
        if (refused) InputMark.Set(field);
        else InputMark.Clear(field);
    }
}
