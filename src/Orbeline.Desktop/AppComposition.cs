using Orbeline.Catalogue;
using Orbeline.Desktop.Commands;
using Orbeline.Desktop.Window;
using Orbeline.Gazetteer;
using Orbeline.Map;
using Orbeline.Platform.Pictures;
using Orbeline.Engine;
using Orbeline.Platform.Audio;
using Orbeline.Platform.Cache;
using Orbeline.Platform.Camera;
using Orbeline.Platform.Device;
using Orbeline.Platform.Location;
using Orbeline.Platform.Location.Tracks;
using Orbeline.Platform.Magnetics;
using Orbeline.Platform.Preferences;
using Orbeline.Platform.Settings;
using Orbeline.Platform.Web;
using Orbeline.State;

namespace Orbeline.Desktop;

/// <summary>The app with its platform services, as the executable runs it; the hosts only add the frame loop.</summary>
public sealed class ComposedApp : IDisposable
{
    internal ComposedApp(string home, DeploymentSettings settings, FilePreferenceStore preferences, IPhoneBody body,
        VirtualCameraService cameras, OrbelineApp app, DiskCache mapCache)
    {
        this.MapCache = mapCache;
        this.Cameras = cameras;
        this.Home = home;
        this.Settings = settings;
        this.Preferences = preferences;
        this.Body = body;
        this.App = app;
    }

    public string Home { get; }
    public DeploymentSettings Settings { get; }
    public FilePreferenceStore Preferences { get; }
    /// <summary>The phone's body: the simulated phone, or this machine's own (<c>--device real</c>).</summary>
    public IPhoneBody Body { get; }

    /// <summary>This machine's own body, in device mode.</summary>
    public RealDevice? RealDevice => Body as RealDevice;

    /// <summary>The simulated phone, which the simulator panel and the tests turn; there is none in device mode.</summary>
    public VirtualDevice Device => Body as VirtualDevice
        ?? throw new InvalidOperationException("The app runs on the real device: there is no simulated phone to turn.");

    /// <summary>The map pictures and tiles kept on disk.</summary>
    public DiskCache MapCache { get; }

    /// <summary>The phone's camera, whose picture the window draws while a screen plays it.</summary>
    public VirtualCameraService Cameras { get; }

    /// <summary>The machine's own cameras, when the "camera" setting opts in to them; the window draws the one playing.</summary>
    public WebcamCameraService? Webcams { get; init; }

    public OrbelineApp App { get; }
    public Runtime Runtime => App.runtime;

    /// <summary>On the headless host: the web client whose requests hold the simulated clock.</summary>
    public WebTimeHold? WebHold { get; init; }

    /// <summary>A fixed-step driver for this app; headless, it waits for the network's answers before each frame.</summary>
    public FrameDriver CreateFixedStepDriver() =>
        WebHold != null ? new HeadlessFrameDriver(Runtime, WebHold) : new FrameDriver(Runtime);

    /// <summary>Stops the phone's body and waits for the last preference write (and, briefly, the cache's), as the platform's quit does.</summary>
    public void Dispose()
    {
        Body.Dispose();
        Preferences.Dispose();
        MapCache.Dispose();
    }
}

/// <summary>The app on the headless host: the composed app with a fixed-step frame driver.</summary>
public sealed class HeadlessApp : IDisposable
{
    internal HeadlessApp(ComposedApp composed)
    {
        this.Composed = composed;
        Driver = composed.CreateFixedStepDriver();
    }

    public ComposedApp Composed { get; }
    public FrameDriver Driver { get; }
    public OrbelineApp App => Composed.App;
    public FilePreferenceStore Preferences => Composed.Preferences;

    public void Dispose() => Composed.Dispose();
}

