using Orbeline.Catalogue;
using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.I18n;
using Orbeline.Map;
using Orbeline.Widgets;

namespace Orbeline.Screens.Main;

/// <summary>
/// Scene 1, the main screen: title, the satellite line with its information button, the map, the three
/// navigation buttons, the language flag, the typed coordinates panel, the help bubbles, the message
/// panels and the fader.
/// </summary>
public sealed class MainLayout : IScreenLayout
{
    private MainLayout() { }

    /// <summary>Where the map is seen on the main screen, as fractions of the screen (y up).</summary>
    public static readonly Anchors MapArea = Anchors.Box(0f, 0.225f, 1f, 0.845f);

    private static readonly Color BubbleInk = Color.white;

    /// <summary>
    /// The first help bubble, about the Satellites button: over the foot of the map, above the coordinates
    /// strip, the scale bar or the kept copy's caption, and left of the zoom buttons, so that it covers none
    /// of them. The bubbles over the map all stop left of the buttons on its right.
    /// </summary>
    private const float SatLineBottom = 0.845f;

    private static readonly Anchors FirstBubble = Anchors.Box(0.17f, 0.318f, 0.83f, 0.383f);

    public static void Build(Scene scene)
    {
        // The screen's background leaves the map area open for the map's camera: a band over it, another under it.
        var (canvas, layers) = ScreenChrome.Screen(scene, Palette.Paper, backgroundArea: Anchors.Band(0.845f, 1f));
        var root = layers.content;
        Ui.Panel(root, "BackgroundBottom", Anchors.Band(0f, 0.225f), Palette.Paper);
        // The language is settled before the screen's texts are set, so that the flag and the texts agree.
        var language = canvas.gameObject.AddComponent<Language>();
        var main = canvas.gameObject.AddComponent<MainScript>();

        // The map's area: the map's own camera draws there, under this canvas, which stays clear over it.
        var mapArea = Ui.Node(root, "MapArea", MapArea);

        // Title bar and subtitle.
        main.m_TitleText = ScreenChrome.TitleBar(root, "TitleBar", "Localisation", StringKeys.Localisation);
        main.m_TitleText.gameObject.name = "m_TitleText";
        var subtitleBar = Ui.Panel(root, "SubTitleBar", Anchors.Band(0.895f, 0.93f), Palette.Bar);
        main.m_SubTitleText = Ui.Label(subtitleBar.transform, "m_SubTitleText", Anchors.Fill(8), "Veuillez choisir un satellite", 40f, TextAnchor.MiddleCenter, Color.white, key: StringKeys.Veuillezchoisirunsatellite);

        // The satellite line and the information button.
        var satLine = Ui.Panel(root, "SatLine", Anchors.Band(SatLineBottom, 0.895f), Color.white);
        // One line: a long name is cut with "…" rather than run over the button or out of the line.
        var satInfoText = Ui.Label(satLine.transform, MainScript.SatInfoTextName, new Anchors(0, 0, 1, 1, 20, 0, -160, 0), "", 44f, TextAnchor.MiddleLeft, Palette.Ink, bold: true);
        satInfoText.wrap = false;
        satInfoText.bestFit = true;
        var satInfoBtn = Ui.Button(satLine.transform, "satInfoBtn", new Anchors(1, 0.5f, 1, 0.5f, -140, -40, -40, 40), "i", null, Color.white, Palette.Accent, 56f);
        satInfoBtn.GetComponent<Image>()!.cornerRadius = 40f;
        // The button's bubble hangs below the satellite line, in the help layer: over the map and its banners.
        var bubble = Ui.Picture(layers.help, "m_CommentSatBrnInfo", new Anchors(1, SatLineBottom, 1, SatLineBottom, -560, -170, -150, -10), MainPictures.BubbleUp);
        bubble.preserveAspect = false;
        var bubbleScript = satInfoBtn.gameObject.AddComponent<SatInfoBtnrScript>();
        bubbleScript.m_CommentSatBrnInfo = bubble;
        bubble.gameObject.SetActive(false);

        // Navigation.
        var selectSat = Ui.Button(root, "SelectSatScene", new Anchors(0.05f, 0.125f, 0.95f, 0.205f), "Satellites", main.SelectSatScene, key: StringKeys.Satellites);
        main.m_SatellitesText = selectSat.GetComponentInChildren<Text>();
        var installation = Ui.Button(root, "StartInstallation", new Anchors(0.05f, 0.025f, 0.48f, 0.105f), "", main.StartInstallation, Palette.Go);
        main.m_InstallationText = Ui.Label(installation.transform, "m_InstallationText", Anchors.Fill(12), "Installation", 48f, TextAnchor.MiddleCenter, Color.white, bold: true, key: StringKeys.Installation);
        var tools = Ui.Button(root, "ToolsBtnDown", new Anchors(0.52f, 0.025f, 0.95f, 0.105f), "", main.ToolsBtnDown, Palette.Secondary);
        main.m_OutilsText = Ui.Label(tools.transform, "m_OutilsText", Anchors.Fill(12), "Outils", 48f, TextAnchor.MiddleCenter, Color.white, bold: true, key: StringKeys.Outils);

        // Buttons over the map, in its upper left corner where a drag cannot start.
        var flagButton = Ui.Button(mapArea.transform, "m_LanguageBtn", new Anchors(0, 1, 0, 1, 30, -130, 180, -30), "", null, Color.white);
        flagButton.GetComponent<Image>()!.cornerRadius = 6f;
        language.m_LanguageBtn = flagButton;
        var pictures = scene.pictures;
        language.m_FrFlag = pictures.Get(Flags.Fr);
        language.m_EnFlag = pictures.Get(Flags.En);
        language.m_PoFlag = pictures.Get(Flags.Po);
        language.m_EsFlag = pictures.Get(Flags.Es);
        language.m_AlFlag = pictures.Get(Flags.Al);
        language.m_ItFlag = pictures.Get(Flags.It);
        flagButton.onClick.AddListener(language.ChangeLanguage);
        Ui.Button(mapArea.transform, "ShowEnterLatLongMsg", new Anchors(0, 1, 0, 1, 30, -270, 180, -160), "Lat Lon", main.ShowEnterLatLongMsg, Color.white, Palette.Accent, 34f);

        // Help bubbles of first runs, one after the other, each once the coordinates panel is closed.
        var help = Ui.Node(layers.help, "m_CanvasHelp", Anchors.Fill());
        main.m_CanvasHelp = help;
        var entryPanel = Ui.Panel(layers.dialogs, "m_EnterLatLongMsg", Anchors.Fill(), Palette.Shade);
        Dialog.Mark(entryPanel.gameObject, main.CloseEnterLatLongMsg, main.EnterLatLong);
        GameObject[] bubbles =
        [
            HelpBubble(help.transform, "HelpSat", "m_CommentSat", FirstBubble, "Touchez ici pour choisir un satellite", StringKeys.Cliquezpourchoisirunsatellite, out main.m_CommentSat, entryPanel.gameObject),
            HelpBubble(help.transform, "HelpMarker", "m_CommentMarker", Anchors.Box(0.17f, 0.43f, 0.83f, 0.49f), "Le marqueur indique l'emplacement de votre parabole", StringKeys.Deplacezlemarqueur, out main.m_CommentMarker, entryPanel.gameObject),
            HelpBubble(help.transform, "HelpGPS", "m_CommentGPS", Anchors.Box(0.2f, 0.62f, 0.83f, 0.69f), "Touchez ici pour centrer la carte sur votre position", StringKeys.Cliquezicipourcentrer, out main.m_CommentGPS, entryPanel.gameObject),
            HelpBubble(help.transform, "HelpLanguage", "m_CommentLanguage", new Anchors(0.2f, 0.77f, 0.8f, 0.83f), "Changer de langue", StringKeys.ChangerLangue, out main.m_CommentLanguage, entryPanel.gameObject),
            HelpBubble(help.transform, "HelpSatInfo", "m_AfficherReglage", new Anchors(0.3f, 0.78f, 0.98f, 0.84f), "Touchez ici pour afficher les réglages de la parabole", StringKeys.Cliquezicipourafficher, out main.m_AfficherReglage, entryPanel.gameObject),
        ];
        for (int i = 0; i + 1 < bubbles.Length; i++)
        {
            bubbles[i].AddComponent<ShowNextHelp>().m_Next = bubbles[i + 1];
            bubbles[i + 1].SetActive(false);
        }
        help.AddComponent<RestartHelp>().m_Groups = bubbles;
        help.SetActive(false);

        // Typed coordinates, a dialog over the help and the hints.
        main.m_EnterLatLongMsg = entryPanel.gameObject;
        var entryBox = Ui.Panel(entryPanel.transform, "Box", Anchors.Box(0.06f, 0.26f, 0.94f, 0.82f), Color.white);
        entryBox.cornerRadius = 24f;
        // The coordinates under the search for a town, which goes over them when it finds some.
        var entry = Ui.Node(entryBox.transform, "Entry", Anchors.Box(0f, 0f, 1f, SiteSearchLayout.Top)).transform;
        main.m_EnterLatLongMsgTxt = Ui.Label(entry, "m_EnterLatLongMsgTxt", Anchors.Box(0.05f, 0.7f, 0.95f, 0.97f),
            "Entrez la latitude et la longitude de l'emplacement, en degrés : le sud et l'ouest sont négatifs (par exemple 48.85 et 2.35, ou -22.91 et -43.17)",
            40f, key: StringKeys.EnterLatLon);
        main.m_EnterLatLongMsgTxt.bestFit = true;
        Ui.Label(entry, "LatitudeCaption", Anchors.Box(0.05f, 0.53f, 0.3f, 0.68f), "Lat", 44f, TextAnchor.MiddleLeft);
        main.m_LatitudeIn = Ui.Input(entry, "m_LatitudeIn", Anchors.Box(0.3f, 0.53f, 0.95f, 0.68f), "48.85");
        main.m_LatitudeIn.onValueChanged.Add(main.LatitudeTyped);
        Ui.Label(entry, "LongitudeCaption", Anchors.Box(0.05f, 0.36f, 0.3f, 0.51f), "Lon", 44f, TextAnchor.MiddleLeft);
        main.m_LongitudeIn = Ui.Input(entry, "m_LongitudeIn", Anchors.Box(0.3f, 0.36f, 0.95f, 0.51f), "2.35");
        main.m_LongitudeIn.onValueChanged.Add(main.LongitudeTyped);
        // Why the typed site was refused, between the inputs and the buttons.
        main.m_EnterLatLongError = Ui.Label(entry, nameof(MainScript.m_EnterLatLongError), Anchors.Box(0.05f, 0.2f, 0.95f, 0.35f), "", 34f,
            TextAnchor.MiddleCenter, Palette.Danger, bold: true);
        main.m_EnterLatLongError.bestFit = true;
        var cancel = Ui.Button(entry, "CloseEnterLatLongMsg", Anchors.Box(0.05f, 0.04f, 0.48f, 0.18f), "", main.CloseEnterLatLongMsg, Palette.Secondary);
        main.m_EnterLatLongMsgCancelTxt = Ui.Label(cancel.transform, "m_EnterLatLongMsgCancelTxt", Anchors.Fill(12), "Annuler", 44f, TextAnchor.MiddleCenter, Color.white, bold: true, key: StringKeys.Annuler);
        Ui.Button(entry, "EnterLatLong", Anchors.Box(0.52f, 0.04f, 0.95f, 0.18f), "OK", main.EnterLatLong);
        var search = SiteSearchLayout.Build(entryBox.transform, main.m_LatitudeIn, main.m_LongitudeIn);
        entryPanel.gameObject.GetComponent<Dialog>()!.confirm = search.EnterOr(main.EnterLatLong);
        entryPanel.gameObject.SetActive(false);

        // The update notice; back means later.
        var notice = Ui.Panel(layers.dialogs, "m_CanvasMsgVersion", Anchors.Fill(), Palette.Shade);
        main.m_CanvasMsgVersion = Dialog.Mark(notice.gameObject, main.NotInstallNewVersion, main.InstallNewVersion);
        var noticeBox = Ui.Panel(notice.transform, "Box", Anchors.Box(0.08f, 0.4f, 0.92f, 0.62f), Color.white);
        noticeBox.cornerRadius = 24f;
        main.m_VersionMessageText = Ui.Label(noticeBox.transform, "Message", Anchors.Box(0.05f, 0.45f, 0.95f, 0.95f), "Une nouvelle version d'Orbeline est disponible.", 44f, key: StringKeys.Unenouvelleversion);
        var update = Ui.Button(noticeBox.transform, "InstallNewVersion", Anchors.Box(0.52f, 0.08f, 0.95f, 0.38f), "", main.InstallNewVersion);
        main.m_VersionText = Ui.Label(update.transform, "m_VersionText", Anchors.Fill(12), "Mettre à jour", 42f, TextAnchor.MiddleCenter, Color.white, bold: true, key: StringKeys.Update);
        var later = Ui.Button(noticeBox.transform, "NotInstallNewVersion", Anchors.Box(0.05f, 0.08f, 0.48f, 0.38f), "", main.NotInstallNewVersion, Palette.Secondary);
        main.m_versionTextLater = Ui.Label(later.transform, "m_versionTextLater", Anchors.Fill(12), "Plus tard", 42f, TextAnchor.MiddleCenter, Color.white, bold: true, key: StringKeys.Later);
        notice.gameObject.SetActive(false);

        BuildSatInfosPanel(layers.dialogs, out var satInfosCanvas);
        var map = BindMap(scene, main, layers, satInfoBtn, satInfosCanvas, help, bubble);
        Dialog.Mark(satInfosCanvas, map.Map.HideSatInfos);
        // The first bubble waits for the request to switch the location on, which a first run opens at once.
        bubbles[0].GetComponent<AutoFadeInOutScript>()!.m_MessageBoxWaitingFor = map.MessageBox;

        // Hints of the navigation buttons, over the map's messages.
        main.m_SatChooseHelp = MessagePanel(layers.messages, "m_SatChooseHelp", "Choisissez d'abord un satellite pour pouvoir continuer.", StringKeys.Selectionnezpouvoircontinuer, out main.m_CommentChooseSat);
        main.m_CommentNext = MessagePanel(layers.messages, "m_CommentNext", "Lancez d'abord l'installation une fois pour accéder aux outils.", StringKeys.PassezALEtape, out main.m_CommentNextText);
    }

