using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.I18n;
using Orbeline.Widgets;

namespace Orbeline.Map;

/// <summary>What the main screen lends the map: where it is seen and the widgets of the screen it acts on.</summary>
public sealed class MapPanelParts
{
    /// <summary>The map's area on the screen, as fractions of the screen (y up).</summary>
    public required Anchors MapArea { get; init; }

    /// <summary>The screen's messages layer, where the map's own messages go (over the screen's help).</summary>
    public required Transform Messages { get; init; }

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
    Text MessageGpsText,
    GameObject NoPicture,
    Text NoPictureText,
    Text ScaleText,
    GameObject CachedCaption,
    GameObject Attribution,
    QuadRenderer TileLayer);

/// <summary>
/// Builds the map into the main screen: the plane "MapsPlan" with its picture, collider and controller,
/// the marker and the direction line riding on it, the map's own camera drawing into the map area, and
/// the widgets over the map (locate-me, zoom, the coordinates strip) and the map's message panels.
/// </summary>
public static class MapPanelLayout
{
    /// <summary>Side of the plane in world units at the starting zoom.</summary>
    public const float PlaneSide = 10f;

    private const float CameraDistance = 10f;

    private static readonly Color LineColour = Color.From255(230, 40, 40);

    /// <summary>A small box of text over the map: white, mostly opaque.</summary>
    private static readonly Color MapNote = new(1f, 1f, 1f, 0.85f);

    /// <summary>
    /// Where the sentence under the grid goes: along the top, right of the map's buttons, or along the bottom,
    /// left of the zoom buttons and over the scale bar, whichever the direction line leaves free.
    /// </summary>
    public static readonly Anchors SentenceAtTop = new(0, 1, 1, 1, 210, -230, -30, -30);
    public static readonly Anchors SentenceAtBottom = new(0, 0, 1, 0, 30, 190, -200, 390);

    /// <summary>The same places for the service's refusal, a little taller for its longer sentence.</summary>
    public static readonly Anchors BannerAtTop = new(0, 1, 1, 1, 210, -330, -30, -30);
    public static readonly Anchors BannerAtBottom = new(0, 0, 1, 0, 30, 190, -200, 470);

    public static MapWidgets Build(Scene scene, Transform canvas, MapPanelParts parts)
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
        markerQuad.texture = Ui.PicturesOf(overlay.transform).Get(MapPictures.Marker);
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

        // The tiles of the view once zoomed or dragged: over the picture, under the line and the marker.
        var layer = new GameObject("m_TileLayer");
        layer.transform.SetParent(overlay.transform);
        layer.transform.localPosition = new Vector3(0f, 0f, -0.01f);
        var layerQuad = layer.AddComponent<QuadRenderer>();
        layerQuad.enabled = false;

        // Around a static picture, the grid at the picture's scale: a zoom out or a drag shows the ground
        // going on around it (without a picture of it, which only a refresh fetches), not a square on grey.
        var around = new GameObject("m_Surroundings");
        around.transform.SetParent(overlay.transform);
        around.transform.localPosition = new Vector3(0f, 0f, 0.02f);
        var aroundQuad = around.AddComponent<QuadRenderer>();
        aroundQuad.size = new Vector2(PlaneSide * GoogleMap.SurroundingsScale, PlaneSide * GoogleMap.SurroundingsScale);
        aroundQuad.enabled = false;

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

