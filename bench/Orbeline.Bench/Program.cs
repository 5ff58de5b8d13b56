using System.Diagnostics;
using Orbeline;
using Orbeline.Desktop;
using Orbeline.Engine;
using Orbeline.Platform.Settings;
using Orbeline.Screens.Tools;
using Orbeline.State;

// Frame time, managed allocation per frame and start-up time of each screen on the headless host,
// with every network address on a closed loopback port so nothing waits on the outside world; and the
// cost of a preference write in a frame, as a ratio against a frame without one.
// Run: dotnet run -c Release --project bench/Orbeline.Bench [-- FRAMES]
// The batch of the angles command alone, published, against a plain C program on the same file, in turn:
//   dotnet run -c Release --project bench/Orbeline.Bench -- angles-csv [ROWS [ROUNDS]]

if (args.Length > 0 && args[0] == "angles-csv")
    return AnglesBatchBench.Run(args.Length > 1 && long.TryParse(args[1], out long rows) && rows > 0 ? rows : 1_000_000,
        args.Length > 2 && int.TryParse(args[2], out int rounds) && rounds > 0 ? rounds : 5);

int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 600;
string home = Path.Combine(Path.GetTempPath(), "orbeline-bench-" + Guid.NewGuid().ToString("N"));
var offline = new DeploymentSettings
{
    StaticMapEndpoint = "http://127.0.0.1:9/maps/api/staticmap",
    ProbeUrl = "http://127.0.0.1:9/",
    VersionServer = "http://127.0.0.1:9",
    TileUrl = "http://127.0.0.1:9/tiles/{z}/{x}/{y}.png",
};

var startWatch = Stopwatch.StartNew();
using var headless = AppComposition.CreateHeadless(home, settings: offline, fix: new Orbeline.Platform.Location.LocationFix(48.85f, 2.35f, 20f, 10f),
    cacheFolder: Path.Combine(home, "cache"), start: true);
// The run's log, begun by the headless host, is kept but not printed.
Log.EchoToStandardError = false;
var driver = headless.Driver;
driver.Step();
Console.WriteLine($"start-up to the first splash frame: {startWatch.Elapsed.TotalMilliseconds:F1} ms");

driver.Wait(4.5);
Measure("main screen (1)", SceneIndex.Main);
PreferenceFrameBench.Run(headless, Math.Max(20, frames / 4));

var prefs = headless.Preferences;
prefs.SetString("satName", "Astra 1KR/1L/1M/1N");
prefs.SetFloat("satLongitude", 19.2f);
prefs.SetString("satEW", "E");
ParametreScript.isChoosingOneSatScene = true;
Open(SceneIndex.SatelliteList, settleSeconds: 4);
Measure("satellite list (2)", SceneIndex.SatelliteList);

foreach (int index in new[] { SceneIndex.Tools, SceneIndex.SkyView, SceneIndex.AzimuthInstruction, SceneIndex.SkyFinderInstruction })
{
    Open(index, settleSeconds: 3);
    Measure(SceneIndex.NameOf(index) + " (" + index + ")", index);
}

// The tools screen's panels during an installation, for the satellite above seen from Paris.
ParametreScript.centerLocation ??= new GoogleMapLocation();
ParametreScript.centerLocation.latitude = 48.85;
ParametreScript.centerLocation.longitude = 2.35;
ParametreScript.isInstallation = true;
foreach (var (code, panel) in new[] { (ToolCode.PlumbLine, "plumb line"), (ToolCode.Polarisation, "polarisation"), (ToolCode.Elevation, "elevation"),
             (ToolCode.Compass, "compass"), (ToolCode.Recap, "recap") })
{
    ParametreScript.toolToLoad = code;
    Open(SceneIndex.Tools, settleSeconds: 3);
    Measure("tools, " + panel + " (3/" + code + ")", SceneIndex.Tools);
}

try { Directory.Delete(home, recursive: true); } catch (IOException) { }
return 0;

void Open(int index, double settleSeconds)
{
    headless.App.runtime.scenes.LoadNow(index);
    driver.Wait(settleSeconds);
}

void Measure(string name, int expectedScene)
{
    if (headless.App.runtime.scenes.activeScene?.buildIndex != expectedScene)
    {
        Console.WriteLine($"{name,-32} not reached (scene {headless.App.runtime.scenes.activeScene?.buildIndex})");
        return;
    }
    driver.Frames(60);
    // The stopwatch is made before the count starts, so that its own bytes are not counted as the frames'.
    var watch = new Stopwatch();
    long before = GC.GetAllocatedBytesForCurrentThread();
    watch.Start();
    driver.Frames(frames);
    watch.Stop();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    Console.WriteLine($"{name,-32} {watch.Elapsed.TotalMilliseconds * 1000 / frames,8:F1} µs/frame {bytes / (double)frames,10:F1} bytes/frame");
}
