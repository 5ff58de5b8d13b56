using Orbeline.Calibration;
using Orbeline.Catalogue;
using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.I18n;
using Orbeline.Platform.Camera;
using Orbeline.Widgets;

namespace Orbeline.Screens.SkyView;

/// <summary>
/// Scene 4, the sky view. In 3D: the camera's picture on a backdrop seen by a camera of its own, and over it
/// the sky view's camera (turned by the attitude) seeing the geostationary arc and the satellites' markers.
/// Over those, the widgets: the title with the installation's progress, the calibration hint, the arc's switch,
/// the needle with its circles, the sentence at the bottom, the buttons (back, the satellites to show, on to
/// the plumb line), the turn-phone message, the compass calibration panel, the alert and the fader.
/// </summary>
public sealed class SkyViewLayout : IScreenLayout
{
    private SkyViewLayout() { }

    /// <summary>The backdrop's layer: only its own camera draws it.</summary>
    public const int BackdropLayer = 8;

    /// <summary>The phone camera's vertical field of view, which the sky view's camera shares so the markers land on the picture.</summary>
    public const float FieldOfView = VirtualCameraService.VerticalFieldOfView;

    /// <summary>Reference pixels from the centre of a 1920-high view to a point 5° off it: the centred circle's radius.</summary>
    public static readonly float CentredRadius =
        Canvas.ReferenceHeight / 2f / MathF.Tan(FieldOfView / 2f * Mathf.Deg2Rad) * MathF.Tan(RASatDirectionScript.CentredWithin * Mathf.Deg2Rad);

    private static readonly Color Veil = new(0.03f, 0.05f, 0.09f, 0.62f);

    public static void Build(Scene scene)
    {
        var input = scene.Create("InputManager").AddComponent<CInputManager>();
        var arCamera = scene.Create("ARCamera").AddComponent<Camera>();
        arCamera.fieldOfView = FieldOfView;
        arCamera.nearClipPlane = 0.3f;
        arCamera.farClipPlane = 1000f;
        arCamera.clearToBackground = false;
        // Everything it sees stands about 100 units away: drawn in order, the arc first, each marker over the ones before.
        arCamera.depthTest = false;
        arCamera.cullingMask = ~(1 << BackdropLayer);
        input.m_camAR = arCamera;

        var backdrop = BuildBackdrop(scene);
        var arc = scene.Create("GeoArc").AddComponent<GeoArcScript>();
        arc.m_Belt = new GameObject("Belt");
        arc.m_Belt.transform.SetParent(arc.transform);
        var markers = scene.Create("Satellites").transform;

        // The camera's picture is the screen's backdrop: no background over it.
        var (canvas, layers) = ScreenChrome.Screen(scene, background: null);
        var root = layers.content;
        var sky = canvas.gameObject.AddComponent<RASatScript>();
        sky.m_SatellitePrefab = SatelliteMarker.Template(scene.pictures);
        sky.m_Markers = markers;
        sky.m_BackGroundGO = backdrop.gameObject;
        sky.m_SatellitesFile = PackagedCatalogue.ReadText();

        var direction = Ui.Node(root, "Direction", Anchors.Fill()).AddComponent<RASatDirectionScript>();
        direction.m_Rig = input;
        BuildNeedle(direction);

        var title = ScreenChrome.TitleBar(root, "TitleBar", "Emplacement", StringKeys.Emplacement);
        title.gameObject.name = nameof(RASatDirectionScript.m_Title);
        direction.m_Title = title;
        // The calibration tip, faded in and out once a run.
        // Its top lies under the installation's progress strip.
        var hint = CalibrationPanelLayout.BuildHint(root, "Tip", Anchors.Band(0.875f, 0.93f), Veil, out var tip, contentTop: 0.64f);
        tip.gameObject.name = nameof(RASatDirectionScript.m_AstuceText);
        tip.text = "Astuce : si les satellites semblent mal placés, calibrez la boussole depuis le menu Outils.";
        tip.key = StringKeys.AstuceCalibration;
        direction.m_AstuceText = tip;
        sky.m_TitleBarProgression = InstallationProgress.Build(root, nameof(RASatScript.m_TitleBarProgression), InstallationProgress.Location);

        var toggle = GuideScreen.IconButton(root, nameof(GeoArcScript.ToggleArc), new Anchors(1f, 0.875f, 1f, 0.875f, -156f, -156f, -36f, -36f),
            SkyViewPictures.ArcIcon, arc.ToggleArc, Palette.Accent);
        toggle.GetComponent<Image>()!.cornerRadius = 60f;
        arc.m_ArcToggle = toggle;

        direction.m_TextBottom = BottomText(root);

        GuideScreen.BottomBar(root);
        GuideScreen.BarButton(root, nameof(RASatScript.Back), 0.03f, 0.3f, "Retour", StringKeys.Retour, sky.Back, Palette.Secondary);
        GuideScreen.BarButton(root, nameof(RASatScript.ChooseSat), 0.33f, 0.67f, "Satellites", StringKeys.Satellites, sky.ChooseSat, Palette.Accent);
        var next = GuideScreen.BarButton(root, nameof(RASatScript.Next), 0.7f, 0.97f, "Suivant", StringKeys.Suivant, sky.Next, Palette.Go);
        next.gameObject.name = nameof(RASatScript.m_NextBtn);
        sky.m_NextBtn = next.gameObject;

        sky.m_TurnPhone = TurnPhone(layers.help);

        // The compass calibration comes first, over the view and its help (the turn-phone sign would blink through
        // it during the turn), under the alerts; not again when the user comes back from the list.
        hint.m_WaitsFor = CalibrationPanelLayout.Build(layers.messages, notWhenBackFromList: true).gameObject;

        input.m_CanvasAlert = GuideScreen.Message(layers.messages, "m_CanvasAlert", "m_AlertCanvasText",
            "Les satellites ne peuvent pas être placés correctement : la boussole ne répond pas. Éloignez-vous des objets métalliques ou calibrez la boussole.",
            StringKeys.Lessatellitesne, nameof(CInputManager.CloseAlerte), input.CloseAlerte, out input.m_AlertCanvasText);
        // The alert's text is the compass message until an alert of another kind is shown.
        direction.m_MsgBoussoleDesactived = input.m_AlertCanvasText;
    }

