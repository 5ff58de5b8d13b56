using System.Collections;
using Orbeline.Catalogue;
using Orbeline.Engine;
using Orbeline.Geometry;
using Orbeline.I18n;
using Orbeline.Platform.Device;
using Orbeline.Platform.Location;
using Orbeline.Platform.Preferences;
using Orbeline.State;

namespace Orbeline.Screens.SkyView;

/// <summary>Where the view stands against the chosen satellite.</summary>
public enum NeedleState { Far, Near, Centred }

/// <summary>
/// The needle that leads the view to the chosen satellite: an arrow pointing across the screen toward it while
/// it is far, an empty circle within 15° of it, a full circle within 5° with one vibration each time the view
/// gets there, and a sentence at the bottom for each. The target is looked for once, 2 s after the screen starts.
/// </summary>
public sealed class RASatDirectionScript : Behaviour
{
    public const float CentredWithin = 5f;
    public const float NearWithin = 15f;
    public const float SearchDelay = 2f;

    private const float DegreesPerRadian = 57.29578f;
    private const float SmallestElevationOffset = 0.01f;

    private static readonly WaitForSeconds s_search = new(SearchDelay);

    public GameObject? m_NeedleGO;
    public GameObject? m_Needle;
    public GameObject? m_EmptyCircle;
    public GameObject? m_fullCircle;
    public Text? m_TextBottom;
    public Text? m_Title;
    public Text? m_MsgBoussoleDesactived;
    public Text? m_AstuceText;

    /// <summary>The camera rig, whose holder's pitch and yaw say where the view looks.</summary>
    public CInputManager? m_Rig;

    /// <summary>The chosen satellite's marker, once found.</summary>
    public GameObject? satChoisie;

    public float azimut;
    public float elevation;
    public bool isGyroavalaible;

    private readonly List<GameObject> _markers = new();
    private IVibrator _vibrator = null!;

    public override void Awake()
    {
        _vibrator = Service<IVibrator>();
        if (ParametreScript.language == "Fr") return;
        SetText(m_Title, StringKeys.Emplacement);
        SetText(m_MsgBoussoleDesactived, StringKeys.Lessatellitesne);
        SetText(m_AstuceText, StringKeys.AstuceCalibration);
        SetText(m_TextBottom, StringKeys.Suivezlafleche);
    }

    public override void Start()
    {
        var gyroscope = Service<IGyroscope>();
        isGyroavalaible = gyroscope.IsPresent;
        Service<ICompass>().Enabled = true;
        gyroscope.Enabled = true;
        Service<ILocationService>().Start();
        // The circles are 5° of the view on a screen of any shape: the canvas follows the width, the view the height.
        if (m_NeedleGO != null && runtime is { } rt)
        {
            float k = rt.screenHeight / Canvas.ScaleFor(rt) / Canvas.ReferenceHeight;
            m_NeedleGO.transform.localScale = new Vector3(k, k, 1f);
        }
        StartCoroutine(FindTargetSat());
    }

    /// <summary>After 2 s: the chosen satellite's angles from the site, and its marker, found by its label.</summary>
    public IEnumerator FindTargetSat()
    {
        yield return s_search;
        var prefs = Service<IPreferenceStore>();
        if (!prefs.HasKey(PreferenceKeys.SatName) || !ParametreScript.TryGetTarget(prefs, out var site, out double longitude)) yield break;
        elevation = SatCalcul.getElevation(site.latitude, site.longitude, longitude);
        azimut = SatCalcul.getAzimuth(site.latitude, site.longitude, longitude);
        string label = SatelliteLabel.OfChosen(prefs);
        _markers.Clear();
        scene.FindAllWithTag(RASatScript.MarkerTag, _markers);
        foreach (var marker in _markers)
        {
            if (marker.GetComponentInChildren<TextMesh>()?.text != label) continue;
            satChoisie = marker;
            break;
        }
        _markers.Clear();
    }

