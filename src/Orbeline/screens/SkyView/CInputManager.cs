using Orbeline.Engine;
using Orbeline.Geometry;
using Orbeline.I18n;
using Orbeline.Platform.Device;
using Orbeline.Platform.Location;
using Orbeline.State;

namespace Orbeline.Screens.SkyView;

/// <summary>
/// Points the sky view's 3D camera where the phone's rear camera looks: every frame the gyroscope's attitude
/// gives the camera's pitch and yaw, and the yaw is tied to north by a correction taken from the compass
/// whenever the phone is held still, upright in portrait with its screen tilted toward the sky, smoothed by
/// <see cref="MeanAngle"/>. It also raises the screen's alerts: no gyroscope, no compass data after 5 s,
/// location off after 10 s (none of them when the user comes back from the list).
/// </summary>
public sealed class CInputManager : Behaviour
{
    public const int ORIENTATION_MEAN_COUNT = AngleMean.Bound;

    /// <summary>The normalised gravity's z must be below this for a compass sample: the screen tilted toward the sky.</summary>
    public const float compassLimite = CompassCorrection.GravityLimit;

    /// <summary>A compass sample needs Q's roll within this many degrees of 270 (upright portrait).</summary>
    public const float PortraitRollTolerance = CompassCorrection.PortraitRollTolerance;

    /// <summary>A compass sample needs the user acceleration's squared length (g²) below this: the phone held still.</summary>
    public const float StillAcceleration = 0.4f;

    public const float CompassAlertDelay = 5f;
    public const float LocationAlertDelay = 10f;

    /// <summary>The name of the camera's holder, made at start, which the needle reads.</summary>
    public const string CamParentName = "camParent";

    public Camera? m_camAR;
    public GameObject? m_CanvasAlert;
    public Text? m_AlertCanvasText;
    public GameObject? camParent;

    /// <summary>The values <see cref="MeanAngle"/> averages.</summary>
    public readonly AngleMean m_meanAngle = new(resetOnJump: true);

    /// <summary>The compass heading minus the gyroscope's yaw at the last accepted sample, degrees.</summary>
    public float _correction;

    public bool m_bGyroAvailable;
    public bool hasAlertbeenShown;
    public bool hasGPSbeenShown;

    /// <summary>The alert panel shows the compass alert (true) or the location alert (false).</summary>
    public bool isCompassAlert = true;

    /// <summary>
    /// The rig has been turned by the attitude at least once in this visit. Until then its holder stands
    /// unrotated; a flag, because the turned holder reads a yaw of exactly 0 too whenever the phone points north.
    /// </summary>
    public bool isRigTurned { get; private set; }

    private IGyroscope _gyroscope = null!;
    private ICompass _compass = null!;
    private ILocationService _location = null!;

    public override void Awake()
    {
        _gyroscope = Service<IGyroscope>();
        _compass = Service<ICompass>();
        _location = Service<ILocationService>();
    }

    public override void Start()
    {
        m_bGyroAvailable = _gyroscope.IsPresent;
        if (!m_bGyroAvailable)
        {
            if (m_AlertCanvasText != null) m_AlertCanvasText.text = ParametreScript.getString(StringKeys.Sansgyroscopevous);
            m_CanvasAlert?.SetActive(true);
            return;
        }
        _compass.Enabled = true;
        _gyroscope.Enabled = true;
        _location.Start();
        if (ParametreScript.isCommingBackFromList)
        {
            hasAlertbeenShown = true;
            hasGPSbeenShown = true;
        }
        InitCameraAR(m_camAR);
    }

