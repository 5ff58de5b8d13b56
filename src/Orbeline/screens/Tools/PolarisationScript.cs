using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.Geometry;
using Orbeline.Platform.Preferences;
using Orbeline.State;

namespace Orbeline.Screens.Tools;

/// <summary>
/// The polarisation panel: the LNB's skew for the site and the chosen satellite, and which way to turn it
/// (the LNB turned clockwise for a skew of 0 or more, counter-clockwise for a negative one), that picture drawn into
/// the panel's own store while it is shown and released when it is hidden.
/// </summary>
public sealed class PolarisationScript : Behaviour
{
    public Text? m_Text;
    public GameObject? m_TitleBarProgression;
    public Image? m_RotationSens;

    private readonly PictureStore _pictures = new();

    public override void OnEnable()
    {
        // Without a satellite or a site the label keeps its layout text, and the picture turns clockwise.
        bool clockwise = true;
        if (ParametreScript.TryGetTarget(Service<IPreferenceStore>(), out var site, out double satellite))
        {
            float skew = SatCalcul.getSkew(site.latitude, site.longitude, satellite);
            if (m_Text != null) m_Text.text = AngleText.Degrees(skew);
            clockwise = skew >= 0;
        }
        if (m_RotationSens != null) m_RotationSens.sprite = _pictures.Get(clockwise ? ToolsPictures.TurnClockwise : ToolsPictures.TurnCounterClockwise);
        if (!ParametreScript.isInstallation) m_TitleBarProgression?.SetActive(false);
    }

    public override void OnDisable()
    {
        if (m_RotationSens != null) m_RotationSens.sprite = null;
        _pictures.Release();
    }

    public override void Update()
    {
        if (input.backKeyDown) SceneFadeInOut2.FadeTo(scene, SceneIndex.Main);
    }

    public void NextBtnPressed()
    {
        ToolsScreen.FadeTo(scene, ToolCode.Elevation);
    }

    public void BackBtnPressed()
    {
        ToolsScreen.FadeTo(scene, ToolCode.PlumbLine);
    }
}
