namespace Orbeline.Tests;

/// <summary>Runs of scenario lines that several journeys share, each ending with a new line.</summary>
internal static class ScenarioSteps
{
    /// <summary>Paris typed in the coordinates dialog, then 19.2° E tapped on the list: back on the main screen.</summary>
    public const string TypeParisAndPickAstra =
        TypeParis +
        "tap SelectSatScene\n" +
        "wait 6.5\n" +
        "expect scene 2\n" +
        "tap text:19.2 E\n" +
        "wait 4\n" +
        "expect scene 1\n";

    /// <summary>Paris typed in the coordinates dialog and 19.2° E made the chosen satellite without the list.</summary>
    public const string TypeParisWithAstraChosen =
        TypeParis +
        "pref set satName text Astra 1KR/1L/1M/1N\n" +
        "pref set satLongitude float 19.2\n" +
        "pref set satEW text E\n";

    private const string TypeParis =
        "tap ShowEnterLatLongMsg\n" +
        "type m_LatitudeIn 48.85\n" +
        "type m_LongitudeIn 2.35\n" +
        "tap EnterLatLong\n";

    /// <summary>The lines of a run, for a scenario written line by line.</summary>
    public static string[] Lines(string steps) => steps.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