    /// <summary>The camera's picture on a surface that its own orthographic camera sees whole, far from the sky view's world.</summary>
    private static WebcamTextureScript BuildBackdrop(Scene scene)
    {
        var cameraObject = scene.Create("BackdropCamera");
        cameraObject.transform.position = new Vector3(0f, -10000f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 1f;
        camera.depth = -1f;
        camera.backgroundColor = Color.black;
        camera.cullingMask = 1 << BackdropLayer;
        var surface = new GameObject(nameof(RASatScript.m_BackGroundGO));
        surface.transform.SetParent(cameraObject.transform);
        surface.transform.localPosition = new Vector3(0f, 0f, 10f);
        surface.AddComponent<QuadRenderer>().layer = BackdropLayer;
        var webcam = surface.AddComponent<WebcamTextureScript>();
        webcam.m_View = camera;
        return webcam;
    }

    /// <summary>The needle's group at the centre: the arrow, and the two circles of the 5° zone, all hidden until the target is found.</summary>
    private static void BuildNeedle(RASatDirectionScript direction)
    {
        var group = Ui.Node(direction.transform, nameof(RASatDirectionScript.m_NeedleGO),
            Anchors.At(0.5f, 0.5f, SkyViewPictures.NeedleSize, SkyViewPictures.NeedleSize));
        float circle = SkyViewPictures.CircleSize * CentredRadius / 160f;
        direction.m_Needle = Hidden(Ui.Picture(group.transform, nameof(RASatDirectionScript.m_Needle), Anchors.Fill(), SkyViewPictures.Arrow));
        direction.m_EmptyCircle = Hidden(Ui.Picture(group.transform, nameof(RASatDirectionScript.m_EmptyCircle),
            Anchors.At(0.5f, 0.5f, circle, circle), SkyViewPictures.EmptyCircle));
        direction.m_fullCircle = Hidden(Ui.Picture(group.transform, nameof(RASatDirectionScript.m_fullCircle),
            Anchors.At(0.5f, 0.5f, circle, circle), SkyViewPictures.FullCircle));
        direction.m_NeedleGO = group;
        group.SetActive(false);
    }

    /// <summary>The sentence over the bottom bar, on a veil of its own so it reads over any picture; hidden with the needle.</summary>
    private static Text BottomText(Transform root)
    {
        var go = Ui.Node(root, nameof(RASatDirectionScript.m_TextBottom), new Anchors(0.04f, GuideScreen.BarTop, 0.96f, GuideScreen.BarTop, 0f, 18f, 0f, 118f));
        var veil = go.AddComponent<Image>();
        veil.color = Veil;
        veil.cornerRadius = 24f;
        veil.raycastTarget = false;
        var label = go.AddComponent<Text>();
        label.text = "Suivez la flèche";
        label.key = StringKeys.Suivezlafleche;
        label.fontSize = 44f;
        label.bold = true;
        label.color = Color.white;
        label.bestFit = true;
        go.SetActive(false);
        return label;
    }

    /// <summary>The message that asks for the phone upright, hidden; the screen makes it blink in landscape.</summary>
    private static GameObject TurnPhone(Transform root)
    {
        var panel = Ui.Panel(root, nameof(RASatScript.m_TurnPhone), Anchors.At(0.5f, 0.62f, 820f, 520f), Veil, blocksTouches: false);
        panel.cornerRadius = 32f;
        Ui.Picture(panel.transform, "Icon", Anchors.Box(0.3f, 0.42f, 0.7f, 0.96f), SkyViewPictures.TurnPhone);
        var text = Ui.Label(panel.transform, "Text", Anchors.Box(0.06f, 0.04f, 0.94f, 0.42f),
            "Tenez le téléphone droit, en mode portrait : les satellites ne sont bien placés que dans cette position.", 38f,
            TextAnchor.MiddleCenter, Color.white, key: StringKeys.Tenezletelephone);
        text.bestFit = true;
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    private static GameObject Hidden(Image picture)
    {
        picture.gameObject.SetActive(false);
        return picture.gameObject;
    }
}