/// <summary>
/// The composition root: builds the app the way the executable does, for the window, the headless host and
/// the tests alike: settings from the home folder, the preference file, the phone's body with its location
/// provider and sensors, the camera, the web client with its picture cache and the loudspeaker, each
/// registered under the platform interface the screens ask for. Tests override what they need (the settings pointed at a loopback server,
/// a service of their own) and leave nothing out.
/// </summary>
public static class AppComposition
{
    /// <summary>
    /// Composes the app for a home folder (created when missing). <paramref name="settings"/> defaults to
    /// what the home folder and the environment say; <paramref name="fix"/> is the simulated position to
    /// start from, or <paramref name="track"/> a recorded track for it to follow at <paramref name="trackSpeed"/>;
    /// <paramref name="audio"/> is the loudspeaker (silent when null);
    /// <paramref name="moreServices"/> may add or replace services (tests); <paramref name="cacheFolder"/> is
    /// where pictures are kept (by default the XDG cache folder's "orbeline"); <paramref name="start"/> opens the
    /// splash, where every run of the program begins (tests open the screen they test instead). The app is
    /// composed into the run its host began (<see cref="AppRun.Begin"/>), whose state and log take the lines
    /// the services write as they start. <paramref name="realDevice"/> picks the body (by default the "device"
    /// setting's): this machine's own sensors, location and camera, or the simulated phone.
    /// </summary>
    public static ComposedApp Compose(string home, int screenWidth = CommandLineOptions.DefaultScreenWidth,
        int screenHeight = CommandLineOptions.DefaultScreenHeight, DeploymentSettings? settings = null,
        LocationFix? fix = null, bool headless = false, IAudioOutput? audio = null, Action<Services>? moreServices = null,
        string? cacheFolder = null, RecordedTrack? track = null, double trackSpeed = 1, bool start = false, bool? realDevice = null)
    {
        AppRun.EnsureBegun();
        Directory.CreateDirectory(home);
        settings ??= DeploymentSettingsLoader.Load(home, Environment.GetEnvironmentVariable);
        bool real = realDevice ?? settings.IsRealDevice;
        // Said as this run uses them: on the real device (--device real or the setting) the device, the location it
        // defaults to and the camera, which is always the machine's own there, are the real one's.
        Log.Debug("Home " + LogText.Outside(home, 4096) + ", " + (real ? settings with { Device = "real", Camera = "webcam" } : settings));
        var preferences = new FilePreferenceStore(Path.Combine(home, OrbelineHome.PreferencesFileName));
        IPhoneBody device = real ? RealBody.Create(settings) : CreateDevice(settings, track, trackSpeed);
        device.Facts.Identifier = settings.AppIdentifier;
        device.Facts.TrySetScreen(FormattableString.Invariant($"{screenWidth}x{screenHeight}"));
        // Without a window there is no desktop to open links on; they are logged instead.
        if (headless) device.UrlOpener = new LoggingUrlOpener();
        if (fix is LocationFix first) StartAt(device, first);
        if (real && track != null) Log.Error($"AppComposition: --track ignored, the {device.Location.Provider.Name} provider takes no fix by hand");
        // The camera delivers pictures of the phone screen's size: a backdrop filling the screen shows the
        // landscape undistorted. "webcam" opts in to the machine's own cameras (none on a machine without one),
        // which the real device always plays; the simulator's preview keeps a virtual camera either way.
        Func<bool> present = () => device.CameraPresent;
        Func<(int, int)> pictureSize = () => (screenWidth, screenHeight);
        var cameraService = real ? RealBody.Cameras((RealDevice)device) : CameraServices.Create(settings.Camera, present, pictureSize);
        var cameras = cameraService as VirtualCameraService ?? new VirtualCameraService(present, pictureSize);

        var mapCache = new DiskCache(Path.Combine(cacheFolder ?? CacheFolder.Resolve(Environment.GetEnvironmentVariable), MapCacheFolderName));
        var web = new HttpWebClient(mapCache);
        var webHold = headless ? new WebTimeHold(web) : null;
        var pictureText = new PictureText();
        var app = new OrbelineApp(runtime =>
        {
            var services = runtime.services;
            services.Register(settings);
            services.Register<IPreferenceStore>(preferences);
            services.Register<IGyroscope>(device);
            services.Register<ICompass>(device);
            services.Register<IAccelerometer>(device);
            services.Register<IDeviceOrientation>(device);
            services.Register<IVibrator>(device);
            services.Register<IDeviceSimulator>(device);
            services.Register<IAppFacts>(device.Facts);
            services.Register<ILocationService>(device.Location);
            services.Register<IUrlOpener>(device.UrlOpener);
            services.Register<ICameraService>(cameraService);
            services.Register<IWebClient>(webHold ?? (IWebClient)web);
            services.Register<IPictureText>(pictureText);
            if (webHold != null) services.Register<IBackgroundWork>(webHold);
            // Only where a setting names one: the site dialog then offers its search button.
            if (OnlineGeocoder.FromSetting(settings.GeocoderUrl, webHold ?? (IWebClient)web, mapCache,
                    TileSource.UserAgentFor(NumberText.Format(AppState.ReleaseVersion))) is { } geocoder)
                services.Register(geocoder);
            var sound = new AudioSound(audio ?? new SilentAudioOutput(), () => runtime.scenes.activeScene);
            services.Register<ISound>(sound);
            runtime.AddHook(sound, FramePhase.Sound);
            services.Register<IAppLifetime>(new RuntimeLifetime(runtime));
            moreServices?.Invoke(services);
        }, screenWidth, screenHeight);
        // Added after the app's own hooks, it still runs first: the hooks run by phase (see FramePhase).
        app.runtime.AddHook(new DeviceClock(device), FramePhase.Device);
        // The only place the app starts: the window, the headless program and the benchmarks all come here.
        if (start) app.Start();
        return new ComposedApp(home, settings, preferences, device, cameras, app, mapCache) { WebHold = webHold, Webcams = cameraService as WebcamCameraService };
    }

