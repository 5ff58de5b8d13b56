using System.Collections;
using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.Geometry;
using Orbeline.I18n;
using Orbeline.Platform.Audio;
using Orbeline.Platform.Device;
using Orbeline.Platform.Location;
using Orbeline.Platform.Preferences;
using Orbeline.State;
using Orbeline.Widgets;

namespace Orbeline.Screens.Tools;

/// <summary>
/// The compass tool: the azimuth of the chosen satellite, a dial turned so that the azimuth stands at its
/// top and a needle on it that follows the phone's heading, and a guide by ear: a beep that comes quicker
/// as the heading nears the azimuth, a continuous tone once it is on it.
/// </summary>
public sealed class CompassScript : Behaviour
{
    /// <summary>The pause after each pass of the beep loop, on top of <see cref="audioSleepTime"/>.</summary>
    public const float BeepPause = 0.26f;

    /// <summary>Below this <see cref="audioSleepTime"/> (within about 1.15° of the azimuth) the tone plays.</summary>
    public const float OnTarget = 0.01f;

    private const float DegreesToRadians = 0.017453292f;
    private static readonly WaitForSeconds s_beforeCompassCheck = new(1f);

    /// <summary>The needle, turned about the screen normal by the smoothed −heading (its local rotation).</summary>
    public RectTransform? m_Target;

    /// <summary>The dial, turned to the azimuth when the panel is shown (its world rotation); the needle is on it.</summary>
    public RectTransform? m_CompassBody;

    public Text? m_Longitude;
    public Image? m_SatImage;
    public Button? m_soundButton;
    public GameObject? m_TitleBarProgression;
    public GameObject? m_NextBtn;
    public GameObject? m_MessageCompass;
    public Text? m_CompassMSGTXT;
    public Texture2D? m_AudioOnSprite;
    public Texture2D? m_AudioOffSprite;

    /// <summary>The four points' letters on the dial, north, east, south, west, in the language's letters.</summary>
    public Text[] m_CardinalPoints = [];

    /// <summary>The layout's two clips: the short beep, and the on-target tone that loops until stopped.</summary>
    public PcmClip? m_BeepClip;
    public PcmClip? m_ToneClip;

    /// <summary>Plays one short beep each time it is told to play.</summary>
    public ISoundPlayer? audioSource;

    /// <summary>Plays the continuous on-target tone until stopped.</summary>
    public ISoundPlayer? m_audioSourceContinue;

    /// <summary>The target azimuth, computed each time the panel is shown.</summary>
    public float azimut;

    /// <summary>The angular distance to the azimuth as a pause factor: 0 on it, 1 facing away.</summary>
    public float audioSleepTime;

    /// <summary>A satellite and a site were found when the panel was shown.</summary>
    public bool isSatSelected;

    /// <summary>The sound switch: one for every compass panel for the whole run, never stored.</summary>
    public static bool m_SoundOn
    {
        get => AppState.Current.compassSoundOn;
        set => AppState.Current.compassSoundOn = value;
    }

    private readonly WaitForSecondsReused _beepPause = new();
    private Routine? _beepLoop;
    private ICompass? _compass;
    private ILocationService? _location;

    public override void Awake()
    {
        _compass = Service<ICompass>();
        _location = Service<ILocationService>();
        var sound = Service<ISound>();
        if (m_BeepClip != null) audioSource = sound.CreatePlayer(m_BeepClip);
        if (m_ToneClip != null)
        {
            m_audioSourceContinue = sound.CreatePlayer(m_ToneClip);
            m_audioSourceContinue.Loop = true;
        }
        if (ParametreScript.language != "Fr")
        {
            if (m_CompassMSGTXT != null) m_CompassMSGTXT.text = ParametreScript.getString(StringKeys.NecessiteBoussole);
            CardinalPoints.Translate(m_CardinalPoints);
        }
    }

    public override void OnEnable()
    {
        m_NextBtn?.SetActive(ParametreScript.isInstallation);

        _compass!.Enabled = true;
        StartCoroutine(TestCompass());
        // The true heading needs a location fix.
        _location!.Start();

        if (ParametreScript.TryGetTarget(Service<IPreferenceStore>(), out var site, out double satellite))
        {
            azimut = SatCalcul.getAzimuth(site.latitude, site.longitude, satellite);
            if (m_Longitude != null) m_Longitude.text = AngleText.Degrees(azimut);
            if (m_CompassBody != null) m_CompassBody.transform.rotation = Quaternion.Euler(0f, 0f, azimut);
            isSatSelected = true;
        }

        m_SatImage?.gameObject.SetActive(isSatSelected);
        m_soundButton?.gameObject.SetActive(isSatSelected);
        if (isSatSelected)
        {
            if (m_SoundOn) StartBeepLoop();
            else SetSoundPicture(m_AudioOffSprite);
        }
        m_TitleBarProgression?.SetActive(ParametreScript.isInstallation);
    }

