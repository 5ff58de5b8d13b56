/*
 * Starts the executable twice on one home folder and checks what the second start finds there. The
 * first script stores a satellite choice and the second expects it gone, while both dump their
 * state for the test to read. The order matters, as the second run depends on the home the first
 * one left.
 */
using System.Text.Json;

namespace Orbeline.Tests.Scenarios;

/// <summary>Two runs of the executable on one home folder: the markers last, the satellite choice does not.</summary>
public sealed class SecondRunScenarioTests
{
    /// <summary>
    /// Writes the three satellite preferences directly instead of tapping through the list.
    /// </summary>
    private const string ChooseAndLeave = """
        wait 3
        expect scene 1
        pref set satName text Astra 1KR/1L/1M/1N
        pref set satLongitude float 19.2
        pref set satEW text E
        dump first.json
        """;

    /// <summary>
    /// Neither script sets notFirstExecution, so its 0 comes from the app. A failed expectation
    /// here surfaces as a nonzero exit code.
    /// </summary>
    private const string Look = """
        wait 3
        expect scene 1
        expect pref notFirstExecution 0
        expect pref satName absent
        expect pref satLongitude absent
        expect pref satEW absent
        dump second.json
        """;

    [Fact]
    public void A_second_run_keeps_the_markers_forgets_the_satellite_and_is_no_first_run()
    {
        using var work = new TempFolder();
        string home = Path.Combine(work.Path, "home");
        File.WriteAllText(work.File("first.scn"), ChooseAndLeave);
        File.WriteAllText(work.File("second.scn"), Look);

        var first = Executable.Run(work.Path, "--headless", "--home", home, "--scenario", "first.scn");
        Assert.True(first.code == 0, first.output);
        Assert.True(State(work.File("first.json")).GetProperty("isTheFirstRunAfterInstall").GetBoolean());

        var second = Executable.Run(work.Path, "--headless", "--home", home, "--scenario", "second.scn");
        Assert.True(second.code == 0, second.output);
        var state = State(work.File("second.json"));
        Assert.False(state.GetProperty("isTheFirstRunAfterInstall").GetBoolean());
        // Neither script enters a site, and the centre is expected at 0, 0.
        Assert.Equal([0.0, 0.0], state.GetProperty("centerLocation").EnumerateArray().Select(v => v.GetDouble()));
    }

    /// <summary>
    /// Clone gives an element that no longer depends on its parsed document.
    /// </summary>
    private static JsonElement State(string dumpFile) =>
        JsonDocument.Parse(File.ReadAllText(dumpFile)).RootElement.GetProperty("state").Clone();
}
