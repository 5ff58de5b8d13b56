/*
 * Checks the location service on top of the simulated provider, and the parsers for the settings
 * around it. A test sets up a SimulatedLocationProvider, wraps it in a LocationService, calls
 * Start, and then drives it with Tick, whose argument is the clock in seconds, so no test waits
 * for real time. Status and LatestFix are read from the service after a tick. The last tests need
 * no service: they cover the gpsd address, the choice of provider and the text form of a fix.
 */
using Orbeline.Platform.Location;

namespace Orbeline.Tests.Location;

public class SimulatedLocationTests
{
    private static readonly LocationFix Paris = new(48.85f, 2.35f, 10f, 5f);

    [Fact]
    public void First_fix_comes_after_the_delay_and_its_accuracy_improves_step_by_step()
    {
        // With two improvement steps the first fix is four times as inaccurate as the real one,
        // then twice, then exact: 40, 20 and 10 m horizontally. Changing ImprovementSteps changes
        // the expected numbers below.
        var sim = new SimulatedLocationProvider { FirstFixDelay = 2, ImprovementSteps = 2, ImprovementStepSeconds = 1 };
        var service = new LocationService(sim);
        sim.SetFix(Paris);
        service.Start();
        // The delay counts from this first tick, not from zero, so the fix is due at 10 + 2 = 12:
        // still missing at 11.9 and present at 12.
        service.Tick(10);
        Assert.Equal(LocationStatus.Initialising, service.Status);
        Assert.False(service.LatestFix.HasPosition);
        service.Tick(11.9);
        Assert.Equal(LocationStatus.Initialising, service.Status);

        service.Tick(12);
        Assert.Equal(LocationStatus.Running, service.Status);
        Assert.Equal(Paris with { HorizontalAccuracy = 40, VerticalAccuracy = 20 }, service.LatestFix);
        service.Tick(13);
        Assert.Equal(20f, service.LatestFix.HorizontalAccuracy);
        service.Tick(14.5);
        Assert.Equal(Paris, service.LatestFix);
    }

    [Fact]
    public void Without_a_fix_the_service_keeps_initialising()
    {
        var service = new LocationService(new SimulatedLocationProvider());
        service.Start();
        service.Tick(0);
        service.Tick(30);
        Assert.Equal(LocationStatus.Initialising, service.Status);
        Assert.Equal(0f, service.LatestFix.Latitude);
    }

    [Fact]
    public void Without_a_fix_of_its_own_the_phone_stands_at_its_stand_in_and_a_fix_of_its_own_wins()
    {
        LocationFix? site = null;
        var lisbon = new LocationFix(38.72f, -9.14f, 5f, 5f);
        // The lambda captures the variable and not its value, so assigning site later changes what
        // the provider sees at the next tick, without a restart.
        var sim = new SimulatedLocationProvider { StandIn = () => site };
        var service = new LocationService(sim);
        service.Start();
        service.Tick(0);
        Assert.Equal((Whereabouts.Unknown, LocationStatus.Initialising), (sim.Follows, service.Status));

        site = lisbon; // the user types the site
        service.Tick(1);
        Assert.Equal((Whereabouts.StandIn, LocationStatus.Running, lisbon), (sim.Follows, service.Status, service.LatestFix));

        sim.SetFix(Paris);
        service.Tick(2);
        Assert.Equal((Whereabouts.OwnFix, Paris), (sim.Follows, service.LatestFix));
        Assert.Equal(Paris, sim.Whereabouts);

        sim.ClearFix(); // "No fix": back at the site
        service.Tick(3);
        Assert.Equal((Whereabouts.StandIn, LocationStatus.Running, lisbon), (sim.Follows, service.Status, service.LatestFix));
    }