    /// <summary>
    /// Puts the camera in a holder named "camParent" at its place, with a fixed roll of 90 inside it, so that
    /// turning the holder to (pitch, yaw, 270) leaves the camera with that pitch and yaw and no roll.
    /// </summary>
    public void InitCameraAR(Camera? cam)
    {
        m_camAR = cam;
        if (cam == null) return;
        var camera = cam.transform;
        var formerParent = camera.parent;
        camParent = scene.Create(CamParentName);
        camParent.transform.position = camera.position;
        camera.SetParent(camParent.transform, worldPositionStays: true);
        camera.rotation = Quaternion.Euler(0f, 0f, 90f);
        if (formerParent != null) camParent.transform.SetParent(formerParent, worldPositionStays: true);
    }

    public override void Update()
    {
        if (!m_bGyroAvailable) return;
        float sinceLoad = time.timeSinceLevelLoad;

        // Compass watch: a compass off or without data is switched on again, and said so once after 5 s.
        if (!_compass.Enabled || IsZero(_compass.RawVector))
        {
            _compass.Enabled = true;
            if (!AlertShown && !hasAlertbeenShown && sinceLoad > CompassAlertDelay)
                ShowAlert(StringKeys.Lessatellitesne, compass: true);
        }
        if (AlertShown && isCompassAlert && !IsZero(_compass.RawVector)) m_CanvasAlert!.SetActive(false);

        // Location: said once after 10 s when off; a service the user allows is started again whenever it stopped.
        var status = _location.Status;
        if ((!_location.IsEnabledByUser || status == LocationStatus.Stopped) && !AlertShown && !hasGPSbeenShown && sinceLoad > LocationAlertDelay)
            ShowAlert(StringKeys.ActivezvotreGPS, compass: false);
        if (_location.IsEnabledByUser && status != LocationStatus.Initialising && status != LocationStatus.Running) _location.Start();
        else if (AlertShown && !isCompassAlert && status == LocationStatus.Running) m_CanvasAlert!.SetActive(false);

        if (!_gyroscope.Enabled) _gyroscope.Enabled = true;

        if (m_camAR != null && m_camAR.gameObject.activeInHierarchy && camParent != null) TurnRig();
    }

    private void TurnRig()
    {
        Quaternion orientation = SkyAttitude.OrientationFromAttitude(_gyroscope.Attitude);
        Vector3 q = orientation.eulerAngles;
        if (CanSampleCompass(q.z, _gyroscope.Gravity, _gyroscope.UserAcceleration, _compass))
        {
            float heading = _location.Status == LocationStatus.Running ? _compass.TrueHeading : _compass.MagneticHeading;
            // The heading less the yaw, measured on the same edge of the phone (exactly that when upright).
            _correction = CompassCorrection.Correction(heading, orientation);
        }
        camParent!.transform.rotation = Quaternion.Euler(q.x, q.y + MeanAngle(_correction), 270f);
        isRigTurned = true;
    }

    /// <summary>
    /// Whether this frame may take a compass sample: compass data, the phone upright in portrait (Q's roll
    /// within 5° of 270, both bounds excluded), the screen tilted toward the sky (gravity's z below −0.3) and
    /// the phone still (user acceleration's squared length below 0.4).
    /// </summary>
    public static bool CanSampleCompass(float roll, Vector3 gravity, Vector3 userAcceleration, ICompass compass) =>
        CompassCorrection.CanSample(roll, gravity, userAcceleration, compass, StillAcceleration);

    /// <summary>The correction smoothed over the last eleven frames, taken at once after a jump of more than 20°.</summary>
    public float MeanAngle(float angle) => m_meanAngle.Add(angle);

    public void CloseAlerte() => m_CanvasAlert?.SetActive(false);

    private bool AlertShown => m_CanvasAlert != null && m_CanvasAlert.activeSelf;

    private void ShowAlert(string key, bool compass)
    {
        if (m_AlertCanvasText != null) m_AlertCanvasText.text = ParametreScript.getString(key);
        m_CanvasAlert?.SetActive(true);
        if (compass) hasAlertbeenShown = true;
        else hasGPSbeenShown = true;
        isCompassAlert = compass;
    }

    private static bool IsZero(Vector3 v) => CompassCorrection.IsZero(v);
}
