/*
 * Runs the app with its real-device input fed from fake sensor files, and checks the sky view
 * through dumps or the live scene. Two tests launch the executable with a scenario file and read
 * the JSON it dumps; the third composes the app in process twice, once simulated and once on the
 * sensor tree, and compares the needle. A loopback server stands in for the map, tile and version
 * endpoints. Sensor files are posed before the app starts, so that it finds readings when it opens
 * them.
 */
using System.Text.Json;
using Orbeline.Desktop;
using Orbeline.Scenarios;
using Orbeline.I18n;
using Orbeline.Platform.Device;
using Orbeline.State;
using Orbeline.Tests.Web;

namespace Orbeline.Tests.RealDevice;

/// <summary>
/// <c>--device real --headless</c> runs of the real executable against a fake IIO tree and a GeoClue2 service
/// on a private bus: the sky view reached as a person reaches it, with Paris typed and 19.2° E chosen.
/// </summary>
[Collection(WholeMachine.Name)]
public sealed class RealDeviceScenarioTests
{
    [Fact]
    public void Without_IIO_devices_the_sky_finder_says_there_is_no_gyroscope_and_the_app_runs_on()
    {
        using var work = new TempFolder();
        using var server = new LoopbackServer();
        server.ServePlainMapAndNoUpdate();
        // The folder exists but holds no device, and the bus path given below is never created, so
        // both the gyroscope and the location service are missing in this run.
        Directory.CreateDirectory(work.File("iio"));
        File.WriteAllText(work.File("sky.scn"), "wait 6\nexpect scene 1\n" + ScenarioSteps.ToTheInstructions + """
            wait 1
            expect m_CanvasAlert active
            dump alert.json
            quit
            """);

        var (code, output) = Executable.RunWith(server, Environment(work.File("iio"), work.File("no-bus")), work.Path,
            "--device", "real", "--headless", "--home", work.File("home"), "--scenario", "sky.scn");

        Assert.True(code == 0, output);
        Assert.Contains("no gyroscope among the IIO devices", output);
        using var dump = JsonDocument.Parse(File.ReadAllText(work.File("alert.json")));
        // The alert is compared with the string table of the language named in the dump, so the
        // test does not depend on the language the app picked.
        Assert.Equal(Strings(dump)[StringKeys.Sansgyroscopevous], TextOf(dump, "m_AlertCanvasText"));
        var device = dump.RootElement.GetProperty("device");
        Assert.Equal("real", device.GetProperty("body").GetString());
        Assert.False(device.GetProperty("sensors").GetProperty("gyroscope").GetBoolean());
        Assert.Equal("failed", device.GetProperty("location").GetProperty("status").GetString());
        // The settings are said as the run uses them, --device real included.
        Assert.Contains(dump.RootElement.GetProperty("log").EnumerateArray(),
            l => l.GetString()!.Contains("location = geoclue", StringComparison.Ordinal) && l.GetString()!.Contains("device = real", StringComparison.Ordinal)
                && l.GetString()!.Contains("camera = webcam", StringComparison.Ordinal));
    }

