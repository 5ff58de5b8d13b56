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
    private readonly SimulatorPanel _panel;
    private readonly VirtualCameraPicture _camera;
    private readonly WebcamPicture? _webcam;

    private WindowedApp(ComposedApp composed, SimulatorPanel panel, VirtualCameraPicture camera, WebcamPicture? webcam, WindowHooks hooks)
    {
        this.composed = composed;
        _panel = panel;
        _camera = camera;
        _webcam = webcam;
        this.hooks = hooks;
    }

    public ComposedApp composed { get; }
    public OrbelineApp app => composed.app;
    public WindowHooks hooks { get; }

    /// <summary>
    /// Composes the app, in the run the caller began, for the home folder and the command line's screen, fix
    /// or track, with the loudspeaker given, and opens the splash.
    /// </summary>
    public static WindowedApp Start(string home, CommandLineOptions options, Orbeline.Platform.Audio.IAudioOutput audio,
        RecordedTrack? track = null, Orbeline.Platform.Settings.DeploymentSettings? settings = null)
    {
        var composed = AppComposition.Compose(home, options.ScreenWidth, options.ScreenHeight, settings, fix: options.Fix, audio: audio,
            track: track, trackSpeed: options.TrackSpeed, beginRun: false);
        Log.Debug("Home " + LogText.Outside(home, 4096) + ", " + composed.settings);
        var uiEvents = composed.runtime.FindHook<UiEvents>();
        var prefs = composed.preferences;
        var panel = new SimulatorPanel(composed.device, () => uiEvents?.focused != null, (float)options.ScreenWidth / options.ScreenHeight,
            () => LineOfSight.TryDirectionOfChosen(prefs, out float azimuth, out float elevation) ? (azimuth, elevation) : null);
        var camera = new VirtualCameraPicture(composed.cameras, composed.device);
        // With the machine's own cameras, the app shows their picture; the simulator's preview keeps the virtual one.
        var webcam = composed.webcams is { } webcams ? new WebcamPicture(webcams) : null;
        var hooks = new WindowHooks
        {
            audio = audio,
            panel = panel,
            phonePointer = pointer => panel.HandlePhonePointer(pointer, options.ScreenHeight),
            vibrating = () => composed.device.Vibrator.IsShaking(composed.runtime.time.unscaledTime),
            hostPictures = webcam != null ? new HostPictureList(webcam, camera) : camera,
            keepScreenOn = () => composed.device.Facts.KeepScreenOn,
            firstFrameShown = audio is LateAudioOutput late ? late.Open : null,
        };
        composed.app.Start();
        return new WindowedApp(composed, panel, camera, webcam, hooks);
    }

    /// <summary>The window that shows this app: the command line's screen size and multisampling.</summary>
    public static DesktopOptions WindowFor(CommandLineOptions options) => new()
    {
        screenWidth = options.ScreenWidth,
        screenHeight = options.ScreenHeight,
        msaa = options.Msaa,
    };

    /// <summary>Frees the panel's and the camera's pictures (while the window is open), the sound and the app's device.</summary>
    public void Dispose()
    {
        _camera.Dispose();
        _webcam?.Dispose();
        _panel.Dispose();
        hooks.audio?.Dispose();
        composed.Dispose();
    }
}
