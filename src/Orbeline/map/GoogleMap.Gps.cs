using System.Collections;
using Orbeline.Catalogue;
using Orbeline.Engine;
using Orbeline.Platform.Location;
using Orbeline.State;

namespace Orbeline.Map;

public sealed partial class GoogleMap
{
    /// <summary>Seconds an acquisition waits for a first position.</summary>
    public const int AcquisitionSeconds = 20;

    /// <summary>A fix whose accuracy figure is at most this many metres ends the refinement.</summary>
    public const float GoodAccuracy = 40f;

    public static readonly Color AcquiringColour = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color LocatedColour = new(47f / 255f, 147f / 255f, 218f / 255f, 1f);
    public static readonly Color NotLocatedColour = new(1f, 0f, 0f, 1f);

    private static readonly WaitForSeconds s_oneSecond = new(1f);
    private static readonly WaitForSeconds s_spinStep = new(0.01f);
    private static readonly Vector3 s_spinTurn = new(0f, 0f, -5f);

    private float _loggedAccuracy = float.NaN;

    private LocationStatus LocationStatusNow => _location.Status;
    private LocationFix LatestFix => _location.LatestFix;
    private bool LocationEnabledByUser => _location.IsEnabledByUser;

    /// <summary>One acquisition: waits up to 20 seconds for a first position, then centres the map on it.</summary>
    public IEnumerator StartGPS()
    {
        Log.Debug("StartGPS...");
        if (gpsAnimation) yield break;
        StartCoroutine(StartGPSAnimation());

        if (!LocationEnabledByUser)
        {
            Log.Debug("StartGPS : location service disabled by the user");
            if (ParametreScript.isTheFirstRun)
            {
                ParametreScript.isTheFirstRun = false;
                if (tentativeRefresh < 1)
                {
                    tentativeRefresh++;
                    messageBox?.SetActive(true);
                }
                else
                {
                    m_EnterLatLongMsg?.SetActive(true);
                    tentativeRefresh = 0;
                    gpsAnimation = false;
                }
            }
        }

        _location.Start();
        int maxWait = AcquisitionSeconds;
        while (LatestFix.Latitude == 0f && maxWait > 0)
        {
            yield return s_oneSecond;
            if (LocationStatusNow != LocationStatus.Initialising) _location.Start();
            maxWait--;
        }

        if (maxWait <= 0)
        {
            Log.Debug("StartGPS : the location service did not start within 20 seconds ; statut=" + LocationStatusNow.ToText());
            if (LocationEnabledByUser && ParametreScript.isTheFirstRun)
            {
                ParametreScript.isTheFirstRun = false;
                m_EnterLatLongMsg?.SetActive(true);
            }
        }
        else if (LatestFix.Latitude == 0f || ParametreScript.isUserCorrection)
        {
            Log.Debug("StartGPS : isUserCorrection=" + (ParametreScript.isUserCorrection ? "True" : "False") + " statut=" + LocationStatusNow.ToText());
        }
        else
        {
            Log.Debug("Gps is running");
            ParametreScript.isGPSRunning = true;
            LocationFix fix = LatestFix;
            Site.latitude = fix.Latitude;
            Site.longitude = fix.Longitude;
            Refresh();
        }
        gpsAnimation = false;
    }

    /// <summary>Spins the locate-me icon grey while an acquisition runs, then colours it by the outcome.</summary>
    public IEnumerator StartGPSAnimation()
    {
        gpsAnimation = true;
        SetIconColour(AcquiringColour);
        while (gpsAnimation)
        {
            m_GpsIcon?.transform.Rotate(s_spinTurn);
            yield return s_spinStep;
        }
        if (m_GpsIcon != null) m_GpsIcon.transform.localRotation = Quaternion.identity;
        SetIconColour(LatestFix.Latitude != 0f ? LocatedColour : NotLocatedColour);
    }

    /// <summary>The locate-me button: back to the phone's position, even after typed coordinates.</summary>
    public void GeolocaliseMe()
    {
        ParametreScript.isUserCorrection = false;
        ParametreScript.isTheFirstRun = true;
        if (!isConnected) StartCoroutine(CheckConnection());
        if (LocationStatusNow == LocationStatus.Running) Refresh();
        else StartCoroutine(StartGPS());
    }

    /// <summary>Every frame: notices a service that came up late, and re-centres on better fixes until one is good.</summary>
    private void FollowLocation()
    {
        LocationStatus status = LocationStatusNow;
        if (!ParametreScript.isGPSRunning && status == LocationStatus.Running)
        {
            ParametreScript.isGPSRunning = true;
            Log.Debug("update ; statut=" + status.ToText() + " ParametreScript.isGPSRunning=True");
            if (!ParametreScript.isUserCorrection)
            {
                SetIconColour(LocatedColour);
                Refresh();
            }
        }

        if (!ParametreScript.isUserCorrection && status == LocationStatus.Running && gpsAccuracy > GoodAccuracy)
        {
            LocationFix fix = LatestFix;
            // Without a position the zero accuracies measure nothing; taking them would end the refinement.
            if (!fix.HasPosition) return;
            float newAccuracy = fix.HorizontalAccuracy + fix.VerticalAccuracy;
            LogAccuracy(newAccuracy);
            if (newAccuracy < gpsAccuracy)
            {
                gpsAccuracy = newAccuracy;
                Refresh();
            }
        }
    }

    /// <summary>Logs the accuracy figure when it changes; the same figure frame after frame says nothing new.</summary>
    private void LogAccuracy(float accuracy)
    {
        if (accuracy.Equals(_loggedAccuracy)) return;
        _loggedAccuracy = accuracy;
        Log.Debug("newAccuracy=" + NumberText.Format(accuracy));
    }

    private void SetIconColour(Color colour)
    {
        if (m_GpsIcon != null) m_GpsIcon.color = colour;
    }
}
