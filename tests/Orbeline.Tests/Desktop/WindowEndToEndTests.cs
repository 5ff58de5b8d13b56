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

    private static int DistinctColours(byte[] rgb, int limit)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i + 2 < rgb.Length && seen.Count < limit; i += 3 * 97)
            seen.Add(rgb[i] << 16 | rgb[i + 1] << 8 | rgb[i + 2]);
        return seen.Count;
    }
}
