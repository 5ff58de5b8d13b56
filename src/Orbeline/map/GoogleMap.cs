using Orbeline.Catalogue;
using Orbeline.Engine;
using Orbeline.Platform.Device;
using Orbeline.Platform.Location;
using Orbeline.Platform.Preferences;
using Orbeline.Platform.Settings;
using Orbeline.Platform.Web;
using Orbeline.State;

namespace Orbeline.Map;

/// <summary>
/// The map of the main screen, on the plane "MapsPlan" that <see cref="mapCamera"/> looks at: it fetches a
/// static map picture centred on the site, lets the user pan and zoom it, points a line toward the chosen
/// satellite and follows the phone's position. The concerns live in partial files: refresh and probe,
/// touch and zoom, location.
/// </summary>
public sealed partial class GoogleMap : Behaviour
{
    public enum MapType { RoadMap = 0, Satellite = 1, Terrain = 2, Hybrid = 3 }

    /// <summary>The name the main screen finds the plane by.</summary>
    public const string PlaneName = "MapsPlan";

    public Camera? mapCamera;
    public GameObject? messageBox;
    public GameObject? m_CanvasHelp;
    public GameObject? m_CommentSatInfoHelp;
    public GameObject? m_CanvasMsgInternet;
    public GameObject? m_line;
    public Image? m_GpsIcon;
    public GameObject? m_Marker;
    public bool loadOnStart = true;
    public MapType mapType = MapType.RoadMap;
    public int size = 640;
    public bool doubleResolution;
    public Button? satInfoBtn;
    public GameObject? satInfosCanvas;
    public GameObject? m_EnterLatLongMsg;
    public GameObject? m_PanelGpsTxt;
    public Text? m_LatLonTxt;
    public GameObject? m_GMapsError;
    public string googleMapsKey = "";
    public Vector3 mapsOrigPosition;
    public Vector3 mapScaleOrig;
    public Vector3 mouseOnClickPosition;

    /// <summary>The last picture downloaded, kept for the whole run and shared by every map.</summary>
    public static Texture2D? mapTexture { get => AppState.Current.mapTexture; set => AppState.Current.mapTexture = value; }

    /// <summary>
    /// The centre <see cref="mapTexture"/> was fetched for (latitude, longitude): the picture is only ever
    /// kept and reused together with it, so a picture never stands for another place.
    /// </summary>
    public static Vector2 mapTextureCentre { get => AppState.Current.mapTextureCentre; set => AppState.Current.mapTextureCentre = value; }

    public bool isSatSelected;
    public bool isConnected;
    public int tentativeRefresh;
    public Vector2 lastCenterPosition;
    public bool isMoving;
    public bool gpsAnimation;
    public float gpsAccuracy = 1000f;

    /// <summary>The picture's surface and the touch target; found on this object when the layout leaves them unset.</summary>
    public QuadRenderer? planeRenderer;
    public PlaneCollider? planeCollider;

    private IMapSettings _settings = null!;
    private IWebClient _web = null!;
    private IPreferenceStore _prefs = null!;
    private ILocationService _location = null!;
    private IAppFacts _facts = null!;

    public override void Start()
    {
        _settings = new DeploymentMapSettings(Service<DeploymentSettings>());
        _web = Service<IWebClient>();
        _prefs = Service<IPreferenceStore>();
        _location = Service<ILocationService>();
        _facts = Service<IAppFacts>();
        planeRenderer ??= gameObject.GetComponent<QuadRenderer>();
        planeCollider ??= gameObject.GetComponent<PlaneCollider>();

        Log.Debug(" Start GoogleMap in " + _facts.PlatformName);
        googleMapsKey = StaticMapQuery.KeyFor(ParametreScript.language, _settings);
        StartCoroutine(CheckConnection());
        mapsOrigPosition = transform.position;
        mapScaleOrig = transform.localScale;
        isSatSelected = _prefs.HasKey(PreferenceKeys.SatLongitude);
        InfoPanelActions.ColourButton(satInfoBtn, isSatSelected);
        var site = Site;
        lastCenterPosition = new Vector2((float)site.latitude, (float)site.longitude);
        StartCoroutine(StartGPS());
        if (loadOnStart) Refresh();
    }

    public override void Update()
    {
        // Without a connection neither touches nor the location follow-up are taken.
        if (!isConnected) return;
        HandleTouch();
        FollowLocation();
    }

    /// <summary>The information button: the panel once a satellite is chosen, else the help overlay.</summary>
    public void ShowSatInfos() => InfoPanelActions.ShowSatInfos(_prefs ?? Service<IPreferenceStore>(), isSatSelected, satInfosCanvas, m_CanvasHelp);

    public void HideSatInfos() => InfoPanelActions.HideSatInfos(satInfosCanvas);

    public void CloseInternetMsg() => m_CanvasMsgInternet?.SetActive(false);

    public void MessageBoxOK() => messageBox?.SetActive(false);

    private static GoogleMapLocation Site => ParametreScript.centerLocation ??= new GoogleMapLocation(0, 0);

    private static bool IsShown(GameObject? go) => go != null && go.activeSelf;
}
