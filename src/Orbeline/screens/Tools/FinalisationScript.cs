using System.Globalization;
using Orbeline.Catalogue;
using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.Geometry;
using Orbeline.I18n;
using Orbeline.Platform.Preferences;
using Orbeline.State;

namespace Orbeline.Screens.Tools;

/// <summary>
/// The recap: the satellite and the site it sums up, then azimuth, elevation and skew together for them,
/// and, for an offset dish, the angle to set on its own elevation scale, and for a motorised one the motor's angles.
/// </summary>
public sealed class FinalisationScript : Behaviour
{
    /// <summary>The chosen satellite, its name and orbital position, and the site, four decimals each way.</summary>
    public Text? m_SatelliteText;
    public Text? m_SiteText;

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
        string? offsetLine = null, motorLine = null, satelliteLine = null, siteLine = null;
        if (ParametreScript.TryGetTarget(prefs, out var site, out double satellite))
        {
            satelliteLine = SatelliteLine(prefs);
            siteLine = SiteLine(site.latitude, site.longitude);
            float azimuth = SatCalcul.getAzimuth(site.latitude, site.longitude, satellite);
            float elevation = SatCalcul.getElevation(site.latitude, site.longitude, satellite);
            float skew = SatCalcul.getSkew(site.latitude, site.longitude, satellite);
            SetText(m_AzimutText, AngleText.Degrees(azimuth));
            SetText(m_ElevationText, AngleText.Degrees(elevation));
            SetText(m_PolarisationText, AngleText.Degrees(skew));
            offsetLine = DishOffset.ScaleText(elevation, DishOffset.Read(prefs));
            if (DishKind.IsMotorised(prefs)) motorLine = DishKind.MotorLine(site.latitude, site.longitude, satellite);
        }
        ShowLine(m_SatelliteText, satelliteLine);
        ShowLine(m_SiteText, siteLine);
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

    /// <summary>"Satellite: Hispasat 30W-5/30W-6 30°W", the satellite as the main screen's information panel names it.</summary>
    public static string SatelliteLine(IPreferenceStore prefs) =>
        ParametreScript.getString(StringKeys.SatelliteChoisi).Replace("{satellite}",
            prefs.GetString(PreferenceKeys.SatName) + " " + NumberText.Format(prefs.GetFloat(PreferenceKeys.SatLongitude)) + "°"
            + prefs.GetString(PreferenceKeys.SatEW), StringComparison.Ordinal);

    /// <summary>"Site: 38.7200, -9.1400".</summary>
    public static string SiteLine(double latitude, double longitude) =>
        ParametreScript.getString(StringKeys.SiteInstallation)
            .Replace("{latitude}", Coordinate(latitude), StringComparison.Ordinal)
            .Replace("{longitude}", Coordinate(longitude), StringComparison.Ordinal);

    /// <summary>Four decimals with "."; a value that rounds to zero is "0.0000", never "-0.0000".</summary>
    private static string Coordinate(double degrees)
    {
        string text = degrees.ToString("F4", CultureInfo.InvariantCulture);
        return text == "-0.0000" ? "0.0000" : text;
    }

    private static void ShowLine(Text? label, string? text)
    {
        if (label == null) return;
        label.text = text ?? "";
        label.gameObject.SetActive(text != null);
    }

    private static void SetText(Text? label, string text)
    {
        if (label != null) label.text = text;
    }
}
