/*
 * Checks the start-up of ParametreScript, whose state is static, against preferences kept in a
 * real file. TryStartUp reads the markers of earlier runs, sets the flags from them and drops the
 * satellite last chosen; a second call in the same process does nothing. Since the state is
 * static, the constructor begins a new run before each test, and a test that plays a restart
 * resets the state again and opens a second store on the same file. The last tests cover how the
 * stored longitude and side become one signed number.
 */
using Orbeline.Platform.Preferences;
using Orbeline.State;

namespace Orbeline.Tests.Core;

public sealed class ParametreScriptTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before each of them. The test of the
    /// starting values reads the statics straight after it.
    /// </summary>
    public ParametreScriptTests() => AppRun.Begin();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each call builds a new store on the same file, so a later store shows what really reached
    /// the disk.
    /// </summary>
    private FilePreferenceStore OpenStore() => new(_folder.File("preferences.json"));

    /// <summary>
    /// Writes the three keys that a later start-up removes and a repeated call must leave alone.
    /// </summary>
    private static void ChooseSatellite(IPreferenceStore prefs)
    {
        prefs.SetString("satName", "Astra 1");
        prefs.SetFloat("satLongitude", 19.2f);
        prefs.SetString("satEW", "E");
    }

    [Fact]
    public void The_state_starts_with_its_documented_values()
    {
        Assert.Equal(18, ParametreScript.zoom);
        Assert.Null(ParametreScript.centerLocation);
        Assert.True(ParametreScript.isTheFirstRun);
        Assert.True(ParametreScript.isChoosingOneSatScene);
        Assert.True(ParametreScript.showVersionMsg);
        Assert.False(ParametreScript.isInstallation || ParametreScript.isUserCorrection || ParametreScript.isGPSRunning
            || ParametreScript.isCommingBackFromList || ParametreScript.isTheFirstRunAfterInstall || ParametreScript.singleton_exist);
        Assert.Equal(0, ParametreScript.previousLevel + ParametreScript.toolToLoad);
        Assert.Equal("Fr", ParametreScript.language);
        Assert.Equal(3.2f, ParametreScript.version);
        Assert.Null(ParametreScript.lang);
    }

    [Fact]
    public void A_first_run_on_an_empty_store_marks_the_installation_and_clears_the_site()
    {
        var prefs = OpenStore();

        // True means that this call did the start-up.
        Assert.True(ParametreScript.TryStartUp(prefs));

        Assert.True(ParametreScript.singleton_exist);
        Assert.True(ParametreScript.isTheFirstRunAfterInstall);
        Assert.False(ParametreScript.isListSceneVisited || ParametreScript.isRASceneVisited || ParametreScript.isAppRated);
        Assert.NotNull(ParametreScript.centerLocation);
        Assert.Equal((0.0, 0.0, ""), (ParametreScript.centerLocation.latitude, ParametreScript.centerLocation.longitude, ParametreScript.centerLocation.address));
        Assert.Equal("Annuler", ParametreScript.lang!["Annuler"]);
        // The marker is stored with the value 0: its presence counts, not its number.
        Assert.Equal(new PreferenceEntry("notFirstExecution", PreferenceType.Int, "0"), prefs.Find("notFirstExecution"));
        // Written through: a new process reading the file sees the marker.
        Assert.True(OpenStore().HasKey("notFirstExecution"));
    }

    [Fact]
    public void A_later_run_keeps_the_markers_and_forgets_the_satellite_of_the_last_run()
    {
        var first = OpenStore();
        ParametreScript.TryStartUp(first);
        ChooseSatellite(first);
        // These markers hold 0 as well, yet the flags read from them below must come out true. The
        // marker for the RA scene is never written, so its flag stays false.
        first.SetInt("isListSceneVisited", 0);
        first.SetInt("isAppRated", 0);
        first.SetString("favorisSatellitesList", "Astra 1;19.2;E|");

        // A new process: fresh class state, the same file, and no quit handler ran.
        AppState.Begin();
        var second = OpenStore();
        Assert.True(ParametreScript.TryStartUp(second));

        Assert.False(ParametreScript.isTheFirstRunAfterInstall);
        Assert.True(ParametreScript.isListSceneVisited);
        Assert.False(ParametreScript.isRASceneVisited);
        Assert.True(ParametreScript.isAppRated);
        // Only the chosen satellite is forgotten; the favourites, which name the same satellite,
        // must survive.
        Assert.False(second.HasKey("satName") || second.HasKey("satLongitude") || second.HasKey("satEW"));
        Assert.Equal("Astra 1;19.2;E|", second.GetString("favorisSatellitesList"));
        // A third store reads the file afresh, which shows that the removal was written and not
        // just made in memory.
        Assert.False(OpenStore().HasKey("satName"));
    }

    [Fact]
    public void A_second_holder_in_the_same_process_changes_nothing()
    {
        var prefs = OpenStore();
        ParametreScript.TryStartUp(prefs);
        // The site, a flag and the satellite are changed after start-up so that a repeated
        // start-up would leave a visible trace.
        ParametreScript.centerLocation!.latitude = 48.85;
        ParametreScript.isInstallation = true;
        ChooseSatellite(prefs);
        var table = ParametreScript.lang;
        var site = ParametreScript.centerLocation;

        Assert.False(ParametreScript.TryStartUp(prefs));

        // The same object is required, not an equal one: a replaced site would cut off code that
        // still holds the old one.
        Assert.Same(site, ParametreScript.centerLocation);
        Assert.Equal(48.85, site.latitude);
        Assert.Same(table, ParametreScript.lang);
        Assert.True(ParametreScript.isInstallation);
        // The first call stored the marker, so reading it again would turn this flag false.
        Assert.True(ParametreScript.isTheFirstRunAfterInstall);
        Assert.Equal("Astra 1", prefs.GetString("satName"));
    }

    /// <summary>
    /// The value 30 is exact as a float, so the expected doubles can be compared without a
    /// tolerance.
    /// </summary>
    [Theory]
    [InlineData("W", -30.0)]
    [InlineData("E", 30.0)]
    [InlineData("w", 30.0)]   // only an exact "W" is west
    [InlineData(" W", 30.0)]
    [InlineData(null, 30.0)]  // no side stored
    public void The_signed_satellite_longitude_is_negative_only_for_an_exact_W(string? side, double expected)
    {
        var prefs = OpenStore();
        prefs.SetFloat("satLongitude", 30f);
        // For null the key is left out altogether, which is not the same as storing an empty text.
        if (side is not null) prefs.SetString("satEW", side);

        Assert.Equal(expected, ParametreScript.SignedSatelliteLongitude(prefs));
    }

    [Fact]
    public void The_signed_longitude_is_the_stored_float_widened()
    {
        var prefs = OpenStore();
        prefs.SetFloat("satLongitude", 19.2f);
        prefs.SetString("satEW", "W");

        // 19.2 has no exact float: widened, it is about 19.20000076, so comparing with the double
        // 19.2 would fail.
        Assert.Equal(-(double)19.2f, ParametreScript.SignedSatelliteLongitude(prefs));
    }
}
