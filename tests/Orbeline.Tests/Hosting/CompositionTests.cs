/*
 * Checks how the app is put together: the services screens can ask for, the simulated phone behind
 * the sensors, and the state and log that belong to one run. Most tests build a TestApp and reach
 * services through its runtime and the phone through its composed app. Run state follows the
 * execution context, so the tests for "outside a run" start their task with the flow suppressed. A
 * few tests need no app and build a bare Services or a sound player directly.
 */
using Orbeline.Desktop;
using Orbeline.Engine;
using Orbeline.Platform.Audio;
using Orbeline.Platform.Camera;
using Orbeline.Platform.Device;
using Orbeline.Platform.Location;
using Orbeline.Platform.Preferences;
using Orbeline.Platform.Settings;
using Orbeline.Platform.Web;
using Orbeline.Screens.Tools;
using Orbeline.State;
using Orbeline.Widgets;

namespace Orbeline.Tests.Hosting;

/// <summary>The one composition root: every service a screen may ask for is there, and a missing one is loud.</summary>
public sealed class CompositionTests
{
    /// <summary>
    /// Each type becomes its own test case, so a missing service is reported by name. A service
    /// that screens newly depend on should be added here.
    /// </summary>
    public static TheoryData<Type> ScreenServices() =>
    [
        typeof(DeploymentSettings), typeof(IPreferenceStore), typeof(IGyroscope), typeof(ICompass), typeof(IAccelerometer),
        typeof(IDeviceOrientation), typeof(IVibrator), typeof(IAppFacts), typeof(ILocationService), typeof(IUrlOpener),
        typeof(ICameraService), typeof(IWebClient), typeof(ISound), typeof(IAppLifetime), typeof(IDeviceSimulator),
    ];

    [Theory]
    [MemberData(nameof(ScreenServices))]
    public void The_composed_app_has_every_service_the_screens_ask_for(Type service)
    {
        using var t = new TestApp();
        // The service type is known only at run time, so the generic Get has to be closed over it
        // by reflection.
        var get = typeof(Services).GetMethod(nameof(Services.Get))!.MakeGenericMethod(service);
        Assert.NotNull(get.Invoke(t.runtime.services, null));
    }

    [Fact]
    public void The_sensors_the_screens_read_are_the_simulated_phone_s()
    {
        using var t = new TestApp();
        var device = t.composed.Device;
        var gyroscope = t.runtime.services.Get<IGyroscope>();
        var compass = t.runtime.services.Get<ICompass>();
        // Pose and switches are set before the tick, and the readings are compared after it. They
        // are compared with the device's own values, so this checks the wiring and not the sensor
        // arithmetic.
        device.PlacePose(90f, 10f, 0f);
        gyroscope.Enabled = true;
        compass.Enabled = true;
        device.Tick(1.0);
        Assert.Equal(device.Gravity, gyroscope.Gravity);
        Assert.Equal(device.Attitude, gyroscope.Attitude);
        Assert.Equal(device.TrueHeading, compass.TrueHeading);
        Assert.NotEqual(0f, compass.RawVector.magnitude);

        // A phone without a gyroscope reads it off, however the app switches it.
        device.GyroscopePresent = false;
        device.Tick(1.1);
        // Enabled was set to true above and not cleared since; the missing hardware overrides it.
        Assert.False(gyroscope.Enabled);
        Assert.Equal(Vector3.zero, gyroscope.Gravity);
    }

    [Fact]
    public void A_service_left_out_of_the_composition_fails_with_its_name()
    {
        // An empty container, so the lookup must throw, and the message must carry the full type
        // name.
        var services = new Services();
        var e = Assert.Throws<InvalidOperationException>(() => services.Get<ICompass>());
        Assert.Contains(typeof(ICompass).FullName!, e.Message);
    }

    [Fact]
    public async Task Two_apps_in_one_process_keep_their_own_state_and_log()
    {
        // Holds each app until both have written their tool and log line. Without it one could
        // finish before the other began, and shared state would go unnoticed.
        using var bothComposed = new Barrier(2);
        Task<(int tool, bool ownLine, bool otherLine)> Run(int tool, string line) => Task.Run(() =>
        {
            // Created inside the task, so that the run belongs to this task's flow and not to the
            // test's.
            using var t = new TestApp();
            ParametreScript.toolToLoad = tool;
            Log.Debug(line);
            bothComposed.SignalAndWait(TimeSpan.FromSeconds(10));
            // Reads back after the barrier: its own tool, its own line, and whether the other
            // app's line leaked into this log.
            return (ParametreScript.toolToLoad, Log.Contains(line), Log.Contains(line == "first app" ? "second app" : "first app"));
        });

        var results = await Task.WhenAll(Run(ToolCode.Compass, "first app"), Run(ToolCode.Recap, "second app"));

        Assert.Equal((ToolCode.Compass, true, false), results[0]);
        Assert.Equal((ToolCode.Recap, true, false), results[1]);
    }

    [Fact]
    public void A_click_handler_reads_the_phone_as_its_own_frame_left_it()
    {
        using var t = new TestApp();
        var device = t.composed.Device;
        var seen = new List<(double device, double frame)>();
        // The probe screen's button records the phone's time and the frame's time at the moment of
        // the click.
        t.runtime.scenes.Register(100, "Probe", scene =>
        {
            var canvas = Ui.Canvas(scene);
            Ui.Button(canvas.transform, "Probe", Anchors.Fill(), "", () => seen.Add((device.Now, t.runtime.time.unscaledTime)));
        });
        t.runtime.scenes.LoadNow(100);
        t.driver.Frames(2);

        t.driver.Tap("Canvas/Probe");

        // The phone's body moved to the frame's time before the touches of that frame were handled.
        var (deviceTime, frameTime) = Assert.Single(seen);
        // Exact equality is meant: the phone must have been moved to this very frame's time, not
        // the previous one's.
        Assert.Equal(frameTime, deviceTime);
    }

    [Fact]
    public void Composing_outside_a_run_is_refused()
    {
        using var home = new TempFolder();
        Task<ComposedApp> outside;
        // Suppressing the flow keeps any run of the test's own context from reaching the task. The
        // using ends once the task is started, so later code flows normally.
        using (ExecutionContext.SuppressFlow()) outside = Task.Run(() => AppComposition.Compose(home.Path, settings: Offline.Settings, headless: true),
            TestContext.Current.CancellationToken);
        // Wait wraps the failure in an AggregateException, so the real one is its inner exception.
        var e = Assert.Throws<AggregateException>(() => outside.Wait(TestContext.Current.CancellationToken)).InnerException;
        Assert.Contains("outside a run", Assert.IsType<InvalidOperationException>(e).Message);
    }

    [Fact]
    public async Task Reading_the_state_outside_any_run_fails_loudly()
    {
        Task<AppState> outside;
        // The suppression must be undone on the thread that set it, so it ends before the await
        // below.
        using (ExecutionContext.SuppressFlow()) outside = Task.Run(() => AppState.Current);
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => outside);
        Assert.Contains("outside a run", e.Message);
    }

    /// <summary>
    /// With the silent output, a clip played once does not count as playing even right after Play,
    /// while a looping one does until Stop.
    /// </summary>
    [Fact]
    public void A_sound_player_plays_once_or_loops_until_stopped()
    {
        var player = new AudioSound(new SilentAudioOutput()).CreatePlayer(new PcmClip(new short[100], 8000));
        player.Play();
        Assert.False(player.IsPlaying);
        player.Loop = true;
        player.Play();
        Assert.True(player.IsPlaying);
        player.Stop();
        Assert.False(player.IsPlaying);
    }
}
