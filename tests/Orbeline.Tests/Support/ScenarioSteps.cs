namespace Orbeline.Tests;

/// <summary>Runs of scenario lines that several journeys share, each ending with a new line.</summary>
internal static class ScenarioSteps
{
    /// <summary>Paris typed in the coordinates dialog, then 19.2° E tapped on the list: back on the main screen.</summary>
    public static readonly string TypeParisAndPickAstra =
        TypeParis +
        "tap SelectSatScene\n" +
        Shown(2) +
        "tap text:19.2 E\n" +
        Shown(1);

    /// <summary>
    /// Until the fader is dark: the screen left has faded out, or the next one, which starts dark, is open.
    /// The first frame of a fade-out may leave the fader all but clear, so a change of screen is waited for
    /// by its darkness, not by the fader no longer being clear.
    /// </summary>
    public const string FadedOut = "until FaderCanvas/Fader color 0 0 0 1 15\n";

    /// <summary>Until the screen's fade-in is over: a touch before then lands on the fader.</summary>
    public const string FadedIn = "until FaderCanvas/Fader color 0 0 0 0 10\n";

    /// <summary>
    /// The main screen after the splash with the location service off, its two messages closed as they come:
    /// the one that asks for the location, then the one that says there is no connection.
    /// </summary>
    public static readonly string MainWithoutLocation = Shown(1) +
        "until MessageBoxOK active\n" +
        "tap MessageBoxOK\n" +
        "until CloseInternetMsg active\n" +
        "tap CloseInternetMsg\n";

    /// <summary>Until screen <paramref name="scene"/> is open and shown.</summary>
    public static string Shown(int scene) => FadedOut + $"until scene {scene} 15\n" + FadedIn;

    /// <summary>Paris typed in the coordinates dialog and 19.2° E made the chosen satellite without the list.</summary>
    public const string TypeParisWithAstraChosen =
        TypeParis +
        "pref set satName text Astra 1KR/1L/1M/1N\n" +
        "pref set satLongitude float 19.2\n" +
        "pref set satEW text E\n";

    /// <summary>From the main screen with Paris typed and 19.2° E picked, on to the installation's instructions.</summary>
    public static readonly string ToTheInstructions = TypeParisAndPickAstra + """
        tap StartInstallation
        wait 5.5
        expect scene 6

        """;

    /// <summary>The same, and on from the instructions to the sky view.</summary>
    public static readonly string ToTheSkyView = ToTheInstructions + """
        tap CommencerPressed
        wait 5.5
        expect scene 4

        """;

    private const string TypeParis =
        "tap ShowEnterLatLongMsg\n" +
        "type m_LatitudeIn 48.85\n" +
        "type m_LongitudeIn 2.35\n" +
        "tap EnterLatLong\n";

    /// <summary>The lines of a run, for a scenario written line by line.</summary>
    public static string[] Lines(string steps) => steps.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
