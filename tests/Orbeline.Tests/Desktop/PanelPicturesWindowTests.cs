using StbImageSharp;

namespace Orbeline.Tests.Desktop;

/// <summary>The tools screen's panels in the real window: a panel closed frees its pictures from the GPU, and looks the same shown again.</summary>
public class PanelPicturesWindowTests
{
    [Fact]
    public void The_calibration_closed_frees_its_pictures_and_the_compass_shown_again_looks_as_it_did()
    {
        using var work = new TempFolder();
        string home = work.File("home");
        Directory.CreateDirectory(home);
        // An installation once begun: the tools button opens the hub.
        File.WriteAllText(Path.Combine(home, "preferences.json"),
            """{ "notFirstExecution": { "type": "int", "value": "0" }, "isRASceneVisited": { "type": "int", "value": "0" } }""");
        string first = work.File("first.png"), again = work.File("again.png");
        string[] compass =
        [
            "tap CompassPressed",
            .. ScenarioSteps.Lines(ScenarioSteps.Shown(3)),
            "expect m_CalibrationCanvas active",
            "tap m_CalibrationCanvas/Skip",
            "tap m_messageSkip/Box/Close",
            "expect m_CompassCanvas active",
            // The needle comes round to the heading.
            "wait 6",
        ];
        File.WriteAllLines(work.File("panels.scn"),
        [
            .. ScenarioSteps.Lines(ScenarioSteps.Shown(1)),
            "until CloseInternetMsg active",
            "tap CloseInternetMsg",
            .. ScenarioSteps.Lines(ScenarioSteps.TypeParisAndPickAstra),
            "until CloseInternetMsg active",
            "tap CloseInternetMsg",
            "pose 158.09 0 0",
            "tap ToolsBtnDown",
            .. ScenarioSteps.Lines(ScenarioSteps.Shown(3)),
            .. compass,
            "screenshot " + first,
            // Back to the hub, and to the compass again.
            "tap m_CompassCanvas/BackBtnPressed",
            // The tools screen again, loaded anew: the old one is scene 3 too, and clear until its fade-out begins.
            "until mainCanvas active 15",
            .. ScenarioSteps.Lines(ScenarioSteps.FadedIn),
            .. compass,
            "screenshot " + again,
        ]);

        var (code, output) = Executable.RunInVirtualDisplay(work.Path, "--home", home, "--fix", "48.85,2.35", "--scenario", "panels.scn", "--verbose");

        Assert.True(code == 0, output);
        Assert.Contains("GPU copies of pictures released freed", output);
        var before = ImageResult.FromMemory(File.ReadAllBytes(first), ColorComponents.RedGreenBlue).Data;
        var after = ImageResult.FromMemory(File.ReadAllBytes(again), ColorComponents.RedGreenBlue).Data;
        // The dial, its needle and the satellite's mark over it.
        int differing = 0;
        for (int y = 560; y < 1460; y++)
            for (int x = 120; x < 960; x++)
            {
                int i = (y * 1080 + x) * 3;
                if (Math.Abs(before[i] - after[i]) + Math.Abs(before[i + 1] - after[i + 1]) + Math.Abs(before[i + 2] - after[i + 2]) > 24) differing++;
            }
        Assert.True(differing == 0, $"{differing} pixels of the compass differ");
    }
}