    [Fact]
    public void A_service_switched_off_by_the_user_does_not_start_and_stops_when_switched_off()
    {
        var sim = new SimulatedLocationProvider();
        sim.SetFix(Paris);
        var service = new LocationService(sim) { IsEnabledByUser = false };
        // Start has no effect while the user has the service switched off. After it is enabled,
        // the test calls Start again before it expects Running.
        service.Start();
        service.Tick(1);
        Assert.Equal(LocationStatus.Stopped, service.Status);

        service.IsEnabledByUser = true;
        service.Start();
        service.Tick(2);
        Assert.Equal(LocationStatus.Running, service.Status);
        service.IsEnabledByUser = false;
        // No tick lies between switching off and this check: the status has to change at once.
        Assert.Equal(LocationStatus.Stopped, service.Status);
    }

    [Fact]
    public void A_forced_status_holds_until_lifted()
    {
        var sim = new SimulatedLocationProvider();
        sim.SetFix(Paris);
        var service = new LocationService(sim);
        service.Start();
        service.Tick(1);
        service.ForceStatus(LocationStatus.Failed);
        // Neither a new Start nor a tick may lift the forced status; ClearForcedStatus does, and
        // Running is then back without another tick.
        service.Start();
        service.Tick(2);
        Assert.Equal(LocationStatus.Failed, service.Status);
        service.ClearForcedStatus();
        Assert.Equal(LocationStatus.Running, service.Status);
        service.ForceStatus(LocationStatus.Stopped);
        Assert.Equal(LocationStatus.Stopped, service.Status);
    }

    /// <summary>
    /// A missing port becomes 2947. Brackets separate an IPv6 address from its port and are not
    /// part of the host; without them "::1" is read as a host in full, not as a host and a port 1.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:2947", "127.0.0.1", 2947)]
    [InlineData("gps.local", "gps.local", 2947)]
    [InlineData("[::1]:3000", "::1", 3000)]
    [InlineData("::1", "::1", 2947)]
    public void Gpsd_address_parses(string text, string host, int port)
    {
        Assert.True(GpsdEndpoint.TryParse(text, out GpsdEndpoint e));
        Assert.Equal(new GpsdEndpoint(host, port), e);
    }

    /// <summary>
    /// In order: no text, a colon without a port, a port above 65535, no host, and a bracket that
    /// is not closed.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("host:")]
    [InlineData("host:70000")]
    [InlineData(":2947")]
    [InlineData("[::1")]
    public void Bad_gpsd_addresses_are_refused(string text) => Assert.False(GpsdEndpoint.TryParse(text, out _));

    [Fact]
    public void Provider_follows_the_setting()
    {
        // A missing or unknown setting falls back to the simulated provider instead of throwing.
        Assert.IsType<SimulatedLocationProvider>(LocationProviders.Create(null, null));
        Assert.IsType<SimulatedLocationProvider>(LocationProviders.Create("nonsense", null));
        var gpsd = Assert.IsType<GpsdLocationProvider>(LocationProviders.Create("gpsd", "127.0.0.2:4000"));
        Assert.Equal(new GpsdEndpoint("127.0.0.2", 4000), gpsd.Endpoint);
    }

    /// <summary>
    /// Two numbers or four are accepted: with two, both accuracies become 5 m, while three are
    /// refused. A comma separates values and is no decimal sign, so "48,85" is latitude 48 and
    /// longitude 85. Latitude 95 lies beyond the pole and is refused.
    /// </summary>
    [Theory]
    [InlineData("48.85,2.35", true, 48.85f, 2.35f, 5f, 5f)]
    [InlineData("-33.92, 18.42, 25, 20", true, -33.92f, 18.42f, 25f, 20f)]
    [InlineData("48.85,2.35,25", false, 0f, 0f, 0f, 0f)]
    [InlineData("48,85", true, 48f, 85f, 5f, 5f)]
    [InlineData("95,2", false, 0f, 0f, 0f, 0f)]
    [InlineData("a,b", false, 0f, 0f, 0f, 0f)]
    public void Fix_argument_parses(string text, bool ok, float lat, float lon, float hacc, float vacc)
    {
        Assert.Equal(ok, LocationFixText.TryParse(text, out LocationFix fix));
        // Compared for refused text as well, where the fix has to come out with four zeros.
        Assert.Equal(new LocationFix(lat, lon, hacc, vacc), fix);
    }
}
