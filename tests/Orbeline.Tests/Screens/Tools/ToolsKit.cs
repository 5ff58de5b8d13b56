using Orbeline.Calibration;
using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.Platform.Audio;
using Orbeline.Platform.Device;
using Orbeline.Platform.Location;
using Orbeline.State;

namespace Orbeline.Tests.Screens.Tools;

/// <summary>
/// Opens the tools screen on a tool code, with or without the installation, a satellite and a site, and
/// steps past the fade-in; and the stand-ins the tools' tests put in place of the phone's sound, compass,
/// accelerometer and URL opener.
/// </summary>
internal static class ToolsKit
{
    /// <summary>Paris and 19.2° East, the pair whose angles the information panel shows as 158.09°, 31.64° and -14.21°.</summary>
    public const double ParisLatitude = 48.85, ParisLongitude = 2.35;

    public static TestApp Open(int toolCode, bool installation = false, (float longitude, string side)? satellite = null,
        (double latitude, double longitude)? site = null, string language = "Fr", Action<Services, TestApp>? moreServices = null,
        bool pastFadeIn = true, bool calibrated = true)
    {
        var t = new TestApp(moreServices: moreServices);
        ParametreScript.language = language;
        ParametreScript.TryStartUp(t.prefs);
        // The compass calibration, which comes before the compass, is taken as done unless a test asks for it.
        CalibrationStepsScript.isCalibrated = calibrated;
        if (satellite is var (longitude, side))
        {
            t.prefs.SetString("satName", "Test sat");
            t.prefs.SetFloat("satLongitude", longitude);
            t.prefs.SetString("satEW", side);
        }
        if (site is var (latitude, siteLongitude))
        {
            ParametreScript.centerLocation!.latitude = latitude;
            ParametreScript.centerLocation.longitude = siteLongitude;
        }
        ParametreScript.isInstallation = installation;
        ParametreScript.toolToLoad = toolCode;
        t.Open(SceneIndex.Tools);
        if (pastFadeIn) PastFadeIn(t);
        return t;
    }

    /// <summary>The tools screen for Paris and 19.2° East.</summary>
    public static TestApp OpenForParis(int toolCode, bool installation = false, string language = "Fr", Action<Services, TestApp>? moreServices = null,
        bool pastFadeIn = true, bool calibrated = true) =>
        Open(toolCode, installation, (19.2f, "E"), (ParisLatitude, ParisLongitude), language, moreServices, pastFadeIn, calibrated);

    public static void PastFadeIn(TestApp t)
    {
        for (int i = 0; i < 400 && SceneFadeInOut2.Find(t.scene)!.sceneStarting; i++) t.driver.Step();
    }

    /// <summary>Steps until the fader has loaded another scene (or reloaded this one), about ten seconds at most.</summary>
    public static void UntilNextScene(TestApp t)
    {
        var before = t.scene;
        for (int i = 0; i < 600 && ReferenceEquals(t.scene, before); i++) t.driver.Step();
        PastFadeIn(t);
    }

    public static bool Shown(TestApp t, string path) => t.driver.Require(path).activeInHierarchy;

    public static string TextOf(TestApp t, string path) => FrameDriver.TextOf(t.driver.Require(path)) ?? "";

    public static T Controller<T>(TestApp t, string path) where T : class => t.driver.Require(path).GetComponent<T>()!;

    /// <summary>The fader's scene-to-be once a change was asked for, else null.</summary>
    public static int? Leaving(TestApp t)
    {
        var fader = SceneFadeInOut2.Find(t.scene)!;
        return fader.sceneEnding ? fader.levelToLoad : null;
    }
}

/// <summary>The loudspeaker as a log of what the screen asked of it, on the app's clock.</summary>
internal sealed class RecordingSound(Func<double> clock) : ISound
{
    public readonly List<Player> players = [];

    public ISoundPlayer CreatePlayer(PcmClip clip)
    {
        var player = new Player(clock);
        players.Add(player);
        return player;
    }

    /// <summary>When each one-shot clip (the beep) was told to play.</summary>
    public IEnumerable<double> Beeps => players.Where(p => !p.Loop).SelectMany(p => p.plays);

    /// <summary>Whether a looping clip (the tone) is playing.</summary>
    public bool TonePlaying => players.Any(p => p.Loop && p.IsPlaying);

    public sealed class Player(Func<double> clock) : ISoundPlayer
    {
        public readonly List<double> plays = [];
        public bool disposed;

        public bool Loop { get; set; }
        public bool IsPlaying { get; private set; }

        public void Play()
        {
            plays.Add(clock());
            // A one-shot clip is over at once, as on the silent output.
            IsPlaying = Loop;
        }

        public void Stop() => IsPlaying = false;

        public void Dispose()
        {
            disposed = true;
            IsPlaying = false;
        }
    }
}

/// <summary>A compass whose presence, first reading and headings the test sets.</summary>
internal sealed class FakeCompass : ICompass
{
    private bool _enabled;

    public bool present = true;
    public bool hasReading = true;

    public bool IsPresent => present;
    public bool Enabled { get => _enabled && present; set => _enabled = value; }
    public bool HasReading => Enabled && hasReading;
    public Vector3 RawVector => Enabled ? new Vector3(0, 20, -40) : Vector3.zero;
    public float MagneticHeading { get; set; }
    public float TrueHeading { get; set; }
}

/// <summary>An accelerometer that reads what the test sets.</summary>
internal sealed class FakeAccelerometer : IAccelerometer
{
    public bool IsPresent => true;
    public Vector3 Acceleration { get; set; } = new(0, -1, 0);
}

/// <summary>A location service whose status the test sets; it never has a fix.</summary>
internal sealed class FakeLocation : ILocationService
{
    public bool IsEnabledByUser => true;
    public LocationStatus Status { get; set; } = LocationStatus.Stopped;
    public LocationFix LatestFix => default;
    public int starts, stops;
    public void Start() => starts++;
    public void Stop() => stops++;
}

/// <summary>The device facts a test sets: the app's identifier, the platform and the screen size.</summary>
internal sealed class FakeFacts : IAppFacts
{
    public string Identifier { get; set; } = "com.Mervanto.Orbeline";
    public string PlatformName { get; set; } = "Linux";
    public string SystemLanguage => "French";
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;
    public bool KeepScreenOn { get; set; }
    public void ReleaseUnusedPictures() { }
}

/// <summary>The URLs handed to the opener.</summary>
internal sealed class RecordingUrlOpener : IUrlOpener
{
    public readonly List<string> opened = [];
    public void Open(string url) => opened.Add(url);
}
