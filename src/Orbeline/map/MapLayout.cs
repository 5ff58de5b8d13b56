using Orbeline.Engine;
using Orbeline.I18n;
using Orbeline.Widgets;

namespace Orbeline.Map;

/// <summary>What the main screen lends the map: where it is seen and the widgets of the screen it acts on.</summary>
public sealed class MapLayoutParts
{
    /// <summary>The map's area on the screen, as fractions of the screen (y up).</summary>
    public required Anchors MapArea { get; init; }

    /// <summary>The information button; the map binds its press to <see cref="GoogleMap.ShowSatInfos"/>.</summary>
    public Button? SatInfoBtn { get; init; }

    /// <summary>The information panel's close button; the map binds its press to <see cref="GoogleMap.HideSatInfos"/>.</summary>
    public Button? HideSatInfosBtn { get; init; }

    public GameObject? SatInfosCanvas { get; init; }
    public GameObject? CanvasHelp { get; init; }
    public GameObject? EnterLatLongMsg { get; init; }

    /// <summary>The bubble beside the information button; any touch on the map hides it.</summary>
    public GameObject? CommentSatInfoHelp { get; init; }
}

/// <summary>The map's objects as built into the main screen, for the screen to bind and localise.</summary>
public sealed record MapWidgets(
    GoogleMap Map,
    Camera MapCamera,
    GameObject Marker,
    GameObject Line,
    Button LocateMe,
    Image GpsIcon,
    Button ZoomInBtn,
    Button ZoomOutBtn,
    GameObject PanelGpsTxt,
    Text LatLonTxt,
    GameObject GMapsError,
    Text GMapsErrorText,
    GameObject CanvasMsgInternet,
    Text InternetText,
    GameObject MessageBox,
    Text MessageGpsText);

/// <summary>
/// Builds the map into the main screen: the plane "MapsPlan" with its picture, collider and controller,
/// the marker and the direction line riding on it, the map's own camera drawing into the map area, and
/// the widgets over the map (locate-me, zoom, the coordinates strip) and the map's message panels.
/// </summary>
public static class MapLayout
{
    /// <summary>Side of the plane in world units at the starting zoom.</summary>
    public const float PlaneSide = 10f;

    private const float CameraDistance = 10f;

    private static readonly Color LineColour = Color.From255(230, 40, 40);