        // The service error stays until a download succeeds, so it only covers the map, away from the marker
        // and the direction line (where the grid's sentence would be, which it replaces), and takes no touches.
        var errorBanner = Ui.Panel(controls.transform, "m_GMapsError", BannerAtTop, new Color(1f, 1f, 1f, 0.92f), blocksTouches: false);
        errorBanner.cornerRadius = 24f;
        var errorText = Ui.Label(errorBanner.transform, "Message", Anchors.Fill(16), "Le service de cartes a refusé la demande : la carte ne peut pas être affichée.", 40f, key: StringKeys.Leservicedecartes);
        errorText.raycastTarget = false;
        errorText.bestFit = true;
        var error = errorBanner.gameObject;
        error.SetActive(false);
        BuildPictureNotes(controls.transform, out var cachedCaption, out var attribution);
        var noPicture = BuildNoPicture(controls.transform, out var noPictureSentence, out var noPictureText, out var scaleBar);
        var internet = Message(parts.Messages, "m_CanvasMsgInternet", "Pas de connexion Internet : la carte ne peut pas être mise à jour.", StringKeys.InternetAlert, "CloseInternetMsg", Palette.Secondary, out var internetText, out var internetClose);
        internetText.gameObject.name = "m_InternetText";
        var askLocation = Message(parts.Messages, "messageBox", "Activez le service de localisation de votre téléphone pour trouver votre position.", StringKeys.ActivezServicedelocalisation, "MessageBoxOK", Palette.Secondary, out var gpsText, out var askClose);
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
        map.m_GMapsErrorText = errorText;
        map.m_CanvasMsgInternet = internet;
        map.messageBox = askLocation;
        map.satInfoBtn = parts.SatInfoBtn;
        map.satInfosCanvas = parts.SatInfosCanvas;
        map.m_CanvasHelp = parts.CanvasHelp;
        map.m_EnterLatLongMsg = parts.EnterLatLongMsg;
        map.m_CommentSatInfoHelp = parts.CommentSatInfoHelp;
        map.m_NoPicture = noPicture;
        map.m_NoPictureSentence = noPictureSentence;
        map.m_NoPictureText = noPictureText;
        map.m_CachedCaption = cachedCaption;
        map.m_Attribution = attribution;
        map.m_TileLayer = layerQuad;
        map.m_Surroundings = aroundQuad;
        scaleBar.map = map;

        locateMe.onClick.AddListener(map.GeolocaliseMe);
        zoomIn.onClick.AddListener(map.ZoomIn);
        zoomOut.onClick.AddListener(map.ZoomOut);
        internetClose.onClick.AddListener(map.CloseInternetMsg);
        askClose.onClick.AddListener(map.MessageBoxOK);
        Dialog.Mark(internet, map.CloseInternetMsg);
        Dialog.Mark(askLocation, map.MessageBoxOK);
        parts.SatInfoBtn?.onClick.AddListener(map.ShowSatInfos);
        parts.HideSatInfosBtn?.onClick.AddListener(map.HideSatInfos);

