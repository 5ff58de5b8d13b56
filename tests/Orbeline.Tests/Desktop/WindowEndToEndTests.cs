using StbImageSharp;

namespace Orbeline.Tests.Desktop;

/// <summary>The real executable in a real window on a virtual X display, driven by a scenario.</summary>
public class WindowEndToEndTests
{
    [Fact]
    public void SplashShowsInTheWindowAndGivesWayToTheMainScreen()
    {
        using var work = new TempFolder();
        string home = Path.Combine(work.Path, "home");
        string shot = Path.Combine(work.Path, "splash.png");
        File.WriteAllLines(Path.Combine(work.Path, "splash.scn"),
        [
            "wait 0.5",
            "screenshot " + shot,
            "wait 3",
            "expect scene 1",
        ]);

        var (code, output) = Executable.RunInVirtualDisplay(work.Path, "--home", home, "--scenario", "splash.scn", "--verbose");

        Assert.True(code == 0, "exit code " + code + "\n" + output);
        // The start-up benchmark times the program to this line, which a verbose run writes.
        Assert.Contains("Window: first frame shown", output);
        Assert.True(File.Exists(shot), "no screenshot\n" + output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        // The window shows the phone at a third of that; a screenshot is drawn at the phone's own size.
        Assert.Equal((1080, 1920), (image.Width, image.Height));
        Assert.True(DistinctColours(image.Data, limit: 64) >= 64, "the screenshot is (almost) one flat colour");
    }

    [Fact]
    public void A_screen_shown_again_after_its_pictures_left_the_GPU_looks_as_it_did()
    {
        using var work = new TempFolder();
        string before = work.File("before.png"), after = work.File("after.png");
        File.WriteAllLines(work.File("again.scn"),
        [
            "location enabled off",
            .. ScenarioSteps.Lines(ScenarioSteps.MainWithoutLocation),
            .. ScenarioSteps.Lines(ScenarioSteps.TypeParisWithAstraChosen),
            "wait 2",
            "screenshot " + before,
            // Another screen long enough for the main screen's pictures to be freed, then back.
            "tap StartInstallation",
            .. ScenarioSteps.Lines(ScenarioSteps.Shown(6)),
            "tap BackBtnPressed",
            .. ScenarioSteps.Lines(ScenarioSteps.Shown(1)),
            "until CloseInternetMsg active",
            "tap CloseInternetMsg",
            "wait 1.5",
            "screenshot " + after,
        ]);

        var (code, output) = Executable.RunInVirtualDisplay(work.Path, "--home", work.File("home"), "--scenario", "again.scn", "--verbose");

        Assert.True(code == 0, output);
        Assert.Contains("GPU copies of pictures released freed", output);
        var first = ImageResult.FromMemory(File.ReadAllBytes(before), ColorComponents.RedGreenBlue).Data;
        var second = ImageResult.FromMemory(File.ReadAllBytes(after), ColorComponents.RedGreenBlue).Data;
        // Two of its pictures, drawn again from their new copies: the language's flag and the north arrow.
        foreach (var (name, x0, y0, x1, y1) in new[] { ("flag", 30, 328, 180, 428), ("north arrow", 920, 730, 1040, 925) })
        {
            int differing = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    int i = (y * 1080 + x) * 3;
                    if (Math.Abs(first[i] - second[i]) + Math.Abs(first[i + 1] - second[i + 1]) + Math.Abs(first[i + 2] - second[i + 2]) > 24) differing++;
                }
            Assert.True(differing == 0, $"{differing} pixels of the {name} differ");
        }
    }

    private static int DistinctColours(byte[] rgb, int limit)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i + 2 < rgb.Length && seen.Count < limit; i += 3 * 97)
            seen.Add(rgb[i] << 16 | rgb[i + 1] << 8 | rgb[i + 2]);
        return seen.Count;
    }
}
