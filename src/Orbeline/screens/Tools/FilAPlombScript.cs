using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.Platform.Device;
using Orbeline.State;
using Orbeline.Widgets;

namespace Orbeline.Screens.Tools;

/// <summary>
/// The plumb line: held upright against the mast, the phone's sideways tilt swings a needle like a hanging
/// line (exaggerated) and is read in degrees. The reading is the smoothed sideways part of gravity times
/// 117 / 2.11, whatever the screen's shape, and stops growing at the needle's bound.
/// </summary>
public sealed class FilAPlombScript : Behaviour
{
    private const float Gain = 117f;

    /// <summary>How many times the needle exaggerates the reading on a 16:9 screen.</summary>
    private const float NeedlePerDegree = 2.11f;

    public Image? m_TargetImage;
    public Text? m_Text;
    public GameObject? m_NextBtn;
    public GameObject? m_TitleBarProgression;
    public GameObject? m_FilAPlombInfoGO;
    public GameObject? m_FilAPlombBodyGO;

    /// <summary>The needle's largest turn in degrees on a 16:9 screen; divided once by <see cref="coef"/>.</summary>
    public float m_MaxInclinaison = 25f;

    /// <summary>Smoothing rate, per second.</summary>
    public float smoothSpeed = 1f;

    /// <summary>The smoothed sideways part of the gravity direction.</summary>
    public float accelX;

    /// <summary>The screen-shape factor: 1 on a 16:9 portrait screen, more on a taller one.</summary>
    public float coef = 1f;

    private AngleLabel? _reading;
    private IAccelerometer? _accelerometer;

    public override void Start()
    {
        _accelerometer = Service<IAccelerometer>();
        var facts = Service<IAppFacts>();
        coef = ScreenShapeFactor(facts.ScreenWidth, facts.ScreenHeight);
        m_MaxInclinaison /= coef;
        _reading = new AngleLabel(m_Text);
    }

    public override void OnEnable()
    {
        m_NextBtn?.SetActive(ParametreScript.isInstallation);
        if (!ParametreScript.isInstallation) m_TitleBarProgression?.SetActive(false);
    }

    public override void Update()
    {
        if (input.backKeyDown) BackKey();

        Vector3 gravity = _accelerometer!.Acceleration.normalized;
        accelX = Mathf.Lerp(accelX, gravity.x, smoothSpeed * time.deltaTime);
        float angle = Mathf.Clamp(accelX * Gain / coef, -m_MaxInclinaison, m_MaxInclinaison);
        // A positive turn is counter-clockwise as seen: with the right edge down the line swings toward it.
        if (m_TargetImage != null) m_TargetImage.transform.rotation = Quaternion.Euler(0f, 0f, angle);
        _reading?.Show(angle * coef / NeedlePerDegree);
    }

    /// <summary>
    /// (height × 9) / (width × 16), in single precision. A window that reports no size yet (a zero on its
    /// first frame) is taken as 16:9 rather than giving a reading of NaN.
    /// </summary>
    public static float ScreenShapeFactor(int width, int height)
    {
        if (width <= 0 || height <= 0) return 1f;
        return height * 9f / (width * 16f);
    }

    public void NextBtnPressed()
    {
        ToolsScreen.FadeTo(scene, ToolCode.Polarisation);
    }

    /// <summary>During the installation back to the sky-finder instructions; otherwise to the hub.</summary>
    public void BackBtnPressed()
    {
        if (ParametreScript.isInstallation)
        {
            ParametreScript.previousLevel = SceneIndex.Main;
            SceneFadeInOut2.FadeTo(scene, SceneIndex.SkyFinderInstruction);
            return;
        }
        ToolsScreen.FadeTo(scene, ToolCode.Hub);
    }

    public void HideFilHelp()
    {
        m_FilAPlombInfoGO?.SetActive(false);
        m_FilAPlombBodyGO?.SetActive(true);
    }

    /// <summary>The back key leaves the installation for the main screen; opened from the hub, it returns there.</summary>
    private void BackKey()
    {
        if (ParametreScript.isInstallation)
        {
            SceneFadeInOut2.FadeTo(scene, SceneIndex.Main);
            return;
        }
        ToolsScreen.FadeTo(scene, ToolCode.Hub);
    }
}
