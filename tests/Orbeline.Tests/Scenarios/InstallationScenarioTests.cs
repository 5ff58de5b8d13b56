using System.Text.Json;
using Orbeline.Tests.Web;

namespace Orbeline.Tests.Scenarios;

/// <summary>
/// The guided installation, played by a scenario through the real executable on the headless host: from a
/// typed site and a chosen satellite, the sky view pointed at the satellite, then the plumb line,
/// polarisation, elevation, azimuth instructions, compass and recap, which read the angles that the main
/// screen's information panel shows for that pair, every step with its progress strip; then the hub's sky
/// view and back, and the user leaves from the hub, writing to the support address on the way.
/// </summary>
public sealed class InstallationScenarioTests
{
    private static readonly string Installation = """
        location enabled off
        wait 6
        expect scene 1
        tap MessageBoxOK

        """ + ScenarioSteps.TypeParisAndPickAstra + """
        # The installation: the sky-finder instructions, the sky view pointed at the satellite, then the tools
        # screen's panels in turn.
        tap StartInstallation
        wait 5.5
        expect scene 6
        expect m_TitleBarProgression active
        tap CommencerPressed
        wait 5.5
        expect scene 4
        expect m_TitleBarProgression active
        # The compass calibration over the view, skipped here (it comes again before the compass).
        tap m_CalibrationCanvas/Skip
        tap m_messageSkip/Box/Close
        pose 158.09 31.64 0
        wait 2.5
        expect m_fullCircle active
        dump sky.json
        tap m_NextBtn
        wait 5.5
        expect scene 3
        expect filCanvas active
        expect filCanvas/m_NextBtn active
        tap HideFilHelp
        expect filCanvas/m_FilAPlombBodyGO/m_Text text 0.00°
        tap filCanvas/m_NextBtn
        wait 5.5
        expect m_PolarisationCanvas/Content/m_Text text -14.21°
        tap m_PolarisationCanvas/NextBtnPressed
        wait 5.5
        expect m_ElavationCanvas/Content/m_Text text 31.64°
        expect m_ElavationCanvas/Content/m_OffsetScaleText hidden
        tap m_ElavationCanvas/NextBtnPressed
        wait 5.5
        expect scene 5
        expect m_TitleBarProgression active
        expect m_azimutText text 158.09°
        tap CommencerPressed
        wait 5.5
        # The compass calibration comes first; skipping it opens the compass.
        expect m_CalibrationCanvas active
        expect m_CompassCanvas hidden
        tap m_CalibrationCanvas/Skip
        tap m_messageSkip/Box/Close
        expect m_CompassCanvas active
        expect m_Longitude text 158.09°
        tap m_CompassCanvas/m_NextBtn
        wait 5.5
        expect m_FinalisationCanvas active
        expect m_FinalisationCanvas/m_TitleBarProgression active
        expect m_AzimutText text 158.09°
        expect m_ElevationText text 31.64°
        expect m_PolarisationText text -14.21°
        dump recap.json
        tap HomeBtnPressed
        wait 5.5
        expect scene 1
        tap satInfoBtn
        dump info.json
        # The hub's sky view comes back to the hub.
        tap HideSatInfos
        tap ToolsBtnDown
        expect scene 3
        expect mainCanvas active
        wait 2.5
        tap SatellitesPressed
        wait 5.5
        expect scene 4
        expect m_NextBtn hidden
        tap m_CalibrationCanvas/Skip
        tap m_messageSkip/Box/Close
        tap Back
        wait 5.5
        expect scene 3
        expect mainCanvas active
        # Leaving from the hub: the question, the offer to write, the mail, the confirmation, the quit.
        tap m_ExitBtn
        tap MsgAimezNon
        tap MsgContacterOui
        expect m_ExitMSG active
        tap ExitConfirmPressed
        wait 1
        """;

    [Fact]
    public void From_a_typed_site_and_a_chosen_satellite_the_installation_reads_the_information_panels_angles()
    {
        using var work = new TempFolder();
        using var server = new LoopbackServer();
        server.ServePlainMapAndNoUpdate();
        File.WriteAllText(work.File("installation.scn"), Installation);

        var (code, output) = Executable.Run(server, work.Path, "--headless", "--verbose", "--home", Path.Combine(work.Path, "home"), "--scenario", "installation.scn");

        Assert.True(code == 0, output);
        var recap = Texts(work.File("recap.json"), "m_AzimutText", "m_ElevationText", "m_PolarisationText");
        var info = Texts(work.File("info.json"), "azumitText", "elevationText", "polarisationText");
        Assert.Equal(["158.09°", "31.64°", "-14.21°"], recap);
        Assert.Equal(info, recap);
        // On the way, the sky view showed the chosen satellite's name in yellow where the phone pointed.
        Assert.Equal(["Astra 1KR/1L/1M/1N 19.2 E"], YellowLabels(work.File("sky.json")));

        // The quit ran its handlers and the store was written before the program ended.
        string stored = File.ReadAllText(Path.Combine(work.Path, "home", "preferences.json"));
        Assert.Contains("\"isAppRated\"", stored, StringComparison.Ordinal);
        Assert.DoesNotContain("satLongitude", stored, StringComparison.Ordinal);
        // The base edition's subject, its two spaces and the version encoded.
        Assert.Matches(@"Open URL mailto:support@mervanto\.com\?subject=Orbeline_Contact%20%20\w+%20v3\.2%20\w\w\n", output);
    }

    /// <summary>The texts of the sky view's labels drawn in the chosen satellite's yellow.</summary>
    private static string[] YellowLabels(string dump)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        return json.RootElement.GetProperty("objects").EnumerateArray()
            .Where(o => o.GetProperty("name").GetString() == "Label"
                && o.GetProperty("color").EnumerateArray().Select(c => c.GetSingle()).SequenceEqual([1f, 0.92156863f, 0.015686275f, 1f]))
            .Select(o => o.GetProperty("text").GetString()!).ToArray();
    }

    /// <summary>The texts of the named objects in a UI dump, in the order asked.</summary>
    private static string[] Texts(string dump, params string[] names)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var objects = json.RootElement.GetProperty("objects").EnumerateArray().ToArray();
        return names.Select(name => objects.First(o => o.GetProperty("name").GetString() == name).GetProperty("text").GetString()!).ToArray();
    }
}
