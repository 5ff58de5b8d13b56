using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.I18n;
using Orbeline.Platform.Device;
using Orbeline.Platform.Location;
using Orbeline.Screens.Tools;
using Orbeline.State;
using Orbeline.Widgets;

namespace Orbeline.Screens.SkyFinderInstruction;

/// <summary>
/// The sky-finder instruction's controller, the first step of an installation: it puts the screen's texts in
/// the current language, switches the compass, the gyroscope and the location on (or warns that the phone
/// has no gyroscope), plays and pauses the animation, and leads to the sky view, on to the plumb line, or
/// back to the main screen.
/// </summary>
public sealed class RAAnimationScript : Behaviour, ITranslatesFixedTexts, IInstructionScript
{
    public Text? TitleTextEmplacement;
    public Text? m_SubTitle;
    public Text? m_Text1;
    public Text? m_Text2;
    public Text? m_Text3;
    public Text? m_Text4;
    public Text? m_Text5;
    public Text? m_Text6;
    public Text? m_Text7;
    public Text? m_CommencerText;
    public GameObject? m_CanvasAlert;
    public Text? m_AlertCanvasText;

    /// <summary>The installation's progress strip, shown during the installation only.</summary>
    public GameObject? m_TitleBarProgression;

    public override void Awake()
    {
        if (!Service<IGyroscope>().IsPresent) m_CanvasAlert?.SetActive(true);
        FixedTexts.Translate(this);
    }

    public override void OnEnable()
    {
        m_TitleBarProgression?.SetActive(ParametreScript.isInstallation);
        var gyroscope = Service<IGyroscope>();
        if (gyroscope.IsPresent)
        {
            Service<ICompass>().Enabled = true;
            gyroscope.Enabled = true;
            Service<ILocationService>().Start();
        }
        else if (m_AlertCanvasText != null)
        {
            m_AlertCanvasText.text = ParametreScript.getString(StringKeys.Sansgyroscopevous);
        }
    }

    public override void Update()
    {
        if (input.backKeyDown) BackBtnPressed();
    }

    /// <summary>The sky view, with or without a gyroscope: the sky view has its own alert.</summary>
    public void CommencerPressed() => SceneFadeInOut2.FadeTo(scene, SceneIndex.SkyView);

    /// <summary>Past the sky view, on to the plumb line.</summary>
    public void NextBtnPressed()
    {
        ToolsScreen.FadeTo(scene, ToolCode.PlumbLine);
    }

    /// <summary>Button and back key: the main screen.</summary>
    public void BackBtnPressed() => SceneFadeInOut2.FadeTo(scene, SceneIndex.Main);

    public void CloseAlerte() => m_CanvasAlert?.SetActive(false);

    public void PlayPause() => AnimationPlayPause.Press(scene);
}
