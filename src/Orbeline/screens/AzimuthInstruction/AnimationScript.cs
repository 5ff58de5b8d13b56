using System.Collections;
using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.Geometry;
using Orbeline.Platform.Device;
using Orbeline.Platform.Location;
using Orbeline.Platform.Preferences;
using Orbeline.Screens.Tools;
using Orbeline.State;
using Orbeline.Widgets;

namespace Orbeline.Screens.AzimuthInstruction;

/// <summary>
/// The azimuth instruction's controller: it shows the azimuth to set, puts the screen's texts in the current
/// language, switches the compass and the location on, says when the phone gives no heading, plays and
/// pauses the animation, and leads on to the compass, the recap, back or home.
/// </summary>
public sealed class AnimationScript : Behaviour, ITranslatesFixedTexts, IInstructionScript
{
    public Text? TitleTextOrientation;
    public Text? m_SubTitle;
    public Text? m_SubTitle2;
    public Text? m_Text1;
    public Text? m_Text2;
    public Text? m_Text3;
    public Text? m_Text4;
    public Text? m_CommencerText;
    public Text? m_CompassMSGTXT;
    public Text? m_azimutText;
    public GameObject? m_MessageCompass;

    /// <summary>The installation's progress strip, shown during the installation only.</summary>
    public GameObject? m_TitleBarProgression;

    /// <summary>The rose's letters, north, east, south, west.</summary>
    public Text[] m_CardinalPoints = [];

    /// <summary>The animation, which turns the dish to the azimuth shown.</summary>
    internal DishTurnAnimation? animation;

    public override void Awake()
    {
        ShowAzimuth();
        FixedTexts.Translate(this);
        CardinalPoints.Translate(m_CardinalPoints);
    }

    public override void OnEnable()
    {
        m_TitleBarProgression?.SetActive(ParametreScript.isInstallation);
        Service<ICompass>().Enabled = true;
        StartCoroutine(TestCompass());
        // The compass tool next finds a fix for its true heading.
        Service<ILocationService>().Start();
    }

    public override void Update()
    {
        if (input.backKeyDown) BackBtnPressed();
    }

    /// <summary>The chosen satellite's azimuth from the site; without a satellite or a site the layout's text stays.</summary>
    private void ShowAzimuth()
    {
        if (!ParametreScript.TryGetTarget(Service<IPreferenceStore>(), out var site, out double satellite)) return;
        float azimuth = SatCalcul.getAzimuth(site.latitude, site.longitude, satellite);
        if (m_azimutText != null) m_azimutText.text = AngleText.Degrees(azimuth);
        if (animation != null) animation.azimuth = azimuth;
    }

    /// <summary>One second after the screen shows, the message that a compass is needed, when the phone gives no heading.</summary>
    private IEnumerator TestCompass()
    {
        yield return new WaitForSeconds(1f);
        if (Service<ICompass>().GivesNoHeading()) m_MessageCompass?.SetActive(true);
    }

    public void MessageCompassOkPressed() => m_MessageCompass?.SetActive(false);

    public void PlayPause() => AnimationPlayPause.Press(scene);

    /// <summary>The main button: the compass tool.</summary>
    public void CommencerPressed() => ToolsScreen.FadeTo(scene, ToolCode.Compass);

    /// <summary>Straight on to the recap.</summary>
    public void NextBtnPressed() => ToolsScreen.FadeTo(scene, ToolCode.Recap);

    /// <summary>Button and back key: the elevation panel during the installation, the hub otherwise.</summary>
    public void BackBtnPressed() => ToolsScreen.FadeTo(scene, ParametreScript.isInstallation ? ToolCode.Elevation : ToolCode.Hub);

    public void HomeBtnPressed() => SceneFadeInOut2.FadeTo(scene, SceneIndex.Main);
}