    [DBusFact]
    public async Task Posed_at_the_satellite_the_sky_view_centres_and_the_location_comes_from_GeoClue()
    {
        using var work = new TempFolder();
        using var server = new LoopbackServer();
        server.ServePlainMapAndNoUpdate();
        using var tree = new FakeIioTree(FakeIioTree.QuarterTurn);
        tree.Pose(new DevicePose(158.09f, 31.64f, 0f), FakeIioTree.Paris);
        using var bus = new PrivateBus();
        using var geoclue = await FakeGeoClue.StartAsync(bus.Address);
        // Sent before the app connects, so the first location it can meet is one it must refuse;
        // the log is checked for that at the end.
        geoclue.SendLocation(200, 2.35, 10); // no receiver gives this: refused
        File.WriteAllText(work.File("sky.scn"), "wait 6\nexpect scene 1\n" + ScenarioSteps.ToTheSkyView + """
            wait 3
            expect m_fullCircle active
            dump centred.json
            quit
            """);

        // RunWith returns only with the exit code and output, so it runs on a task of its own
        // while the test goes on feeding the location service.
        var run = Task.Run(() => Executable.RunWith(server, Environment(tree.Root, bus.Address), work.Path,
            "--device", "real", "--headless", "--home", work.File("home"), "--scenario", "sky.scn"));
        // Watching the run as well ends the wait when the executable exits early; the assertion on
        // its code then shows its output instead of a bare timeout.
        await GeoClueProviderTests.Until(() => geoclue.Started || run.IsCompleted);
        geoclue.SendLocation(48.8566, 2.3522, 8);
        var (code, output) = await run;

        Assert.True(code == 0, output);
        using var dump = JsonDocument.Parse(File.ReadAllText(work.File("centred.json")));
        Assert.Equal(Strings(dump)[StringKeys.Verifiezquil], TextOf(dump, "m_TextBottom"));
        var device = dump.RootElement.GetProperty("device");
        var pose = device.GetProperty("pose").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        // Half a degree of slack covers the raw values' rounding and the fusion of the sensors.
        // The tree's chip is mounted a quarter turn round, so a mount matrix left out would miss
        // by far more.
        Assert.True(MathF.Abs(pose[0] - 158.09f) < 0.5f && MathF.Abs(pose[1] - 31.64f) < 0.5f, $"pose {string.Join(", ", pose)}");
        var location = device.GetProperty("location");
        Assert.Equal("running", location.GetProperty("status").GetString());
        Assert.Equal(48.8566f, location.GetProperty("latitude").GetSingle(), 0.0001f);
        Assert.Equal(2.3522f, location.GetProperty("longitude").GetSingle(), 0.0001f);
        Assert.Equal("geoclue", location.GetProperty("provider").GetString());
        Assert.Contains(dump.RootElement.GetProperty("log").EnumerateArray(), l => l.GetString()!.Contains("sent a location out of range"));
        Assert.Equal("com.Mervanto.Orbeline", geoclue.DesktopId);
    }

    /// <summary>
    /// The simulated run gives the reference: centred at bearing 158.09, then set to 178.09 in one
    /// command. The second run makes the same turn through the sensor files, gradually and with a
    /// matching turn rate, and must end with the same needle.
    /// </summary>
    [Fact]
    public async Task Turning_the_real_device_by_20_degrees_moves_the_needle_as_it_moves_on_the_simulated_phone()
    {
        using var server = new LoopbackServer();
        server.ServePlainMapAndNoUpdate();
        var aimed = new DevicePose(158.09f, 31.64f, 0f);
        var turned = aimed with { Bearing = 178.09f };

        // The simulated phone, put in the turned pose after being centred.
        string simulated;
        AppRun.Begin();
        using (var home = new TempFolder())
        using (var app = AppComposition.Compose(home.Path, settings: Served(server), headless: true, cacheFolder: home.File("cache")))
        {
            var runner = new ScenarioRunner(app.CreateFixedStepDriver());
            app.App.Start();
            Held(runner.Run("sky", "location enabled off\nwait 6\nexpect scene 1\ntap MessageBoxOK\n" + ScenarioSteps.ToTheSkyView + "pose 158.09 31.64 0\nwait 3\nexpect m_fullCircle active\npose 178.09 31.64 0\nwait 1\n", Said));
            // The state is read before Quit, while the scene is still there to be searched.
            simulated = NeedleState(app.Runtime);
            app.Runtime.Quit();
        }

        using var tree = new FakeIioTree();
        tree.Pose(aimed, FakeIioTree.Paris);
        using var work = new TempFolder();
        AppRun.Begin();
        // Only the motion comes from the sensor tree; the location stays simulated, so no bus is
        // needed.
        using var real = AppComposition.Compose(work.Path, settings: Served(server) with { IioRoot = tree.Root, Location = "simulated" },
            headless: true, cacheFolder: work.File("cache"), realDevice: true);
        var driver = real.CreateFixedStepDriver();
        var steps = new ScenarioRunner(driver);
        real.App.Start();
        // No pose command here, unlike the simulated run: the tree already holds the aimed pose,
        // and the circle must become active from the sensor files alone.
        Held(steps.Run("sky", "location enabled off\nwait 6\nexpect scene 1\ntap MessageBoxOK\n" + ScenarioSteps.ToTheSkyView + "wait 3\nexpect m_fullCircle active\n", Said));

        // The hand turns the phone 20° to the east in a second: the gyroscope feels it, gravity and the field follow.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The sign is negative because bearings grow clockwise while TurnAboutVertical counts
        // counter-clockwise seen from above as positive.
        var rate = Posed.TurnAboutVertical(aimed, -20f * Orbeline.Engine.Mathf.Deg2Rad);
        while (clock.Elapsed.TotalSeconds < 1.0)
        {
            // The bearing follows the real clock at the same 20° per second as the rate, so
            // gyroscope, gravity and field agree: after 0.5 s it is 168.09. Changing one without
            // the other would make them contradict each other.
            tree.Pose(aimed with { Bearing = 158.09f + 20f * (float)clock.Elapsed.TotalSeconds }, FakeIioTree.Paris, rate);
            driver.Step();
            await Task.Delay(5, TestContext.Current.CancellationToken);
        }
        // The loop ends somewhere near the target, so the exact final pose is written once more,
        // with the turn rate back at zero.
        tree.Pose(turned, FakeIioTree.Paris);
        Assert.True(await RealDeviceTests.Settles(real.RealDevice!, turned), $"{real.RealDevice!.Pose}");
        // Lets the scene run on after the pose has settled, so that the needle is compared as
        // drawn from the final pose.
        Held(steps.Run("still", "wait 1\n", Said));

        Assert.Equal(simulated, NeedleState(real.Runtime));
        // Guards the comparison: if the turn had left the needle centred, equal states would prove
        // nothing about movement.
        Assert.NotEqual("centred", simulated);
        real.Runtime.Quit();
    }

