/*
 * Drives GeoClueLocationProvider against a fake service on a private bus and checks what it
 * reports while locations arrive, when the service leaves and comes back, and when the bus address
 * leads nowhere. The provider's state changes arrive asynchronously, so the tests start it and
 * then poll its state through Until instead of asserting at once. The bus must run before the fake
 * service and the provider, since both connect by its address; the using declarations tear them
 * down in reverse order.
 */
using System.Diagnostics;
using Orbeline.Engine;
using Orbeline.Platform.Location;

namespace Orbeline.Tests.RealDevice;

/// <summary>The GeoClue2 client against a GeoClue2 service on a private session bus.</summary>
public sealed class GeoClueProviderTests
{
    [DBusFact]
    public async Task Locations_from_the_service_become_fixes_and_one_out_of_range_is_refused()
    {
        using var bus = new PrivateBus();
        using var service = await FakeGeoClue.StartAsync(bus.Address);
        Log.BeginRun();
        using var provider = new GeoClueLocationProvider(bus.Address, "com.Mervanto.Orbeline") { InitialBackOff = TimeSpan.FromMilliseconds(100) };

        provider.Start();
        Assert.Equal(LocationStatus.Initialising, provider.Status);
        await Until(() => service.Started);
        Assert.Equal("com.Mervanto.Orbeline", service.DesktopId);
        Assert.Equal(GeoClueLocationProvider.ExactAccuracyLevel, service.AccuracyLevel);
        Assert.Equal(LocationStatus.Initialising, provider.Snapshot().Status);

        service.SendLocation(48.8566, 2.3522, 12.5);
        await Until(() => provider.Snapshot().Status == LocationStatus.Running);
        // The polled Snapshot shows the running state without a tick; LatestFix is read only after
        // one Tick.
        provider.Tick(0);
        Assert.Equal(new LocationFix(48.8566f, 2.3522f, 12.5f, LocationFix.UnknownAccuracy), provider.LatestFix);

        service.SendLocation(200, 2.3522, 10);
        service.SendLocation(48.86, 2.35, -1);
        service.SendLocation(45.764, 4.8357, 30);
        // The last, valid location is the marker to wait for: only once 45.764 shows is the log
        // counted, and just one line may speak of a location out of range, although a latitude of
        // 200 and an accuracy of -1 were both sent.
        await Until(() => provider.Snapshot().Fix.Latitude == 45.764f);
        Assert.Single(Log.Lines(), l => l.Contains("sent a location out of range", StringComparison.Ordinal));

        provider.Stop();
        Assert.Equal(LocationStatus.Stopped, provider.Status);
    }

    [DBusFact]
    public async Task A_location_known_before_the_start_is_the_first_fix_and_a_service_that_leaves_fails_the_watch_until_it_returns()
    {
        using var bus = new PrivateBus();
        // Not a using declaration, because the test itself disposes the service midway to make it
        // leave the bus.
        var service = await FakeGeoClue.StartAsync(bus.Address);
        service.SendLocation(-33.8688, 151.2093, 50);
        // The short first back-off lets the reconnection to the returning service fit within
        // Until's ten seconds.
        using var provider = new GeoClueLocationProvider(bus.Address, "orbeline") { InitialBackOff = TimeSpan.FromMilliseconds(100) };
        provider.Start();
        await Until(() => provider.Snapshot().Status == LocationStatus.Running);
        Assert.Equal(-33.8688f, provider.Snapshot().Fix.Latitude);

        service.Dispose();
        await Until(() => provider.Snapshot().Status == LocationStatus.Failed);
        Assert.Equal(-33.8688f, provider.Snapshot().Fix.Latitude); // the last fix stays readable

        using var back = await FakeGeoClue.StartAsync(bus.Address);
        await Until(() => back.Started);
        back.SendLocation(35.6762, 139.6503, 20);
        await Until(() => provider.Snapshot().Fix.Latitude == 35.6762f && provider.Snapshot().Status == LocationStatus.Running);
    }

    [Fact]
    public async Task Without_a_bus_the_service_reads_failed()
    {
        using var work = new TempFolder();
        // Nothing creates this socket path in the temporary folder, so there is no bus to connect
        // to.
        using var provider = new GeoClueLocationProvider("unix:path=" + work.File("no-bus"), "orbeline") { InitialBackOff = TimeSpan.FromMilliseconds(100) };
        provider.Start();
        await Until(() => provider.Snapshot().Status == LocationStatus.Failed);
    }

    /// <summary>
    /// Polls every 20 ms and gives up after ten seconds, putting the log in the exception. The
    /// condition is tested before the clock, so one that already holds returns at once.
    /// </summary>
    internal static async Task Until(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("the condition did not come within 10 s; the log: " + string.Join(" | ", Log.Lines()));
            await Task.Delay(20);
        }
    }
}
