/*
 * Plays two long scenarios through the executable and judges them by the JSON dumps they leave in
 * a temporary folder. The first points the phone at the satellite, turns it away in two stages and
 * blocks the line of sight, with a dump at each stage. The second checks that a typed site becomes
 * the virtual phone's location and that a compass sample does not shift the view. Dump opens a
 * file, TextOf reads a label from it, and StringsOf loads the texts to compare with, so the checks
 * hold in whichever language the run chose.
 */
using System.Text.Json;
using Orbeline.I18n;
using Orbeline.State;
using Orbeline.Tests.Web;

namespace Orbeline.Tests.Scenarios;

/// <summary>
/// The sky view reached as a person reaches it, through the real executable on the headless host: a typed
/// site (Paris), 19.2° East chosen on the list, the installation started; the phone pointed at the satellite,
/// then turned away; a building put on the line of sight; and Back.
/// </summary>
public sealed class SkyViewScenarioTests
{
    /// <summary>
    /// The blank line before the closing quotes ends the first part with a newline, so the shared
    /// steps start on a line of their own. A pose is azimuth, elevation and roll. For 19.2° E seen
    /// from 48.85, 2.35 the azimuth is 180° - atan(tan 16.85° / sin 48.85°) = 158.09°. Poses at 170
    /// and 200 are thus about 12° and 42° of azimuth away, which must read as near and far.
    /// </summary>
    private static readonly string Journey = """
        location enabled off
        wait 6
        expect scene 1
        tap MessageBoxOK

        """ + ScenarioSteps.ToTheSkyView + """
        # Pointed at the satellite: centred, in yellow, with the arc.
        pose 158.09 31.64 0
        wait 3
        expect m_fullCircle active
        expect GeoArc/Belt active
        dump centred.json
        pose 170 31.64 0
        wait 0.5
        expect m_EmptyCircle active
        expect m_fullCircle hidden
        dump near.json
        pose 200 31.64 0
        wait 0.5
        expect m_Needle active
        dump far.json
        obstacle add building 158 40 8
        dump hidden.json
        key back
        wait 5
        expect scene 1
        """;

    [Fact]
    public void Pointed_at_the_satellite_the_needle_centres_and_vibrates_once_turning_away_gives_near_then_far_and_Back_leads_home()
    {
        using var work = new TempFolder();
        using var server = new LoopbackServer();
        server.ServePlainMapAndNoUpdate();
        File.WriteAllText(work.File("sky.scn"), Journey);

        var (code, output) = Executable.Run(server, work.Path, "--headless", "--verbose", "--home", Path.Combine(work.Path, "home"), "--scenario", "sky.scn");

        Assert.True(code == 0, output);
        // One vibration in the whole run's output, together with the count of 1 already in the
        // centred dump below, places it at the centring and rules out another while turning away.
        Assert.Single(output.Split('\n'), line => line.Contains("Device vibrates", StringComparison.Ordinal));
        Assert.Contains("ParametreScript.previousLevel=1", output);

        using var centred = Dump(work, "centred.json");
        var strings = StringsOf(centred);
        // The same label is read in the three dumps; only its text tells centred, near and far
        // apart.
        Assert.Equal(strings[StringKeys.Verifiezquil], TextOf(centred, "m_TextBottom"));
        Assert.Equal(strings[StringKeys.Presque], TextOf(Dump(work, "near.json"), "m_TextBottom"));
        Assert.Equal(strings[StringKeys.Suivezlafleche], TextOf(Dump(work, "far.json"), "m_TextBottom"));
        Assert.Equal(1, centred.RootElement.GetProperty("device").GetProperty("vibrations").GetInt32());

        // The chosen satellite's label, in yellow, among the favourites the list left.
        var labels = centred.RootElement.GetProperty("objects").EnumerateArray().Where(o => o.GetProperty("name").GetString() == "Label").ToArray();
        // Single also fails on a duplicate, so the chosen satellite must be drawn once and not
        // again as a favourite.
        var astra = Assert.Single(labels, o => o.GetProperty("text").GetString() == "Astra 1KR/1L/1M/1N 19.2 E");
        Assert.Equal([1f, 0.92156863f, 0.015686275f, 1f], astra.GetProperty("color").EnumerateArray().Select(c => c.GetSingle()));
        Assert.True(labels.Length > 5, "the default favourites are drawn too");

        // The default surroundings leave the line of sight clear; the building put on it hides the satellite.
        var clear = centred.RootElement.GetProperty("lineOfSight");
        Assert.True(clear.GetProperty("clear").GetBoolean());
        Assert.Equal(158.09f, clear.GetProperty("azimuth").GetSingle(), 0.01f);
        Assert.Equal(31.64f, clear.GetProperty("elevation").GetSingle(), 0.01f);
        // The phone still points at azimuth 200 in this dump, so the line of sight is the
        // satellite's and not the phone's. The building is 8° wide at 158° and reaches 40°, which
        // covers 158.09° and 31.64°.
        using var hidden = Dump(work, "hidden.json");
        var blocked = hidden.RootElement.GetProperty("lineOfSight");
        Assert.False(blocked.GetProperty("clear").GetBoolean());
        Assert.Equal("building at 158° up to 40°, 8° wide", blocked.GetProperty("hiddenBy").GetString());
        // The building was added last, so its zero-based index is the length of the obstacle list
        // less one.
        Assert.Equal(hidden.RootElement.GetProperty("device").GetProperty("obstacles").GetArrayLength() - 1, blocked.GetProperty("obstacle").GetInt32());
    }