    /// <summary>
    /// Collects what the scenario runners say, so that Held can show it when a run returns anything
    /// but zero.
    /// </summary>
    private static readonly StringWriter Said = new();

    private static void Held(int result) => Assert.True(result == 0, Said.ToString());

    /// <summary>Which of the needle's three states shows: centred, near or far.</summary>
    private static string NeedleState(Orbeline.Engine.Runtime runtime)
    {
        // An object that is not in the scene counts as not shown, and a shown one must have its
        // parents active too.
        bool Shown(string name) => runtime.scenes.activeScene!.Find(name)?.activeInHierarchy == true;
        // The first match wins in this order, and "none" keeps a scene without any of the three
        // from passing as one of the states.
        return Shown("m_fullCircle") ? "centred" : Shown("m_EmptyCircle") ? "near" : Shown("m_Needle") ? "far" : "none";
    }

    private static Orbeline.Platform.Settings.DeploymentSettings Served(LoopbackServer server) => Offline.Settings with
    {
        StaticMapEndpoint = server.BaseUrl + LoopbackServer.StaticMapPath,
        ProbeUrl = server.BaseUrl + LoopbackServer.ProbePath,
        VersionServer = server.BaseUrl,
        TileUrl = server.TileTemplate,
    };

    /// <summary>
    /// The bus may be a full address, passed on as it is, or a bare socket path such as the missing
    /// no-bus file, which gets the unix:path= prefix.
    /// </summary>
    internal static Dictionary<string, string?> Environment(string iioRoot, string bus) => new()
    {
        ["ORBELINE_IIO_ROOT"] = iioRoot,
        ["ORBELINE_GEOCLUE_BUS"] = bus.StartsWith("unix:", StringComparison.Ordinal) ? bus : "unix:path=" + bus,
        ["ORBELINE_LOCATION"] = null,
        ["ORBELINE_DEVICE"] = null,
    };

    /// <summary>
    /// Throws when no dumped object has the name, so a missing object fails the test instead of
    /// comparing as empty text.
    /// </summary>
    internal static string TextOf(JsonDocument dump, string name) =>
        dump.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("name").GetString() == name).GetProperty("text").GetString()!;

    /// <summary>
    /// The language file is looked up under a relative path, so the Language folder must lie in the
    /// test's working directory.
    /// </summary>
    internal static Dictionary<string, string> Strings(JsonDocument dump)
    {
        string language = dump.RootElement.GetProperty("state").GetProperty("language").GetString()!;
        return new Lang(Path.Combine("Language", ParametreScript.LanguageFileName(language))).Strings;
    }
}