    /// <summary>
    /// The map on the main screen: it takes the information button and panel and the help overlay, and the
    /// screen takes its messages' texts and its refresh for typed coordinates.
    /// </summary>
    private static MapWidgets BindMap(Scene scene, MainScript main, ScreenLayers layers, Button satInfoBtn, GameObject satInfosCanvas, GameObject help, Image bubble)
    {
        var map = MapPanelLayout.Build(scene, layers.content, new MapPanelParts
        {
            MapArea = MapArea,
            Messages = layers.messages,
            SatInfoBtn = satInfoBtn,
            HideSatInfosBtn = satInfosCanvas.transform.Find("Box/HideSatInfos")!.gameObject.GetComponent<Button>(),
            SatInfosCanvas = satInfosCanvas,
            CanvasHelp = help,
            EnterLatLongMsg = main.m_EnterLatLongMsg,
            CommentSatInfoHelp = bubble.gameObject,
        });
        main.m_MessageGPS = map.MessageGpsText;
        main.m_InternetText = map.InternetText;
        main.m_GMapsErrorText = map.GMapsErrorText;
        main.refreshMap = map.Map.Refresh;
        return map;
    }

    private static void BuildSatInfosPanel(Transform root, out GameObject panel)
    {
        var shade = Ui.Panel(root, "satInfosCanvas", Anchors.Fill(), Palette.Shade);
        panel = shade.gameObject;
        var box = Ui.Panel(shade.transform, "Box", Anchors.Box(0.06f, 0.3f, 0.94f, 0.78f), Color.white);
        box.cornerRadius = 24f;
        var info = shade.gameObject.AddComponent<SatInfosScript>();
        info.positionText = InfoRow(box.transform, "Position", "Emplacement", StringKeys.Emplacement, 0);
        info.infoSatText = InfoRow(box.transform, "Satellite", "Satellite", StringKeys.Satellite, 1);
        info.elevationText = InfoRow(box.transform, "Elevation", "Élévation", StringKeys.Elevation, 2);
        info.azumitText = InfoRow(box.transform, "Azimut", "Azimut", StringKeys.Azimut, 3);
        info.polarisationText = InfoRow(box.transform, "Polarisation", "Polarisation", StringKeys.Polarisation, 4);
        info.positionText.gameObject.name = "positionText";
        info.infoSatText.gameObject.name = "infoSatText";
        info.elevationText.gameObject.name = "elevationText";
        info.azumitText.gameObject.name = "azumitText";
        info.polarisationText.gameObject.name = "polarisationText";
        Ui.Button(box.transform, "HideSatInfos", Anchors.Box(0.3f, 0.03f, 0.7f, 0.14f), "OK", null);
        panel.SetActive(false);
    }