        return new MapWidgets(map, camera, marker, line, locateMe, gpsIcon, zoomIn, zoomOut, gpsStrip.gameObject, latLon,
            error, errorText, internet, internetText, askLocation, gpsText, noPicture, noPictureText, scaleBar.label!,
            cachedCaption, attribution, layerQuad);
    }

    /// <summary>
    /// The marks a picture may carry: the caption of a copy kept on disk, bottom left over the coordinates
    /// strip (where the grid's scale bar goes, as the two never show together), and the tile server's
    /// attribution, bottom right. Neither takes touches.
    /// </summary>
    private static void BuildPictureNotes(Transform controls, out GameObject cachedCaption, out GameObject attribution)
    {
        var caption = Ui.Panel(controls, "m_CachedCaption", new Anchors(0, 0, 0, 0, 30, 96, 540, 156), MapNote, blocksTouches: false);
        caption.cornerRadius = 20f;
        Ui.Label(caption.transform, "Text", Anchors.Fill(6), "Copie enregistrée de la carte", 30f, TextAnchor.MiddleCenter, Palette.Ink,
            key: StringKeys.CarteEnregistree).raycastTarget = false;
        cachedCaption = caption.gameObject;
        cachedCaption.SetActive(false);

        var credit = Ui.Panel(controls, "m_Attribution", new Anchors(1, 0, 1, 0, -470, 80, 0, 108), MapNote, blocksTouches: false);
        Ui.Label(credit.transform, "Text", new Anchors(0, 0, 1, 1, 8, 0, -10, 0), TileSource.Attribution, 22f, TextAnchor.MiddleRight, Palette.Ink)
            .raycastTarget = false;
        attribution = credit.gameObject;
        attribution.SetActive(false);
    }

    /// <summary>
    /// What goes with the grid when there is no picture: a north arrow on the right, a scale bar bottom left,
    /// and the sentence that says why there is no picture. Nothing of it takes touches.
    /// </summary>
    private static GameObject BuildNoPicture(Transform controls, out GameObject sentence, out Text sentenceText, out MapScaleBar scaleBar)
    {
        var node = Ui.Node(controls, "m_NoPicture", Anchors.Fill());

        var north = Ui.Panel(node.transform, "NorthArrow", new Anchors(1, 0, 1, 0, -160, 560, -40, 760), MapNote, blocksTouches: false);
        north.cornerRadius = 20f;
        Ui.Picture(north.transform, "Arrow", new Anchors(0, 0.3f, 1, 1, 20, 0, -20, -12), MapPictures.NorthArrow, Palette.Ink).raycastTarget = false;
        Ui.Label(north.transform, "N", new Anchors(0, 0, 1, 0.32f, 0, 4, 0, 0), "N", 44f, TextAnchor.MiddleCenter, Palette.Ink, bold: true)
            .raycastTarget = false;

        var scale = Ui.Panel(node.transform, "ScaleBar", new Anchors(0, 0, 0, 0, 30, 96, 400, 176), MapNote, blocksTouches: false);
        scale.cornerRadius = 14f;
        var bar = Ui.Panel(scale.transform, "Bar", new Anchors(0, 0, 0, 0, 20, 14, 220, 28), Palette.Ink, blocksTouches: false);
        var label = Ui.Label(scale.transform, "ScaleText", new Anchors(0, 0, 1, 1, 20, 30, -12, -2), "", 32f, TextAnchor.MiddleLeft, Palette.Ink);
        label.raycastTarget = false;
        scaleBar = scale.gameObject.AddComponent<MapScaleBar>();
        scaleBar.bar = bar.GetComponent<RectTransform>();
        scaleBar.label = label;

        var box = Ui.Panel(node.transform, "Sentence", SentenceAtTop, MapNote, blocksTouches: false);
        box.cornerRadius = 20f;
        sentenceText = Ui.Label(box.transform, "m_NoPictureText", Anchors.Fill(16), "", 34f, TextAnchor.MiddleCenter, Palette.Ink);
        sentenceText.raycastTarget = false;
        sentence = box.gameObject;

        node.SetActive(false);
        return node;
    }

    /// <summary>A hidden full-screen message with an OK button named after its handler; the main screen's hints share it.</summary>
    internal static GameObject Message(Transform layer, string name, string text, string key, string buttonName, Color buttonColour, out Text label, out Button close)
    {
        var shade = Ui.Panel(layer, name, Anchors.Fill(), Palette.Shade);
        var box = Ui.Panel(shade.transform, "Box", Anchors.Box(0.08f, 0.4f, 0.92f, 0.6f), Color.white);
        box.cornerRadius = 24f;
        label = Ui.Label(box.transform, "Message", Anchors.Box(0.05f, 0.4f, 0.95f, 0.95f), text, 44f, key: key);
        close = Ui.Button(box.transform, buttonName, Anchors.Box(0.3f, 0.08f, 0.7f, 0.34f), "OK", null, buttonColour);
        shade.gameObject.SetActive(false);
        return shade.gameObject;
    }
}

/// <summary>The map's pictures, drawn for each visit.</summary>
internal static class MapPictures
{

    /// <summary>An arrow pointing up the screen, tinted by the image's colour.</summary>
    public static readonly PictureRecipe NorthArrow = new(DrawNorthArrow);

    /// <summary>A red dot in a white ring: the dish's site.</summary>
    public static readonly PictureRecipe Marker = new(DrawMarker);

    /// <summary>A white crosshair, tinted by the icon's colour.</summary>
    public static readonly PictureRecipe LocateMe = new(DrawLocateMe);

    private static Texture2D DrawMarker()
    {
        var p = new PixelCanvas(96, 96, "map-marker");
        p.Circle(48, 48, 40, Color.white);
        p.Circle(48, 48, 30, Color.From255(220, 30, 40));
        p.Circle(48, 48, 10, Color.white);
        return p.Finish();
    }

    private static Texture2D DrawNorthArrow()
    {
        var p = new PixelCanvas(64, 96, "north-arrow");
        p.Line(32, 90, 32, 14, 10, Color.white);
        p.Line(32, 8, 8, 40, 10, Color.white);
        p.Line(32, 8, 56, 40, 10, Color.white);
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