    /// <summary>
    /// The headless host: begins a run of its own and composes the app into it, on a fixed 1/60 s step without
    /// a window; <paramref name="start"/> opens the splash.
    /// </summary>
    public static HeadlessApp CreateHeadless(string home, int screenWidth = CommandLineOptions.DefaultScreenWidth,
        int screenHeight = CommandLineOptions.DefaultScreenHeight, DeploymentSettings? settings = null,
        LocationFix? fix = null, Action<Services>? moreServices = null, string? cacheFolder = null, bool start = false)
    {
        AppRun.Begin();
        return new(Compose(home, screenWidth, screenHeight, settings, fix, headless: true, moreServices: moreServices, cacheFolder: cacheFolder,
            start: start));
    }

    /// <summary>The map's pictures and tiles, in the cache folder.</summary>
    public const string MapCacheFolderName = "map";

    /// <summary>The simulated position to start from, where the provider takes one by hand.</summary>
    private static void StartAt(IPhoneBody device, LocationFix first)
    {
        if (device is VirtualDevice { SimulatedLocation: { } simulated } phone)
        {
            simulated.SetFix(first);
            phone.SetSite(first.Latitude, first.Longitude);
        }
        else
        {
            Log.Error($"AppComposition: --fix ignored, the {device.Location.Provider.Name} provider takes no fix by hand");
        }
    }

    private static VirtualDevice CreateDevice(DeploymentSettings settings, RecordedTrack? track, double trackSpeed)
    {
        var location = new LocationService(LocationProviders.Create(settings.LocationFor(realDevice: false), settings.Gpsd,
            settings.GeoClueBus, settings.AppIdentifier));
        var device = new VirtualDevice(MagneticModel.LoadDefault(), location);
        // Without a fix of its own the phone stands at the site the user gives the app.
        if (device.SimulatedLocation is { } standing) standing.StandIn = SiteStandIn.Of(AppState.Current);
        if (track != null)
        {
            if (device.SimulatedLocation is { } simulated)
            {
                simulated.PlayTrack(track, trackSpeed);
                device.SetSite(track[0].Latitude, track[0].Longitude);
            }
            else
            {
                Log.Error($"AppComposition: --track ignored, the {device.Location.Provider.Name} provider takes no fix by hand");
            }
        }
        return device;
    }

    /// <summary>Moves the phone's body to the frame's time before the screens read its sensors.</summary>
    private sealed class DeviceClock(IPhoneBody device) : IFrameHook
    {
        public void BeforeUpdate(Runtime runtime) => device.Tick(runtime.time.unscaledTime);

        public void AfterUpdate(Runtime runtime) { }
    }
}