    public override void Update()
    {
        if (input.backKeyDown) BackKey();

        float heading = _location!.Status == LocationStatus.Running ? _compass!.TrueHeading : _compass!.MagneticHeading;
        if (m_Target == null) return;
        var needle = m_Target.transform;
        needle.localRotation = Quaternion.Slerp(needle.localRotation, Quaternion.Euler(0f, 0f, -heading), 2f * time.deltaTime);

        if (isSatSelected && m_SoundOn && m_CompassBody != null)
        {
            // The dial stands at the azimuth and the needle at −heading on it: their sum is the azimuth
            // minus the heading, whatever multiple of 360° each carries.
            float r = m_CompassBody.transform.rotation.eulerAngles.z;
            float t = needle.localRotation.eulerAngles.z;
            audioSleepTime = MathF.Abs(MathF.Sin((r + t) * DegreesToRadians * 0.5f));
        }
    }

    /// <summary>The tone must not outlive the panel: leaving the screen silences it.</summary>
    public override void OnDisable() => m_audioSourceContinue?.Stop();

    public override void OnDestroy()
    {
        audioSource?.Dispose();
        m_audioSourceContinue?.Dispose();
    }

    public void SoundPressed()
    {
        if (m_SoundOn)
        {
            // A beep already sounding ends by itself; the loop ends at its next pass.
            m_SoundOn = false;
            if (m_audioSourceContinue is { IsPlaying: true } tone) tone.Stop();
            SetSoundPicture(m_AudioOffSprite);
            return;
        }
        m_SoundOn = true;
        StartBeepLoop();
        SetSoundPicture(m_AudioOnSprite);
    }

    public void NextBtnPressed()
    {
        ToolsScreen.FadeTo(scene, ToolCode.Recap);
    }

    /// <summary>During the installation back to the elevation; otherwise to the hub.</summary>
    public void BackBtnPressed()
    {
        ToolsScreen.FadeTo(scene, ParametreScript.isInstallation ? ToolCode.Elevation : ToolCode.Hub);
    }

    public void MessageCompassOkPressed() => m_MessageCompass?.SetActive(false);

    /// <summary>
    /// One second after the panel is shown, the message that a compass is needed when the phone has none,
    /// or when it has delivered no reading yet; a heading of exactly 0 is north, not a missing compass.
    /// </summary>
    public IEnumerator TestCompass()
    {
        yield return s_beforeCompassCheck;
        if (_compass!.GivesNoHeading()) m_MessageCompass?.SetActive(true);
    }

    /// <summary>
    /// The beep loop: on target the tone plays; off it, one beep a pass, the pause between passes growing
    /// with the distance to the azimuth, from 0.26 s to 1.26 s. It ends at the first pass with the sound off.
    /// </summary>
    public IEnumerator StartBeep()
    {
        while (m_SoundOn)
        {
            if (audioSleepTime < OnTarget)
            {
                if (m_audioSourceContinue is { IsPlaying: false } tone) tone.Play();
            }
            else
            {
                if (m_audioSourceContinue is { IsPlaying: true } tone) tone.Stop();
                audioSource?.Play();
            }
            _beepPause.seconds = audioSleepTime + BeepPause;
            yield return _beepPause;
        }
    }

    /// <summary>
    /// A new loop replaces the one running: the sound switched off and on again within one pause would
    /// otherwise leave the old loop to wake, find the sound on and beep beside the new one.
    /// </summary>
    private void StartBeepLoop()
    {
        StopCoroutine(_beepLoop);
        _beepLoop = StartCoroutine(StartBeep());
    }

    private void BackKey()
    {
        if (ParametreScript.isInstallation)
        {
            SceneFadeInOut2.FadeTo(scene, SceneIndex.Main);
            return;
        }
        ToolsScreen.FadeTo(scene, ToolCode.Hub);
    }

    private void SetSoundPicture(Texture2D? picture)
    {
        if (m_soundButton?.targetGraphic is Image image) image.sprite = picture;
    }
}