    private static Text InfoRow(Transform box, string name, string caption, string captionKey, int row)
    {
        float top = 0.96f - row * 0.16f, bottom = top - 0.14f;
        var captionLabel = Ui.Label(box, name + "Caption", Anchors.Box(0.05f, bottom, 0.4f, top), caption, 40f, TextAnchor.MiddleLeft, Palette.Caption, key: captionKey);
        captionLabel.bestFit = true;
        var value = Ui.Label(box, name, Anchors.Box(0.4f, bottom, 0.97f, top), "", 42f, TextAnchor.MiddleLeft, Palette.Ink, bold: true);
        // A long satellite name takes two lines at most, then is cut with "…".
        value.bestFit = true;
        return value;
    }

    /// <summary>A help bubble that fades in after the previous one has gone, and lengthens the next one's stay.</summary>
    private static GameObject HelpBubble(Transform parent, string name, string labelName, Anchors anchors, string text, string key, out Text? label, GameObject? after)
    {
        var group = Ui.Node(parent, name, anchors);
        var picture = Ui.Panel(group.transform, "Bubble", Anchors.Fill(), new Color(0.1f, 0.12f, 0.18f, 0.9f), blocksTouches: false);
        picture.cornerRadius = 24f;
        var caption = Ui.Label(group.transform, labelName, Anchors.Fill(16), text, 36f, TextAnchor.MiddleCenter, BubbleInk, key: key);
        caption.bestFit = true;
        label = caption;
        var fader = group.AddComponent<AutoFadeInOutScript>();
        fader.m_Widgets.Add(picture);
        fader.m_Widgets.Add(caption);
        fader.m_MessageBoxWaitingFor = after;
        fader.m_TimeActivation = 3;
        fader.m_ProgressTimeActivation = true;
        return group;
    }

    /// <summary>A message with an OK button that closes it, as the back key does.</summary>
    private static GameObject MessagePanel(Transform messages, string name, string text, string key, out Text? label)
    {
        var panel = MapPanelLayout.Message(messages, name, text, key, "OnOkPressed", Palette.Accent, out var message, out var ok);
        ok.onClick.AddListener(panel.AddComponent<MessageBoxScript>().OnOkPressed);
        label = message;
        return Dialog.Mark(panel);
    }
}
