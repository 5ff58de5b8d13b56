using Orbeline.Calibration;
using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.I18n;
using Orbeline.Widgets;

namespace Orbeline.Screens.Tools;

/// <summary>
/// Scene 3, the tools screen: the hub with its tool buttons, its dock and its exit button; the panels of
/// the plumb line, polarisation, elevation, compass (with the compass calibration before it) and recap,
/// hidden until the tool code opens one; the
/// hub's messages over them; the fader over everything.
/// </summary>
public sealed class ToolsLayout : IScreenLayout
{
    private ToolsLayout() { }

    public static void Build(Scene scene)
    {
        var (canvas, layers) = ScreenChrome.Screen(scene, Palette.Paper);
        var root = layers.content;
        // Added first so that it wakes first: it labels every panel before it opens one of them.
        var tools = canvas.gameObject.AddComponent<ToolsScript>();
        // The messages' controller, on the layer over every panel; the hub's exit and privacy buttons call it.
        var messages = layers.messages.gameObject.AddComponent<ToolsMessagesScript>();

        var hub = BuildHub(root, tools, messages);
        ToolPanelsLayout.BuildPlumbLine(root, tools);
        ToolPanelsLayout.BuildPolarisation(root, tools);
        ToolPanelsLayout.BuildElevation(root, tools);
        CompassPanelLayout.Build(root, layers.dialogs, tools);
        // The compass calibration stands in front of the compass panel and opens it when it closes.
        tools.m_CalibrationCanvas = CalibrationPanelLayout.Build(root, thenShow: tools.m_CompassCanvas).gameObject;
        tools.m_CalibrationCanvas.SetActive(false);
        ToolPanelsLayout.BuildRecap(root, tools, hub);
        ToolsMessagesPanelLayout.Build(layers.messages, messages, hub);
    }

    private static GameObject BuildHub(Transform root, ToolsScript tools, ToolsMessagesScript messages)
    {
        var hub = Ui.Panel(root, "mainCanvas", Anchors.Fill(), Palette.Paper).gameObject;
        tools.mainCanvas = hub;
        var pictures = hub.AddComponent<PanelPictures>();
        tools.TitleTextOutils = ScreenChrome.TitleBar(hub.transform, "TitleBar", "Outils", StringKeys.Outils);
        tools.TitleTextOutils.gameObject.name = nameof(ToolsScript.TitleTextOutils);

        tools.TextFilAPlomb = Tile(hub.transform, pictures, nameof(ToolsScript.FilAPlombPressed), 0.70f, ToolsPictures.PlumbIcon,
            nameof(ToolsScript.TextFilAPlomb), "Fil à plomb", StringKeys.FilplombBtn, tools.FilAPlombPressed);
        tools.TextSats = Tile(hub.transform, pictures, nameof(ToolsScript.SatellitesPressed), 0.52f, ToolsPictures.SatelliteIcon,
            nameof(ToolsScript.TextSats), "Satellites", StringKeys.Satellites, tools.SatellitesPressed);
        tools.TextBoussole = Tile(hub.transform, pictures, nameof(ToolsScript.CompassPressed), 0.34f, ToolsPictures.CompassIcon,
            nameof(ToolsScript.TextBoussole), "Boussole", StringKeys.Boussole, tools.CompassPressed);

        Ui.Button(hub.transform, nameof(ToolsMessagesScript.PrivacyPolicy), Anchors.Box(0.06f, 0.2f, 0.48f, 0.28f), "Confidentialité",
            messages.PrivacyPolicy, Palette.Secondary, key: StringKeys.Confidentialite);
        messages.m_ExitBtn = Ui.Button(hub.transform, nameof(ToolsMessagesScript.m_ExitBtn), Anchors.Box(0.52f, 0.2f, 0.94f, 0.28f), "Quitter",
            messages.ExitPressed, Palette.Secondary, key: StringKeys.Quitter).gameObject;
        tools.m_versionText = Ui.Label(hub.transform, nameof(ToolsScript.m_versionText), Anchors.Box(0.06f, 0.125f, 0.94f, 0.17f), "", 32f,
            TextAnchor.MiddleCenter, Palette.Hint);

        // The dock, as on the main screen: the installation on the left, the tools (this screen) on the right.
        Ui.Panel(hub.transform, "Dock", Anchors.Band(0f, 0.11f), Palette.Paper);
        var installation = Ui.Button(hub.transform, nameof(ToolsScript.InstallBtnDown), new Anchors(0.06f, 0.012f, 0.48f, 0.092f), "",
            tools.InstallBtnDown, Palette.Go);
        tools.TextInstallation = Ui.Label(installation.transform, nameof(ToolsScript.TextInstallation), Anchors.Fill(12), "Installation", 48f,
            TextAnchor.MiddleCenter, Color.white, bold: true, key: StringKeys.Installation);
        var here = Ui.Panel(hub.transform, "ToolsDock", new Anchors(0.52f, 0.012f, 0.94f, 0.092f), Palette.Bar);
        here.cornerRadius = 18f;
        tools.TextOutilsDock = Ui.Label(here.transform, nameof(ToolsScript.TextOutilsDock), Anchors.Fill(12), "Outils", 48f,
            TextAnchor.MiddleCenter, Color.white, bold: true, key: StringKeys.Outils);
        return hub;
    }

    /// <summary>One of the hub's tool buttons: a white card with the tool's picture and its name.</summary>
    private static Text Tile(Transform hub, PanelPictures pictures, string handler, float bottom, PictureRecipe picture, string labelField,
        string french, string key, Action onClick)
    {
        var tile = Ui.Button(hub, handler, Anchors.Box(0.06f, bottom, 0.94f, bottom + 0.16f), "", onClick, Color.white);
        tile.GetComponent<Image>()!.cornerRadius = 28f;
        pictures.Picture(tile.transform, "Picture", new Anchors(0f, 0.5f, 0f, 0.5f, 40, -110, 260, 110), picture);
        return Ui.Label(tile.transform, labelField, new Anchors(0f, 0f, 1f, 1f, 300, 0, -40, 0), french, 56f, TextAnchor.MiddleLeft,
            Palette.Ink, bold: true, key: key);
    }
}