    public static MapWidgets Build(Scene scene, Transform canvas, MapLayoutParts parts)
    {
        // The plane lies in its local x/z plane; turned to face the camera, local +z is north (up).
        var plane = scene.Create(GoogleMap.PlaneName);
        plane.transform.localRotation = Quaternion.Euler(-90f, 0f, 0f);
        var surface = plane.AddComponent<QuadRenderer>();
        surface.horizontal = true;
        surface.size = new Vector2(PlaneSide, PlaneSide);
        // Until a picture arrives the camera's background shows, not a blank white sheet under white buttons.
        surface.enabled = false;
        var collider = plane.AddComponent<PlaneCollider>();
        collider.size = new Vector2(PlaneSide, PlaneSide);

        // Marker and line follow the plane's pan and zoom; this node turns back to the camera's frame.
        var overlay = new GameObject("MapOverlay");
        overlay.transform.SetParent(plane.transform);
        overlay.transform.localRotation = Quaternion.Euler(90f, 0f, 0f);

        var marker = new GameObject("m_Marker");
        marker.transform.SetParent(overlay.transform);
        marker.transform.localPosition = new Vector3(0f, 0f, -0.05f);
        var markerQuad = marker.AddComponent<QuadRenderer>();
        markerQuad.texture = MapPictures.Marker;
        markerQuad.size = new Vector2(0.7f, 0.7f);
        marker.SetActive(false);

        var line = new GameObject("m_line");
        line.transform.SetParent(overlay.transform);
        line.transform.localPosition = new Vector3(0f, 0f, -0.02f);
        var stroke = line.AddComponent<LineRenderer>();
        stroke.useWorldSpace = false;
        stroke.width = 0.08f;
        stroke.color = LineColour;
        stroke.SetPosition(0, Vector3.zero);
        stroke.SetPosition(1, new Vector3(0f, PlaneSide * 0.45f, 0f));
        line.SetActive(false);

        var cameraObject = scene.Create("mapCamera");
        cameraObject.transform.position = plane.transform.position + new Vector3(0f, 0f, -CameraDistance);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        // The picture fills the map area's height.
        camera.orthographicSize = PlaneSide * 0.5f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 100f;
        camera.backgroundColor = new Color(0.86f, 0.89f, 0.86f, 1f);
        var area = parts.MapArea;
        camera.viewport = new Rect(area.MinX, area.MinY, area.MaxX - area.MinX, area.MaxY - area.MinY);

        // Widgets over the map. The locate-me button sits in the left fifth above 60 % of the height,
        // where a touch does not start a drag.
        var controls = Ui.Node(canvas, "MapControls", area);
        var locateMe = Ui.Button(controls.transform, "GeolocaliseMe", new Anchors(0, 1, 0, 1, 30, -440, 180, -290), "", null, Color.white);
        locateMe.GetComponent<Image>()!.cornerRadius = 75f;
        var gpsIcon = Ui.Picture(locateMe.transform, "m_GpsIcon", Anchors.Fill(22), MapPictures.LocateMe);
        var zoomIn = Ui.Button(controls.transform, "ZoomIn", new Anchors(1, 0, 1, 0, -170, 270, -30, 410), "+", null, Color.white, Palette.Ink, 80f);
        var zoomOut = Ui.Button(controls.transform, "ZoomOut", new Anchors(1, 0, 1, 0, -170, 110, -30, 250), "−", null, Color.white, Palette.Ink, 80f);
        var gpsStrip = Ui.Panel(controls.transform, "m_PanelGpsTxt", new Anchors(0, 0, 1, 0, 0, 0, 0, 80), new Color(1f, 1f, 1f, 0.8f), blocksTouches: false);
        var latLon = Ui.Label(gpsStrip.transform, "m_LatLonTxt", Anchors.Fill(8), "", 38f, TextAnchor.MiddleCenter, Palette.Ink);
        gpsStrip.gameObject.SetActive(false);

        // The service error stays until a download succeeds, so it only covers the map, and takes no touches.
        var errorBanner = Ui.Panel(controls.transform, "m_GMapsError", new Anchors(0, 0.4f, 1, 0.6f, 40, 0, -40, 0), new Color(1f, 1f, 1f, 0.92f), blocksTouches: false);
        errorBanner.cornerRadius = 24f;
        var errorText = Ui.Label(errorBanner.transform, "Message", Anchors.Fill(16), "Le service de cartes a refusé la demande : la carte ne peut pas être affichée.", 40f, key: StringKeys.Leservicedecartes);
        errorText.raycastTarget = false;
        var error = errorBanner.gameObject;
        error.SetActive(false);
        var internet = Message(canvas, "m_CanvasMsgInternet", "Pas de connexion Internet : la carte ne peut pas être affichée.", StringKeys.InternetAlert, "CloseInternetMsg", Palette.Secondary, out var internetText, out var internetClose);
        internetText.gameObject.name = "m_InternetText";
        var askLocation = Message(canvas, "messageBox", "Activez le service de localisation de votre téléphone pour trouver votre position.", StringKeys.ActivezServicedelocalisation, "MessageBoxOK", Palette.Secondary, out var gpsText, out var askClose);
        gpsText.gameObject.name = "m_MessageGPS";

        var map = plane.AddComponent<GoogleMap>();
        map.mapCamera = camera;
        map.planeRenderer = surface;
        map.planeCollider = collider;
        map.m_Marker = marker;
        map.m_line = line;
        map.m_GpsIcon = gpsIcon;
        map.m_PanelGpsTxt = gpsStrip.gameObject;
        map.m_LatLonTxt = latLon;
        map.m_GMapsError = error;
        map.m_CanvasMsgInternet = internet;
        map.messageBox = askLocation;
        map.satInfoBtn = parts.SatInfoBtn;
        map.satInfosCanvas = parts.SatInfosCanvas;
        map.m_CanvasHelp = parts.CanvasHelp;
        map.m_EnterLatLongMsg = parts.EnterLatLongMsg;
        map.m_CommentSatInfoHelp = parts.CommentSatInfoHelp;

        locateMe.onClick.AddListener(map.GeolocaliseMe);
        zoomIn.onClick.AddListener(map.ZoomIn);
        zoomOut.onClick.AddListener(map.ZoomOut);
        internetClose.onClick.AddListener(map.CloseInternetMsg);
        askClose.onClick.AddListener(map.MessageBoxOK);
        parts.SatInfoBtn?.onClick.AddListener(map.ShowSatInfos);
        parts.HideSatInfosBtn?.onClick.AddListener(map.HideSatInfos);

        return new MapWidgets(map, camera, marker, line, locateMe, gpsIcon, zoomIn, zoomOut, gpsStrip.gameObject, latLon,
            error, errorText, internet, internetText, askLocation, gpsText);
    }

    /// <summary>A hidden full-screen message with an OK button named after its handler; the main screen's hints share it.</summary>
    internal static GameObject Message(Transform canvas, string name, string text, string key, string buttonName, Color buttonColour, out Text label, out Button close)
    {
        var shade = Ui.Panel(canvas, name, Anchors.Fill(), Palette.Shade);
        var box = Ui.Panel(shade.transform, "Box", Anchors.Box(0.08f, 0.4f, 0.92f, 0.6f), Color.white);
        box.cornerRadius = 24f;
        label = Ui.Label(box.transform, "Message", Anchors.Box(0.05f, 0.4f, 0.95f, 0.95f), text, 44f, key: key);
        close = Ui.Button(box.transform, buttonName, Anchors.Box(0.3f, 0.08f, 0.7f, 0.34f), "OK", null, buttonColour);
        shade.gameObject.SetActive(false);
        return shade.gameObject;
    }
}

/// <summary>The map's pictures, drawn once per process.</summary>
internal static class MapPictures
{
    private static Texture2D? _marker, _locateMe;

    /// <summary>A red dot in a white ring: the dish's site.</summary>
    public static Texture2D Marker => _marker ??= DrawMarker();

    /// <summary>A white crosshair, tinted by the icon's colour.</summary>
    public static Texture2D LocateMe => _locateMe ??= DrawLocateMe();

    private static Texture2D DrawMarker()
    {
        var p = new PixelCanvas(96, 96, "map-marker");
        p.Circle(48, 48, 40, Color.white);
        p.Circle(48, 48, 30, Color.From255(220, 30, 40));
        p.Circle(48, 48, 10, Color.white);
        return p.Finish();
    }

    private static Texture2D DrawLocateMe()
    {
        var p = new PixelCanvas(128, 128, "locate-me");
        p.Ring(64, 64, 38, 10, Color.white);
        p.Circle(64, 64, 14, Color.white);
        p.Line(64, 4, 64, 28, 10, Color.white);
        p.Line(64, 100, 64, 124, 10, Color.white);
        p.Line(4, 64, 28, 64, 10, Color.white);
        p.Line(100, 64, 124, 64, 10, Color.white);
        return p.Finish();
    }
}
