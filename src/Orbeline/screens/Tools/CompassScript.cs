using System.Collections;
using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.Geometry;
using Orbeline.I18n;
using Orbeline.Platform.Audio;
using Orbeline.Platform.Device;
using Orbeline.Platform.Location;
using Orbeline.Platform.Magnetics;
using Orbeline.Platform.Preferences;
using Orbeline.State;
using Orbeline.Widgets;

namespace Orbeline.Screens.Tools;

/// <summary>
/// The compass tool: the azimuth of the chosen satellite (and its magnetic azimuth at the site), a dial turned
/// so that the azimuth stands at its top and a needle on it that follows the phone's heading, and a guide by
/// ear: a beep that comes quicker as the heading nears the azimuth, a continuous tone once it is on it. The
/// same guide is written for a person who cannot hear it: the heading, how far to turn and which way, and a
/// banner that shows exactly while the tone would play.
/// </summary>
public sealed class CompassScript : Behaviour
{
    /// <summary>The pause after each pass of the beep loop, on top of <see cref="audioSleepTime"/>.</summary>
    public const float BeepPause = 0.26f;

    /// <summary>Below this <see cref="audioSleepTime"/> (within about 1.15° of the azimuth) the tone plays.</summary>
    public const float OnTarget = 0.01f;

    private const float DegreesToRadians = 0.017453292f;

    /// <summary>Degrees from the heading within which the needle counts as at rest on it.</summary>
    private const float AtRest = 5e-4f;
    private static readonly WaitForSeconds s_beforeCompassCheck = new(1f);

    /// <summary>The needle, turned about the screen normal by the smoothed −heading (its local rotation).</summary>
    public RectTransform? m_Target;

    /// <summary>The dial, turned to the azimuth when the panel is shown (its world rotation); the needle is on it.</summary>
    public RectTransform? m_CompassBody;

    public Text? m_Longitude;

    /// <summary>The azimuth on a magnetic compass: the true one less the declination at the site, as the angles command gives it.</summary>
    public Text? m_MagneticAzimuthText;

    /// <summary>The phone's heading as the panel uses it (true north with a location fix, else magnetic).</summary>
    public Text? m_HeadingText;

    /// <summary>How far the dish must turn to the azimuth, and which way.</summary>
    public Text? m_DifferenceText;

    /// <summary>Shown exactly while the continuous tone would play, whether the sound is on or not.</summary>
    public GameObject? m_OnTarget;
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

    /// <summary>The needle is within the tone's band of the azimuth (<see cref="OnTarget"/>).</summary>
    public bool isOnTarget;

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

    // The written guide: each sentence split once, each label rewritten only when its reading changes.
    private AngleSentence? _trueHeading, _magneticHeading, _turnRight, _turnLeft;
    private string _onAzimuth = "";

