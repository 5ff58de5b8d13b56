using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.Geometry;
using Orbeline.Platform.Preferences;
using Orbeline.State;

namespace Orbeline.Screens.Tools;

/// <summary>
/// The recap: azimuth, elevation and skew together for the site and the chosen satellite, and, for an
/// offset dish, the angle to set on its own elevation scale, and for a motorised one the motor's angles.
/// </summary>
public sealed class FinalisationScript : Behaviour
{
    public Text? m_AzimutText;
    public Text? m_ElevationText;
    public Text? m_PolarisationText;
    public Text? m_OffsetScaleText;
    public Text? m_MotorText;
    public GameObject? m_MainCanvas;
    public GameObject? m_TitleBarProgression;

    public override void OnEnable()
    {
        var prefs = Service<IPreferenceStore>();
        string? offsetLine = null, motorLine = null;
        if (ParametreScript.TryGetTarget(prefs, out var site, out double satellite))
        {
            float azimuth = SatCalcul.getAzimuth(site.latitude, site.longitude, satellite);
            float elevation = SatCalcul.getElevation(site.latitude, site.longitude, satellite);
            float skew = SatCalcul.getSkew(site.latitude, site.longitude, satellite);
            SetText(m_AzimutText, AngleText.Degrees(azimuth));
            SetText(m_ElevationText, AngleText.Degrees(elevation));
            SetText(m_PolarisationText, AngleText.Degrees(skew));
            offsetLine = DishOffset.ScaleText(elevation, DishOffset.Read(prefs));
            if (DishKind.IsMotorised(prefs)) motorLine = DishKind.MotorLine(site.latitude, site.longitude, satellite);
        }
        SetText(m_OffsetScaleText, offsetLine ?? "");
        m_OffsetScaleText?.gameObject.SetActive(offsetLine != null);
        SetText(m_MotorText, motorLine ?? "");
        m_MotorText?.gameObject.SetActive(motorLine != null);
        if (!ParametreScript.isInstallation) m_TitleBarProgression?.SetActive(false);
    }

    public override void Update()
    {
        if (input.backKeyDown) SceneFadeInOut2.FadeTo(scene, SceneIndex.Main);
    }

    /// <summary>During the installation back to the azimuth instructions; otherwise the hub, without reloading.</summary>
    public void BackBtnPressed()
    {
        if (ParametreScript.isInstallation)
        {
            SceneFadeInOut2.FadeTo(scene, SceneIndex.AzimuthInstruction);
            return;
        }
        m_MainCanvas?.SetActive(true);
        gameObject.SetActive(false);
    }

    public void HomeBtnPressed() => SceneFadeInOut2.FadeTo(scene, SceneIndex.Main);

    private static void SetText(Text? label, string text)
    {
        if (label != null) label.text = text;
    }
}
