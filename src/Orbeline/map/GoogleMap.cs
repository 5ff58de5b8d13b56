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
    public Text? m_GMapsErrorText;

    /// <summary>Shown with the grid that stands in for a missing picture: the north arrow, the scale bar and the sentence's box.</summary>
    public GameObject? m_NoPicture;
    public GameObject? m_NoPictureSentence;
    public Text? m_NoPictureText;

    /// <summary>The caption of a picture kept on disk, and the tile server's attribution.</summary>
    public GameObject? m_CachedCaption;
    public GameObject? m_Attribution;

    /// <summary>The tiles of the current view, over the picture, once a zoom or a drag asks for them.</summary>
    public QuadRenderer? m_TileLayer;

    /// <summary>The grid around the plane, under a static picture or the grid itself; tiles fill that ground themselves.</summary>
    public QuadRenderer? m_Surroundings;

    /// <summary>How many times the plane's side the surrounding grid covers.</summary>
    public const float SurroundingsScale = 3f;

    public string googleMapsKey = "";
    public Vector3 mapsOrigPosition;
    public Vector3 mapScaleOrig;
    public Vector3 mouseOnClickPosition;

    /// <summary>The last picture downloaded, kept for the whole run and shared by every map (see <see cref="KeptPictures"/>).</summary>
    public static Texture2D? mapTexture => AppState.Current.keptPictures.map;

    /// <summary>
    /// The centre <see cref="mapTexture"/> was fetched for (latitude, longitude): the picture is only ever
    /// kept and reused together with it, so a picture never stands for another place.
    /// </summary>
    public static Vector2 mapTextureCentre { get => Kept.centre; set => Kept.centre = value; }

    /// <summary>Where <see cref="mapTexture"/> came from, kept with it.</summary>
    public static MapPictureFacts mapTextureFacts { get => Kept.facts; set => Kept.facts = value; }

    private static KeptMapPictureFacts Kept => AppState.Current.Room<KeptMapPictureFacts>();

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
    private MapSource _source;

    /// <summary>Where this map's pictures come from, settled when the screen starts.</summary>
    public MapSource source => _source;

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
        ChooseSource();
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
        // Without a connection neither touches nor the location follow-up are taken, unless a copy kept
        // on disk is on show: that map works without the network.
        if (!isConnected && !ShowsKeptCopy) return;
        HandleTouch();
        FollowLocation();
    }

    /// <summary>A picture from the disk cache is on show.</summary>
    private bool ShowsKeptCopy => mapTexture != null && mapTextureFacts.FromCache && noPictureReason == null;

    /// <summary>The map source the settings and the language's key give; a tile address that cannot be used turns the pictures off.</summary>
    private void ChooseSource()
    {
        _source = MapSourceSetting.Resolve(_settings.MapSource, googleMapsKey);
        if (_source != MapSource.Tiles) return;
        if (TileUrlTemplate.TryParse(_settings.TileUrl, out var template, out string why))
        {
            _tiles = new TileSource(_web, template, NumberText.Format(ParametreScript.version));
            return;
        }
        Log.Error("GoogleMap: the tile address \"" + LogText.Outside(Platform.Settings.DeploymentSettings.WithoutQuery(_settings.TileUrl)) + "\" cannot be used (" + why + "), no map pictures");
        _source = MapSource.None;
    }

    /// <summary>The information button: the panel once a satellite is chosen, else the help overlay.</summary>
    public void ShowSatInfos() => InfoPanelActions.ShowSatInfos(_prefs ?? Service<IPreferenceStore>(), isSatSelected, satInfosCanvas, m_CanvasHelp);

    public void HideSatInfos() => InfoPanelActions.HideSatInfos(satInfosCanvas);

    public void CloseInternetMsg() => m_CanvasMsgInternet?.SetActive(false);

    public void MessageBoxOK() => messageBox?.SetActive(false);

    private static GoogleMapLocation Site => ParametreScript.centerLocation ??= new GoogleMapLocation(0, 0);

    private static bool IsShown(GameObject? go) => go != null && go.activeSelf;
}
