using System.Globalization;
using Orbeline.Catalogue;
using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.Geometry;
using Orbeline.Platform.Device;
using Orbeline.Platform.Location;
using Orbeline.Platform.Preferences;
using Orbeline.Screens.Tools;
using Orbeline.State;
using Orbeline.Widgets;

namespace Orbeline.Screens.SkyView;

/// <summary>
/// The sky view's controller: the chosen satellite (in yellow) and the favourites stand as labels in the sky
/// at their azimuth and elevation, 100 units from the camera, over the camera's picture. From here the user
/// changes the favourites on the list, goes on to the plumb line, or goes back to where the view was opened
/// from; in landscape a message blinks asking for the phone upright.
/// </summary>
public sealed class RASatScript : Behaviour, ITranslatesFixedTexts
{
    /// <summary>The tag of every satellite marker, by which the needle finds the chosen one.</summary>
    public const string MarkerTag = "RASatPrefab";

    /// <summary>Distance of the markers from the camera, in world units.</summary>
    public const float MarkerDistance = 100f;

    private const float DegreesToRadians = 0.017453292f;

    /// <summary>The chosen satellite's colour.</summary>
    public static readonly Color ChosenColor = Color.From255(255, 235, 4);

    public Template? m_SatellitePrefab;
    public GameObject? m_NextBtn;
    public GameObject? m_TitleBarProgression;
    public GameObject? m_BackGroundGO;
    public GameObject? m_TurnPhone;

    /// <summary>The packaged catalogue, which this screen holds and never reads.</summary>
    public string m_SatellitesFile = "";

    /// <summary>The phone is turned to landscape (set every frame).</summary>
    public bool showOrientationMsg;

    /// <summary>Where the markers are made (a root at the world's origin, unrotated).</summary>
    public Transform? m_Markers;

    private IPreferenceStore _prefs = null!;
    private IDeviceOrientation _orientation = null!;
    private WebcamTextureScript? _webcam;

    public override void Awake()
    {
        _prefs = Service<IPreferenceStore>();
        _orientation = Service<IDeviceOrientation>();
        _webcam = m_BackGroundGO?.GetComponent<WebcamTextureScript>();
        FixedTexts.Translate(this);
    }

    public override void OnEnable()
    {
        m_NextBtn?.SetActive(ParametreScript.isInstallation);
        m_TitleBarProgression?.SetActive(ParametreScript.isInstallation);
    }

    public override void Start()
    {
        // Without a gyroscope nothing is drawn: the alert says why.
        if (Service<IGyroscope>().IsPresent) LoadSatellittes();
    }

    public override void Update()
    {
        if (input.backKeyDown) Back();
        var orientation = _orientation.Orientation;
        showOrientationMsg = orientation is DeviceOrientation.LandscapeLeft or DeviceOrientation.LandscapeRight;
        if (m_TurnPhone == null) return;
        // In landscape the message blinks, on in the even seconds since the screen loaded.
        if (showOrientationMsg) m_TurnPhone.SetActive((int)time.timeSinceLevelLoad % 2 == 0);
        else if (m_TurnPhone.activeSelf) m_TurnPhone.SetActive(false);
    }

    /// <summary>The chosen satellite first, in yellow, then every favourite but the chosen one's own record.</summary>
    public void LoadSatellittes()
    {
        string key = "";
        GameObject? chosen = null;
        var made = new List<GameObject>();
        var names = new List<string>();
        if (_prefs.HasKey(PreferenceKeys.SatName))
        {
            string name = _prefs.GetString(PreferenceKeys.SatName);
            string longitude = NumberText.Format(_prefs.GetFloat(PreferenceKeys.SatLongitude));
            string side = _prefs.GetString(PreferenceKeys.SatEW);
            key = name + RecordList.FieldSeparator + longitude + RecordList.FieldSeparator + side;
            string label = SatelliteLabel.Of(name, longitude, side);
            chosen = ShowSatellite(label, (float)ParametreScript.SignedSatelliteLongitude(_prefs), true);
            Keep(chosen, label);
        }
        if (_prefs.HasKey(PreferenceKeys.Favourites))
        {
            // The chosen satellite's piece, compared as stored, is skipped: it is drawn once, in yellow.
            foreach (var record in RecordList.ReadRecords(_prefs.GetString(PreferenceKeys.Favourites), skippedPiece: key))
                Keep(ShowSatellite(record.label, (float)record.satellite.signedLongitude, false), record.label);
        }
        // The chosen satellite's name keeps the first row above its ring; the others find rows around it.
        MarkerRows.Arrange(made, names, firstKeepsItsRow: chosen != null);
        // The arc's longitudes give way to the names.
        scene.FindObjectOfType<GeoArcScript>()?.LeaveOutLabelsUnder(made);
        // Made first, drawn last: the favourites' names never cover the chosen one's.
        chosen?.transform.SetAsLastSibling();

        void Keep(GameObject? marker, string name)
        {
            if (marker == null) return;
            made.Add(marker);
            names.Add(name);
        }
    }

