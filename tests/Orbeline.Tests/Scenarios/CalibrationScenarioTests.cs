using System.Text.Json;

namespace Orbeline.Tests.Scenarios;

/// <summary>
/// The compass calibration before the sky view, done by a scenario through the real executable on the
/// headless host: a magnet near the phone, one full turn of the virtual phone for step 1, the reference
/// attitude held for step 2; the compass has learned the magnet's bias on the way.
/// </summary>
public sealed class CalibrationScenarioTests
{
    // The host's language is English: the first start chooses it.
    private const string Calibration = """
        location enabled off
        wait 5.5
        expect scene 1
        tap MessageBoxOK
        tap CloseInternetMsg

        """ + ScenarioSteps.TypeParisWithAstraChosen + """
        # A magnet near the sensor, and a little noise on it.
        hardiron 30 -12 0
        noise compass 0.2
        tap StartInstallation
        wait 5.5
        expect scene 6
        tap CommencerPressed
        wait 5.5
        expect scene 4
        expect m_CalibrationCanvas active
        expect m_StepNumberText text 1/2
        dump before.json
        # Step 1: one full turn about the screen's normal, level.
        pose 150 0 0
        turn 6
        wait 4
        expect m_StepNumberText text 1/2
        wait 2.5
        expect m_StepNumberText text 2/2
        expect m_StepPicture2 active
        expect m_StepInstruction text Tilt the phone to bring the cross to the centre of the target and hold it still for 3 seconds.
        # Step 2: the reference attitude, held three seconds.
        pose reference
        wait 2.5
        expect m_messageCalibrationOK hidden
        wait 0.7
        expect m_messageCalibrationOK active
        expect m_messageCalibrationOKText text Calibration complete!
        dump after.json
        # The location has been off for ten seconds: its alert stands over the panel until closed.
        expect m_CanvasAlert active
        tap CloseAlerte
        tap m_messageCalibrationOK/Box/Close
        expect m_CalibrationCanvas hidden
        expect scene 4
        """;

    [Fact]
    public void Turning_the_virtual_phone_once_and_holding_it_in_the_reference_attitude_completes_both_steps()
    {
        using var work = new TempFolder();
        File.WriteAllText(work.File("calibration.scn"), Calibration);

        var (code, output) = Executable.Run(work.Path, "--headless", "--home", Path.Combine(work.Path, "home"), "--scenario", "calibration.scn");

        Assert.True(code == 0, output);
        Assert.Equal([0f, 0f, 0f], Device(work.File("before.json"), "learnedBias"));
        // The turn swept the screen's two axes: their bias is known, within the noise.
        float[] learned = Device(work.File("after.json"), "learnedBias");
        Assert.Equal(30f, learned[0], 1f);
        Assert.Equal(-12f, learned[1], 1f);
        Assert.Equal(0f, learned[2]);
    }

    private static float[] Device(string dump, string field)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        return json.RootElement.GetProperty("device").GetProperty(field).EnumerateArray().Select(e => e.GetSingle()).ToArray();
    }
}
