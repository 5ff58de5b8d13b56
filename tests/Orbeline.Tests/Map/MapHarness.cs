using Orbeline.Engine;
using Orbeline.Map;
using Orbeline.Platform.Location;
using Orbeline.Platform.Settings;
using Orbeline.Platform.Web;
using Orbeline.Screens.Main;
using Orbeline.State;
using Orbeline.Tests.Web;
using Orbeline.Widgets;

namespace Orbeline.Tests.Map;

/// <summary>
/// The map alone in a scene of its own, with the settings pointed at a loopback server and a simulated
/// location service ticked by the frame clock. Arrange the application state between the constructor
/// and <see cref="Open"/>.
/// </summary>
public sealed class MapHarness : IDisposable
{
    private const int SceneIndex = 90;

    /// <param name="mapEndpoint">Where the pictures are asked for, when not at the loopback server.</param>
    /// <param name="mapSource">The "mapSource" setting: most map tests are about the static map, keyed or not.</param>
    /// <param name="cacheFolder">Where pictures are kept, for a second start that finds the first one's.</param>
    /// <param name="tileUrl">Where the tiles are asked for, when not at the loopback server (a server of an earlier start).</param>
    public MapHarness(string key = "", bool reachable = true, IWebClient? web = null, string? mapEndpoint = null,
        string mapSource = "static", string? cacheFolder = null, string? tileUrl = null)
    {
        server = new LoopbackServer();
        string baseUrl = reachable ? server.BaseUrl : "http://127.0.0.1:" + LoopbackServer.ClosedPort();
        var settings = Offline.Settings with
        {
            StaticMapEndpoint = mapEndpoint ?? baseUrl + LoopbackServer.StaticMapPath,
            ProbeUrl = baseUrl + LoopbackServer.ProbePath,
            TileUrl = tileUrl ?? baseUrl + LoopbackServer.TilePath + "/{z}/{x}/{y}.png",
            MapsKeyFr = key,
            MapSource = mapSource,
        };
        provider = new SimulatedLocationProvider();
        location = new LocationService(provider);
        app = new TestApp(cacheFolder: cacheFolder, moreServices: (s, _) =>
        {
            s.Register(settings);
            s.Register<ILocationService>(location);
            if (web != null) s.Register(web);
        });
        app.runtime.AddHook(new LocationTicker(location), FramePhase.Device);
        app.runtime.scenes.Register(SceneIndex, "MapHarness", Build);
        ParametreScript.TryStartUp(app.prefs);
    }

    public TestApp app { get; }
    public LoopbackServer server { get; }
    public SimulatedLocationProvider provider { get; }
    public LocationService location { get; }
    public MapWidgets widgets { get; private set; } = null!;
    public GoogleMap map => widgets.Map;
    public GameObject help { get; private set; } = null!;
    public GameObject enterLatLong { get; private set; } = null!;
    public GameObject bubble { get; private set; } = null!;

    public static GoogleMapLocation Site => ParametreScript.centerLocation!;

    public MapHarness Open()
    {
        app.runtime.scenes.LoadNow(SceneIndex);
        app.driver.Step();
        return this;
    }

    /// <summary>Advances simulated time frame by frame, leaving the loopback exchanges time to happen.</summary>
    public void Pump(double seconds)
    {
        int frames = (int)Math.Round(seconds / FrameDriver.FixedStep);
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Steps frames until the condition holds; fails after a few real seconds.</summary>
    public void PumpUntil(Func<bool> condition, string what)
    {
        var limit = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < limit, "timed out waiting for " + what);
            Frame();
        }
    }

    /// <summary>
    /// Waits in real time until no web request is in flight, then runs one frame, which takes their answers:
    /// simulated time stays where it was, as on the headless host, however long the loopback takes.
    /// </summary>
    public void TakeAnswers()
    {
        app.composed.WebHold!.WaitForAnswers(TimeSpan.FromSeconds(10));
        Frame();
    }

    private void Frame()
    {
        app.driver.Step();
        Thread.Sleep(1);
    }

    /// <summary>A site typed by hand, with the location service off: the map is centred on it at once.</summary>
    public MapHarness TypedSite(double latitude, double longitude)
    {
        Site.latitude = latitude;
        Site.longitude = longitude;
        ParametreScript.isUserCorrection = true;
        location.IsEnabledByUser = false;
        return this;
    }

    /// <summary>Puts the app where a picture of the site is already kept: the map shows it without a download.</summary>
    public void KeepPictureOfSite(double latitude, double longitude)
    {
        Site.latitude = latitude;
        Site.longitude = longitude;
        ParametreScript.isUserCorrection = true;
        location.IsEnabledByUser = false;
        Orbeline.State.AppState.Current.keptPictures.KeepMap(new Texture2D(4, 4, "kept"));
        GoogleMap.mapTextureCentre = new Vector2((float)latitude, (float)longitude);
    }

    private void Build(Scene scene)
    {
        var canvas = Ui.Canvas(scene);
        help = Ui.Node(canvas.transform, "m_CanvasHelp", Anchors.Fill());
        enterLatLong = Ui.Node(canvas.transform, "m_EnterLatLongMsg", Anchors.Fill());
        enterLatLong.SetActive(false);
        bubble = Ui.Node(canvas.transform, "m_CommentSatBrnInfo", Anchors.Box(0.5f, 0.85f, 0.9f, 0.9f));
        widgets = MapPanelLayout.Build(scene, canvas.transform, new MapPanelParts
        {
            MapArea = MainLayout.MapArea,
            Messages = canvas.transform,
            CanvasHelp = help,
            EnterLatLongMsg = enterLatLong,
            CommentSatInfoHelp = bubble,
        });
    }

    public void Dispose()
    {
        app.Dispose();
        server.Dispose();
        location.Dispose();
    }

    private sealed class LocationTicker(LocationService location) : IFrameHook
    {
        public void BeforeUpdate(Runtime runtime) => location.Tick(runtime.time.unscaledTime);
        public void AfterUpdate(Runtime runtime) { }
    }
}
