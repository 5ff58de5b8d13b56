using System.Globalization;
using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.Platform.Device;
using Orbeline.Platform.Location;
using Orbeline.Platform.Preferences;
using Orbeline.State;
using Orbeline.Widgets;

namespace Orbeline.Screens.Tools;

/// <summary>
/// The tools screen's controller: it labels the hub and the tool panels, shows the version label, opens
/// the panel the tool code names (and resets the code, so that the next visit opens the hub) and handles
/// the hub's buttons. Moving from one tool to the next reloads this screen with another code.
/// </summary>
public sealed class ToolsScript : Behaviour, ITranslatesFixedTexts
{
    public GameObject? mainCanvas;
    public GameObject? filCanvas;
    public GameObject? m_ElavationCanvas;
    public GameObject? m_CompassCanvas;
    public GameObject? m_PolarisationCanvas;
    public GameObject? m_FinalisationCanvas;

    /// <summary>The compass calibration, shown before the compass panel; it opens the compass when it closes.</summary>
    public GameObject? m_CalibrationCanvas;

    // The labels this controller puts in the current language (the layout gives each its key).
    public Text? TitleTextOutils;
    public Text? TextInstallation;
    public Text? TextOutilsDock;
    public Text? TextFilAPlomb;
    public Text? TextSats;
    public Text? TextBoussole;
    public Text? TitleTextFilAPlomb;
    public Text? TitreVerifSupport;
    public Text? TextGuideMatFixation;
    public Text? TextCommencer;
    public Text? TitleTextPolarisation;
    public Text? TextGuideMettezVous;
    public Text? TitreTournerLaTETE;
    public Text? TitleTextElevation;
    public Text? TextGuideApresAvoir;
    public Text? TitreReglerElevSur;
    public Text? TitleTextOrientation;
    public Text? TitleTextFinalisation;
    public Text? Text1GuideVousDevezMaintenant;
    public Text? Text2GuideVoiciUnRecap;
    public Text? Text3GuideElevAzimPolar;
    public Text? Titre1AffinerLesRegl;
    public Text? TextTerminer;
    public Text? m_versionText;

    public override void Awake()
    {
        if (m_versionText != null) m_versionText.text = VersionLabel(Service<IAppFacts>().Identifier, ParametreScript.language, ParametreScript.version);
        // The layout carries the French texts and their keys.
        FixedTexts.Translate(this);
        OpenPanel(ParametreScript.toolToLoad);
        ParametreScript.toolToLoad = ToolCode.Hub;
    }

    public override void OnApplicationQuit()
    {
        ParametreScript.ForgetChosenSatellite(Service<IPreferenceStore>());
        Service<ILocationService>().Stop();
    }

    /// <summary>
    /// The edition of the app, the language and the version with two decimals: "En En V 3.20" for the
    /// English edition in English; the base edition's label begins with the space.
    /// </summary>
    public static string VersionLabel(string identifier, string language, float version) =>
        AppEdition.SuffixOf(identifier) + " " + language + " V " + version.ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>Shows the panel of a tool code; the hub stays for 0 and for any code that names no tool.</summary>
    private void OpenPanel(int toolCode)
    {
        switch (toolCode)
        {
            case ToolCode.PlumbLine: ShowFilAPlomb(); break;
            case ToolCode.Polarisation: Show(m_PolarisationCanvas); break;
            case ToolCode.Elevation: Show(m_ElavationCanvas); break;
            case ToolCode.Compass: ShowCompass(); break;
            case ToolCode.Recap: Finalisation(); break;
        }
    }

    public void ShowFilAPlomb() => Show(filCanvas);

    public void ShowCompass() => Show(m_CalibrationCanvas ?? m_CompassCanvas);

    public void Finalisation() => Show(m_FinalisationCanvas);

    public void FilAPlombPressed()
    {
        ToolsScreen.FadeTo(scene, ToolCode.PlumbLine);
    }

    public void CompassPressed()
    {
        ToolsScreen.FadeTo(scene, ToolCode.Compass);
    }

    /// <summary>The sky view, whose Back returns here.</summary>
    public void SatellitesPressed()
    {
        ParametreScript.previousLevel = scene.buildIndex;
        Log.Debug("Tools: sky view opened from scene " + ParametreScript.previousLevel.ToString(CultureInfo.InvariantCulture));
        SceneFadeInOut2.FadeTo(scene, SceneIndex.SkyView);
    }

    /// <summary>The dock's installation button: the main screen, at once.</summary>
    public void InstallBtnDown() => scenes.LoadScene(SceneIndex.Main);

    /// <summary>From the plumb-line panel back to the hub, without reloading the screen.</summary>
    public void BackBtnPressed()
    {
        mainCanvas?.SetActive(true);
        filCanvas?.SetActive(false);
    }

    private void Show(GameObject? panel)
    {
        mainCanvas?.SetActive(false);
        panel?.SetActive(true);
    }
}
