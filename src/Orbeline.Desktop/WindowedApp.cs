using Orbeline.Desktop.Commands;
using Orbeline.Desktop.Simulator;
using Orbeline.Desktop.Window;
using Orbeline.Engine;
using Orbeline.Geometry;
using Orbeline.Platform.Location.Tracks;

namespace Orbeline.Desktop;

/// <summary>
/// The app as the window runs it: composed with the loudspeaker, the simulator panel and the virtual camera's
/// picture, and started at the splash. Everything here is made without the window, so a host can make it on a
/// worker thread while the window opens; what it holds on the GPU is made once the window draws.
/// </summary>
public sealed class WindowedApp : IDisposable
{
    private readonly SimulatorPanel? _panel;
    private readonly VirtualCameraPicture? _camera;
    private readonly WebcamPicture? _webcam;

    private readonly Recording.SessionRecorder? _recorder;

    private WindowedApp(ComposedApp composed, SimulatorPanel? panel, VirtualCameraPicture? camera, WebcamPicture? webcam, WindowHooks hooks,
        Recording.SessionRecorder? recorder)
    {
        _recorder = recorder;
        this.Composed = composed;
        _panel = panel;
        _camera = camera;
        _webcam = webcam;
        this.Hooks = hooks;
    }

    public ComposedApp Composed { get; }
    public OrbelineApp App => Composed.App;
    public WindowHooks Hooks { get; }

    /// <summary>
    /// Composes the app, in the run the caller began, for the home folder and the command line's screen, fix
    /// or track, with the loudspeaker given, and opens the splash.
    /// </summary>
    /// <param name="record">Where the session is written as a scenario (<c>--record</c>), already opened; null records nothing.</param>
    public static WindowedApp Start(string home, CommandLineOptions options, Orbeline.Platform.Audio.IAudioOutput audio,
        RecordedTrack? track = null, Orbeline.Platform.Settings.DeploymentSettings? settings = null, Orbeline.Platform.Files.LineFile? record = null)
    {
        var composed = AppComposition.Compose(home, options.ScreenWidth, options.ScreenHeight, settings, fix: options.Fix, audio: audio,
            track: track, trackSpeed: options.TrackSpeed, start: true, realDevice: options.RealDevice);
        if (composed.RealDevice != null) return OnRealDevice(composed, audio);
        var recorder = record != null ? new Recording.SessionRecorder(record, composed.Runtime, composed.Device, Describe(options)) : null;
        var uiEvents = composed.Runtime.FindHook<UiEvents>();
        var prefs = composed.Preferences;
        var camera = new VirtualCameraPicture(composed.Cameras, composed.Device);
        var panel = new SimulatorPanel(composed.Device, () => uiEvents?.focused != null, (float)options.ScreenWidth / options.ScreenHeight,
            () => LineOfSight.TryDirectionOfChosen(prefs, out float azimuth, out float elevation) ? (azimuth, elevation) : null,
            options.ScreenHeight, camera);
        // With the machine's own cameras, the app shows their picture; the simulator's preview keeps the virtual one.
        var webcam = composed.Webcams is { } webcams ? new WebcamPicture(webcams) : null;
        var hooks = new WindowHooks
        {
            Audio = audio,
            Panel = panel,
            Vibrating = () => composed.Device.Vibrator.IsShaking(composed.Runtime.time.unscaledTime),
            HostPictures = webcam != null ? new HostPictureList(webcam, camera) : camera,
            KeepScreenOn = () => composed.Device.Facts.KeepScreenOn,
            FirstFrameShown = audio is LateAudioOutput late ? late.Open : null,
            InputObserver = recorder,
        };
        return new WindowedApp(composed, panel, camera, webcam, hooks, recorder);
    }

    /// <summary>How the recorded session was started, for the scenario's first lines.</summary>
    private static string Describe(CommandLineOptions options) =>
        "a session of Orbeline's window, recorded " + DateTime.Now.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture)
        + (options.ScreenWidth != CommandLineOptions.DefaultScreenWidth || options.ScreenHeight != CommandLineOptions.DefaultScreenHeight
            ? FormattableString.Invariant($", the phone screen {options.ScreenWidth}x{options.ScreenHeight} (replay it with the same --screen)")
            : "")
        + (options.TrackFile != null ? "\nthe location followed a track (--track), which the replay does not play" : "");

    /// <summary>
    /// The phone's screen alone on this machine's own body: the pointer is the finger, Escape the back key, the
    /// camera's picture the machine's camera; nothing stands in for the body.
    /// </summary>
    private static WindowedApp OnRealDevice(ComposedApp composed, Orbeline.Platform.Audio.IAudioOutput audio)
    {
        var webcam = composed.Webcams is { } webcams ? new WebcamPicture(webcams) : null;
        var hooks = new WindowHooks
        {
            Audio = audio,
            HostPictures = webcam,
            KeepScreenOn = () => composed.Body.Facts.KeepScreenOn,
            FirstFrameShown = audio is LateAudioOutput late ? late.Open : null,
        };
        return new WindowedApp(composed, null, null, webcam, hooks, null);
    }

    /// <summary>
    /// The window that shows this app: the command line's screen size, window size and multisampling; without a
    /// window size, the <paramref name="placement"/>'s (the last run's, or one fitting the display) when given.
    /// On the real device, the phone's screen alone, full screen, at the display's size unless <c>--screen</c> gave one.
    /// </summary>
    public static DesktopOptions WindowFor(CommandLineOptions options, WindowPlacement? placement = null) => new()
    {
        ScreenWidth = options.RealDevice == true && !options.ScreenGiven ? 0 : options.ScreenWidth,
        ScreenHeight = options.RealDevice == true && !options.ScreenGiven ? 0 : options.ScreenHeight,
        PhoneOnly = options.RealDevice == true,
        WindowWidth = options.Window?.Width ?? 1280,
        WindowHeight = options.Window?.Height ?? 800,
        Placement = options.Window == null ? placement : null,
        Msaa = options.Msaa,
        FullRedraw = options.FullRedraw,
    };

    private bool _picturesReleased;

    /// <summary>Frees the pictures the panel and the camera hold on the GPU: done while the window is still open, once.</summary>
    public void ReleasePictures()
    {
        if (_picturesReleased) return;
        _picturesReleased = true;
        _camera?.Dispose();
        _webcam?.Dispose();
        _panel?.Dispose();
    }

    /// <summary>
    /// What a quit leaves to do once the window has closed: the pictures freed if they were not, the app's
    /// device stopped and its preferences written, then the sound device let go of within its time limit.
    /// </summary>
    public void Dispose()
    {
        // The recording ends with the session: its last wait, and the quit.
        _recorder?.Dispose();
        ReleasePictures();
        Composed.Dispose();
        Hooks.Audio?.Dispose();
    }
}
