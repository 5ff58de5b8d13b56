using Orbeline.Tests.Web;

namespace Orbeline.Tests.Scenarios;

/// <summary>
/// A person's first run, played by a scenario through the real executable on the headless host, with the tile
/// server, the probe and the version server on a loopback server. No key is set, so the map is cut from tiles.
/// </summary>
public sealed class MainJourneyScenarioTests
{
    private const string Journey = """
        # A fresh home with location turned off.
        location enabled off
        wait 4.5
        expect scene 1
        expect messageBox active
        wait 21
        expect m_GpsIcon color 1 0 0 1
        tap MessageBoxOK
        expect messageBox hidden
        # The site typed by hand, with commas.
        tap ShowEnterLatLongMsg
        type m_LatitudeIn 48,85
        type m_LongitudeIn 2,35
        tap EnterLatLong
        wait 1
        expect m_EnterLatLongMsg hidden
        tap SelectSatScene
        # Three seconds of fade to black, then the list fades in while its buttons come one by one.
        wait 6.5
        expect scene 2
        tap text:19.2 E
        wait 4
        expect scene 1
        expect pref satLongitude 19.2
        expect pref satEW E
        expect SatInfoText text   Astra 1KR/1L/1M/1N  19.2 E
        expect satInfoBtn color 0 1 0 1
        tap satInfoBtn
        expect elevationText text 31.64°
        expect azumitText text 158.09°
        expect polarisationText text -14.21°
        dump journey.json
        """;

    [Fact]
    public void From_a_fresh_home_to_the_angles_of_19_2_east_at_a_typed_site()
    {
        using var work = new TempFolder();
        using var server = new LoopbackServer();
        server.ServePlainMapAndNoUpdate();
        string home = Path.Combine(work.Path, "home");
        File.WriteAllText(work.File("journey.scn"), Journey);

        var (code, stderr) = Executable.Run(server, work.Path, "--headless", "--home", home, "--scenario", "journey.scn");

        Assert.True(code == 0, stderr);
        // The typed site, in single precision as typed values are, and nothing else.
        Assert.Equal(Map.TileFormulas.Covering(48.85f, 2.35f), server.TilesAsked().ToHashSet());
        Assert.Empty(server.RequestsTo(LoopbackServer.StaticMapPath));
        Assert.True(File.Exists(work.File("journey.json")));
    }
}