    public override void Update()
    {
        var holder = m_Rig?.camParent;
        if (satChoisie == null || !isGyroavalaible || holder == null || m_NeedleGO == null)
        {
            HideOverlay();
            return;
        }
        // Until the rig has turned once, its holder says nothing of where the view looks.
        if (!m_Rig!.isRigTurned)
        {
            HideOverlay();
            return;
        }
        if (!m_NeedleGO.activeSelf)
        {
            m_NeedleGO.SetActive(true);
            m_TextBottom?.gameObject.SetActive(true);
        }

        Vector3 view = holder.transform.eulerAngles;
        float dAz = AzimuthOffset(azimut, view.y);
        float dEl = elevation - CameraElevation(view.x);
        switch (StateOf(dAz, dEl))
        {
            case NeedleState.Centred:
                if (Enter(m_fullCircle))
                {
                    Show(m_EmptyCircle, false);
                    Show(m_Needle, false);
                    SetText(m_TextBottom, StringKeys.Verifiezquil);
                    _vibrator.Vibrate();
                }
                break;
            case NeedleState.Near:
                if (Enter(m_EmptyCircle))
                {
                    Show(m_fullCircle, false);
                    Show(m_Needle, false);
                    SetText(m_TextBottom, StringKeys.Presque);
                }
                break;
            default:
                if (Enter(m_Needle))
                {
                    Show(m_fullCircle, false);
                    Show(m_EmptyCircle, false);
                    SetText(m_TextBottom, StringKeys.Suivezlafleche);
                }
                break;
        }
        // Turned in every state, the circles' too, so the arrow is already right when it shows again.
        Vector3 own = transform.eulerAngles;
        m_NeedleGO.transform.rotation = Quaternion.Euler(own.x, own.y, -NeedleAngle(dAz, dEl));
    }

    /// <summary>The satellite's azimuth minus the view's yaw, brought within ±180 (180 itself stays).</summary>
    public static float AzimuthOffset(float azimuth, float yaw)
    {
        float dAz = azimuth - yaw;
        if (dAz > 180f) dAz -= 360f;
        else if (dAz < -180f) dAz += 360f;
        return dAz;
    }

    /// <summary>
    /// The view's elevation from the rig's pitch x in [0, 360): looking up reads 270 (straight up) to 360, so
    /// 360 − x from 270 on, and −x below it.
    /// </summary>
    public static float CameraElevation(float pitch) => pitch >= 270f ? 360f - pitch : -pitch;

    /// <summary>Centred within 5° on both offsets, near within 15°, both bounds excluded; far otherwise.</summary>
    public static NeedleState StateOf(float dAz, float dEl)
    {
        if (MathF.Abs(dEl) < CentredWithin && MathF.Abs(dAz) < CentredWithin) return NeedleState.Centred;
        if (MathF.Abs(dEl) < NearWithin && MathF.Abs(dAz) < NearWithin) return NeedleState.Near;
        return NeedleState.Far;
    }

    /// <summary>
    /// The direction of the offset, degrees from straight up toward the right, in [−180, 180]: atan(dAz / dEl),
    /// turned by 180 when the target is below (toward the side of dAz; −180 when dAz is not above 0). A dEl of
    /// exactly 0 counts as 0.01.
    /// </summary>
    public static float NeedleAngle(float dAz, float dEl)
    {
        if (dEl == 0f) dEl = SmallestElevationOffset;
        float g = MathF.Atan(dAz / dEl) * DegreesPerRadian;
        if (dEl < 0f) g = dAz > 0f ? g + 180f : g - 180f;
        return g;
    }

    private void HideOverlay()
    {
        if (m_NeedleGO == null || !m_NeedleGO.activeSelf) return;
        m_NeedleGO.SetActive(false);
        m_TextBottom?.gameObject.SetActive(false);
    }

    /// <summary>Shows a state's picture when it is hidden: true when the state is entered now.</summary>
    private static bool Enter(GameObject? picture)
    {
        if (picture == null || picture.activeSelf) return false;
        picture.SetActive(true);
        return true;
    }

    private static void Show(GameObject? picture, bool shown) => picture?.SetActive(shown);

    private static void SetText(Text? label, string key)
    {
        if (label != null) label.text = ParametreScript.getString(key);
    }
}
