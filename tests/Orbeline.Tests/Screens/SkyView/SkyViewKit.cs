using Orbeline.Calibration;
using Orbeline.Engine;
using Orbeline.Geometry;
using Orbeline.Platform.Device;
using Orbeline.Screens.SkyView;
using Orbeline.State;

namespace Orbeline.Tests.Screens.SkyView;

/// <summary>
/// Opens the sky view as the screens before it leave the app: a site, a chosen satellite, favourites, the
/// phone in a pose, where Back leads; and reads what it drew.
/// </summary>
internal static class SkyViewKit
{
    public const double ParisLatitude = 48.85, ParisLongitude = 2.35;
    public const string Astra = "Astra 1KR/1L/1M/1N";
    public const string AstraLabel = Astra + " 19.2 E";

    /// <summary>19.2° East from Paris.</summary>
    public static readonly float Azimuth = SatCalcul.getAzimuth(ParisLatitude, ParisLongitude, 19.2f);
    public static readonly float Elevation = SatCalcul.getElevation(ParisLatitude, ParisLongitude, 19.2f);

    /// <param name="site">The site; (0, 0) is no site. Paris when not given.</param>
    /// <param name="satellite">The chosen satellite as name, longitude and side; Astra at 19.2° East when not given, none when <paramref name="noSatellite"/>.</param>
    /// <param name="pose">Bearing, elevation and screen rotation; pointed at Astra from Paris when not given.</param>
    /// <param name="location">The user allows location and the simulated fix (the site) comes at once.</param>
    /// <param name="device">Runs on the phone's body before the screen opens (a sensor switched off, an offset).</param>
    public static TestApp Open((double latitude, double longitude)? site = null, (string name, float longitude, string side)? satellite = null,
        bool noSatellite = false, string? favourites = null, (float bearing, float elevation, float rotation)? pose = null,
        bool installation = true, int previousLevel = SceneIndex.Main, bool backFromList = false, bool location = false,
        string language = "Fr", Action<VirtualDevice>? device = null, Action<Services, TestApp>? moreServices = null, bool calibrated = true)
    {
        var t = new TestApp(moreServices: moreServices);
        ParametreScript.TryStartUp(t.prefs);
        // The compass calibration over the view is taken as done unless a test asks for it.
        CalibrationStepsScript.isCalibrated = calibrated;
        if (language != ParametreScript.language)
        {
            ParametreScript.language = language;
            ParametreScript.InitLanguage();
        }
        var (latitude, longitude) = site ?? (ParisLatitude, ParisLongitude);
        ParametreScript.centerLocation!.latitude = latitude;
        ParametreScript.centerLocation.longitude = longitude;
        if (!noSatellite)
        {
            var (name, satLongitude, side) = satellite ?? (Astra, 19.2f, "E");
            t.prefs.SetString(PreferenceKeys.SatName, name);
            t.prefs.SetFloat(PreferenceKeys.SatLongitude, satLongitude);
            t.prefs.SetString(PreferenceKeys.SatEW, side);
        }
        if (favourites != null) t.prefs.SetString(PreferenceKeys.Favourites, favourites);
        ParametreScript.isInstallation = installation;
        ParametreScript.previousLevel = previousLevel;
        ParametreScript.isCommingBackFromList = backFromList;

        var body = t.composed.Device;
        if (location)
        {
            body.SimulatedLocation!.SetFix(new Platform.Location.LocationFix((float)latitude, (float)longitude, 5f, 5f));
            body.SetSite(latitude, longitude);
            body.Location.IsEnabledByUser = true;
        }
        var (bearing, elevation, rotation) = pose ?? (Azimuth, Elevation, 0f);
        body.PlacePose(bearing, elevation, rotation);
        device?.Invoke(body);
        t.Open(SceneIndex.SkyView);
        return t;
    }

    public static CInputManager Rig(TestApp t) => t.scene.FindObjectOfType<CInputManager>()!;
    public static RASatDirectionScript Needle(TestApp t) => t.scene.FindObjectOfType<RASatDirectionScript>()!;

    /// <summary>The markers, in the order they are drawn.</summary>
    public static List<GameObject> Markers(TestApp t)
    {
        var found = new List<GameObject>();
        t.scene.FindAllWithTag(RASatScript.MarkerTag, found);
        return found;
    }

    public static TextMesh LabelOf(GameObject marker) => marker.GetComponentInChildren<TextMesh>()!;

    public static bool Shown(TestApp t, string path) => t.driver.Require(path).activeInHierarchy;

    public static string TextOf(TestApp t, string path) => FrameDriver.TextOf(t.driver.Require(path)) ?? "";

    /// <summary>Turns the phone as a hand would, slowly enough that it reads as still, and lets the screen follow.</summary>
    public static void Point(TestApp t, float bearing, float elevation, float rotation = 0f)
    {
        t.composed.Device.PlacePose(bearing, elevation, rotation);
        t.driver.Frames(15);
    }

    /// <summary>The angle in degrees between two directions.</summary>
    public static float AngleBetween(Vector3 a, Vector3 b) => Vector3.Angle(a, b);
}