    /// <summary>
    /// The site is typed while location is off, so no fix can supply it, and location is turned on
    /// only afterwards. From 38.72, -9.14 a satellite at 30° W lies 20.86° to the west, which gives
    /// 180° + atan(tan 20.86° / sin 38.72°) = 211.35°. The view must centre on that figure even
    /// after the sample taken with the screen rolled by 4°.
    /// </summary>
    [Fact]
    public void A_typed_site_without_a_fix_puts_the_phone_there_and_a_compass_sample_with_the_screen_rolled_leaves_the_view_on_the_numbers()
    {
        using var work = new TempFolder();
        using var server = new LoopbackServer();
        server.ServePlainMapAndNoUpdate();
        File.WriteAllText(work.File("lisbon.scn"), """
            location enabled off
            wait 6
            expect scene 1
            tap MessageBoxOK
            tap ShowEnterLatLongMsg
            type m_LatitudeIn 38.72
            type m_LongitudeIn -9.14
            tap EnterLatLong
            location enabled on
            tap SelectSatScene
            wait 6.5
            expect scene 2
            tap text:Hispasat 30W-5
            wait 4
            expect scene 1
            tap StartInstallation
            wait 5.5
            expect scene 6
            tap CommencerPressed
            wait 5.5
            expect scene 4
            tap m_CalibrationCanvas/Skip
            tap m_messageSkip/Box/Close
            # Held still near the calibration's attitude, the screen 4° off upright: a compass sample.
            pose 0 -26.7 4
            wait 1
            pose 211.35 40.17 0
            wait 3
            expect m_fullCircle active
            dump lisbon.json
            """);

        var (code, output) = Executable.Run(server, work.Path, "--headless", "--home", Path.Combine(work.Path, "home"), "--scenario", "lisbon.scn");

        Assert.True(code == 0, output);
        using var dump = Dump(work, "lisbon.json");
        var device = dump.RootElement.GetProperty("device");
        Assert.InRange(device.GetProperty("declination").GetSingle(), -0.91f, -0.81f); // Lisbon's, not the -3.77 of 0, 0
        var location = device.GetProperty("location");
        // The location reports that it follows the site, and its coordinates must equal the typed
        // ones exactly in single precision.
        Assert.Equal("site", location.GetProperty("follows").GetString());
        Assert.Equal("running", location.GetProperty("status").GetString());
        Assert.Equal((38.72f, -9.14f), (location.GetProperty("latitude").GetSingle(), location.GetProperty("longitude").GetSingle()));
    }

    /// <summary>
    /// The scripts dump to bare file names, which land in the work folder because the executable is
    /// run there.
    /// </summary>
    private static JsonDocument Dump(TempFolder work, string name) => JsonDocument.Parse(File.ReadAllText(work.File(name)));

    /// <summary>
    /// Matches the bare name and not the path, so the first object in the dump wins when several
    /// share a name; with none, First throws and the test fails.
    /// </summary>
    private static string TextOf(JsonDocument dump, string name) =>
        dump.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("name").GetString() == name).GetProperty("text").GetString()!;

    /// <summary>The string table of the language the run settled on.</summary>
    private static Dictionary<string, string> StringsOf(JsonDocument dump)
    {
        // The table is read from the Language folder under the test's own working directory, not
        // from the scenario's work folder.
        string language = dump.RootElement.GetProperty("state").GetProperty("language").GetString()!;
        return new Lang(Path.Combine("Language", ParametreScript.LanguageFileName(language))).Strings;
    }
}