    /// <summary>The needle has been set to a heading in this showing (at the compass's first reading).</summary>
    private bool _needleTurned;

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
        _trueHeading = Sentence(m_HeadingText, StringKeys.CapVrai, "{heading}");
        _magneticHeading = Sentence(m_HeadingText, StringKeys.CapMagnetique, "{heading}");
        _turnRight = Sentence(m_DifferenceText, StringKeys.TournezADroite, "{angle}");
        _turnLeft = Sentence(m_DifferenceText, StringKeys.TournezAGauche, "{angle}");
        _onAzimuth = ParametreScript.getString(StringKeys.SurLAzimut);
        if (m_OnTarget?.GetComponentInChildren<Text>() is { } banner) banner.text = _onAzimuth;
    }

    private static AngleSentence Sentence(Text? label, string key, string place)
    {
        var sentence = new AngleSentence(label);
        sentence.Use(ParametreScript.getString(key), place);
        return sentence;
    }

    public override void OnEnable()
    {
        m_NextBtn?.SetActive(ParametreScript.isInstallation);

        _compass!.Enabled = true;
        StartCoroutine(TestCompass());
        // The true heading needs a location fix.
        _location!.Start();

        string? magneticAzimuth = null;
        if (ParametreScript.TryGetTarget(Service<IPreferenceStore>(), out var site, out double satellite))
        {
            azimut = SatCalcul.getAzimuth(site.latitude, site.longitude, satellite);
            if (m_Longitude != null) m_Longitude.text = AngleText.Degrees(azimut);
            if (m_CompassBody != null) m_CompassBody.transform.rotation = Quaternion.Euler(0f, 0f, azimut);
            isSatSelected = true;
            magneticAzimuth = MagneticAzimuthLine(site.latitude, site.longitude, azimut);
        }
        if (m_MagneticAzimuthText != null)
        {
            m_MagneticAzimuthText.text = magneticAzimuth ?? "";
            m_MagneticAzimuthText.gameObject.SetActive(magneticAzimuth != null);
        }
        _needleTurned = false;
        SetOnTarget(false);

        m_SatImage?.gameObject.SetActive(isSatSelected);
        m_soundButton?.gameObject.SetActive(isSatSelected);
        m_DifferenceText?.gameObject.SetActive(isSatSelected);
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

        bool trueNorth = _location!.Status == LocationStatus.Running;
        float heading = trueNorth ? _compass!.TrueHeading : _compass!.MagneticHeading;
        // Without a compass reading there is no heading to write: "0.00°" and a turn counted from north would
        // send the dish the wrong way, while the message says a compass is needed.
        bool reading = !_compass.GivesNoHeading();
        ShowReadout(m_HeadingText, reading);
        ShowReadout(m_DifferenceText, reading && isSatSelected);
        if (reading) (trueNorth ? _trueHeading : _magneticHeading)?.Show(heading);
        if (reading && isSatSelected) ShowDifference(Mathf.DeltaAngle(heading, azimut));
        if (m_Target == null) return;
        var needle = m_Target.transform;
        var pointing = Quaternion.Euler(0f, 0f, -heading);
        // The needle starts where the phone points, rather than sweeping from north through the azimuth: a
        // whole step of the same interpolation, so that the later steps find it as they leave it.
        float step = !_needleTurned && _compass.HasReading ? 1f : 2f * time.deltaTime;
        _needleTurned |= _compass.HasReading;
        // At rest on the heading the needle is left alone: another step would only move it by rounding.
        if (MathF.Abs(Mathf.DeltaAngle(needle.localRotation.eulerAngles.z, -heading)) > AtRest)
            needle.localRotation = Quaternion.Slerp(needle.localRotation, pointing, step);

        if (isSatSelected && m_CompassBody != null)
        {
            float distance = NeedleDistance();
            if (m_SoundOn) audioSleepTime = distance;
            // The written guide's "on target" is the tone's own test, sound or no sound.
            SetOnTarget(distance < OnTarget);
        }
    }

    /// <summary>
    /// The distance from the needle to the azimuth as the pause factor: the dial stands at the azimuth and
    /// the needle at −heading on it, so their sum is the azimuth minus the heading, whatever multiple of 360°
    /// each carries.
    /// </summary>
    private float NeedleDistance()
    {
        float r = m_CompassBody!.transform.rotation.eulerAngles.z;
        float t = m_Target!.transform.localRotation.eulerAngles.z;
        return MathF.Abs(MathF.Sin((r + t) * DegreesToRadians * 0.5f));
    }

    /// <summary>
    /// The pause factor as of now, for the loop's first pass: the needle's once it follows the heading;
    /// before that, the heading's own; without a reading yet, facing away (a beep, never the tone on a guess).
    /// </summary>
    private float SleepTimeNow()
    {
        if (_compass == null || !_compass.HasReading) return 1f;
        if (_needleTurned && m_Target != null && m_CompassBody != null) return NeedleDistance();
        float heading = _location!.Status == LocationStatus.Running ? _compass.TrueHeading : _compass.MagneticHeading;
        return MathF.Abs(MathF.Sin((azimut - heading) * DegreesToRadians * 0.5f));
    }

    /// <summary>
    /// "Turn the dish 6.35° to the right": a positive difference turns the dish clockwise, seen from above;
    /// one that rounds to nothing is "0.00°", with no way to turn.
    /// </summary>
    private void ShowDifference(float difference)
    {
        if (MathF.Abs(difference) < 0.005f)
        {
            if (m_DifferenceText != null) m_DifferenceText.text = NoTurn;
            return;
        }
        (difference > 0f ? _turnRight : _turnLeft)?.Show(MathF.Abs(difference));
    }

    private const string NoTurn = "0.00°";

    private static void ShowReadout(Text? label, bool shown)
    {
        if (label != null && label.gameObject.activeSelf != shown) label.gameObject.SetActive(shown);
    }

    private void SetOnTarget(bool on)
    {
        isOnTarget = on;
        if (m_OnTarget != null && m_OnTarget.activeSelf != on) m_OnTarget.SetActive(on);
    }

    /// <summary>"Magnetic azimuth: 212.21°" at the site and today's date; null when the magnetic model cannot be read.</summary>
    private static string? MagneticAzimuthLine(double latitude, double longitude, float azimuth)
    {
        // The model unread is said by the hook, once.
        if (DeclinationHook.Create()(latitude, longitude) is not double declination) return null;
        return ParametreScript.getString(StringKeys.AzimutMagnetiqueLigne)
            .Replace("{azimuth}", AngleText.Degrees((float)MagneticBearing.From(azimuth, declination)), StringComparison.Ordinal);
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
        // The first pass decides at once: on the heading as it is now, not on a factor left from before
        // (0 at the panel's start, or the last one before the sound was switched off).
        audioSleepTime = SleepTimeNow();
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
