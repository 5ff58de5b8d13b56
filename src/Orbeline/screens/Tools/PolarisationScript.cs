using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.Geometry;
using Orbeline.Platform.Preferences;
using Orbeline.State;

namespace Orbeline.Screens.Tools;

/// <summary>
/// The polarisation panel: the LNB's skew for the site and the chosen satellite, and which way to turn it
/// (the layout's picture for a skew of 0 or more, <see cref="m_RotationSensPicture"/> for a negative one).
/// </summary>
public sealed class PolarisationScript : Behaviour
{
    public Text? m_Text;
    public GameObject? m_TitleBarProgression;
    public Image? m_RotationSens;
    public Texture2D? m_RotationSensPicture;

    public override void OnEnable()
    {
        // Without a satellite or a site the label keeps its layout text.
        if (ParametreScript.TryGetTarget(Service<IPreferenceStore>(), out var site, out double satellite))
        {
            float skew = SatCalcul.getSkew(site.latitude, site.longitude, satellite);
            if (m_Text != null) m_Text.text = AngleText.Degrees(skew);
            if (skew < 0 && m_RotationSens != null) m_RotationSens.sprite = m_RotationSensPicture;
        }
        if (!ParametreScript.isInstallation) m_TitleBarProgression?.SetActive(false);
    }

    public override void Update()
    {
        if (input.backKeyDown) SceneFadeInOut2.FadeTo(scene, SceneIndex.Main);
    }

    public void NextBtnPressed()
    {
        ParametreScript.toolToLoad = ToolCode.Elevation;
        SceneFadeInOut2.FadeTo(scene, SceneIndex.Tools);
    }

    public void BackBtnPressed()
    {
        ParametreScript.toolToLoad = ToolCode.PlumbLine;
        SceneFadeInOut2.FadeTo(scene, SceneIndex.Tools);
    }
}