    /// <summary>
    /// Makes one marker at the satellite's place in the sky seen from the site, its name facing the camera;
    /// nothing when no site is set (the site at 0, 0 is none: every marker would stand due east of it).
    /// </summary>
    public GameObject? ShowSatellite(string name, float lng, bool selected)
    {
        if (!ParametreScript.IsSiteSet || m_SatellitePrefab == null) return null;
        var marker = Instantiate(m_SatellitePrefab, m_Markers);
        var site = ParametreScript.centerLocation!;
        float az = SatCalcul.getAzimuth(site.latitude, site.longitude, lng);
        float el = SatCalcul.getElevation(site.latitude, site.longitude, lng);
        SatelliteMarker.Dress(marker, name, selected ? ChosenColor : null);
        Place(marker.transform, az, el);
        return marker;
    }

    /// <summary>
    /// Puts a marker at azimuth <paramref name="az"/> and elevation <paramref name="el"/> (degrees) and turns
    /// it to Euler (p − el, az, r), p and r being the pitch and roll it has as made: its forward axis then lies
    /// along its line of sight from the camera.
    /// </summary>
    public static void Place(Transform marker, float az, float el)
    {
        marker.position = PositionOf(az, el);
        Vector3 made = marker.eulerAngles;
        marker.rotation = Quaternion.Euler(made.x - el, az, made.z);
    }

    /// <summary>(100 cos el sin az, 100 sin el, 100 cos el cos az): north along +z, east along +x, up along +y.</summary>
    public static Vector3 PositionOf(float az, float el)
    {
        float a = az * DegreesToRadians, e = el * DegreesToRadians;
        return new Vector3(MarkerDistance * MathF.Cos(e) * MathF.Sin(a), MarkerDistance * MathF.Sin(e), MarkerDistance * MathF.Cos(e) * MathF.Cos(a));
    }

    /// <summary>The list in multi-select mode, to choose the favourites; its return comes back here without the alerts.</summary>
    public void ChooseSat()
    {
        ParametreScript.isChoosingOneSatScene = false;
        ParametreScript.isCommingBackFromList = true;
        StopCamera();
        SceneFadeInOut2.FadeTo(scene, SceneIndex.SatelliteList);
    }

    /// <summary>On to the plumb line.</summary>
    public void Next()
    {
        ParametreScript.isCommingBackFromList = false;
        StopCamera();
        ToolsScreen.FadeTo(scene, ToolCode.PlumbLine);
    }

    /// <summary>Button and back key: the screen the sky view was opened from.</summary>
    public void Back()
    {
        ParametreScript.isCommingBackFromList = false;
        StopCamera();
        Log.Debug("ParametreScript.previousLevel=" + ParametreScript.previousLevel.ToString(CultureInfo.InvariantCulture));
        SceneFadeInOut2.FadeTo(scene, ParametreScript.previousLevel);
    }

    /// <summary>A chosen satellite lasts one run; the location service stops with the app.</summary>
    public override void OnApplicationQuit()
    {
        ParametreScript.ForgetChosenSatellite(_prefs);
        Service<ILocationService>().Stop();
    }

    private void StopCamera()
    {
        if (_webcam != null) _webcam.StopCamera();
    }
}
