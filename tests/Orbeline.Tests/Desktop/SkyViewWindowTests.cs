/*
 * Runs the program on a virtual display with a written scenario that chooses a satellite, skips
 * the calibration and points the phone, then judges the screenshot by its pixels. Labels, arc,
 * ring and wall are told apart by colour alone, so the colour limits and the scanned regions carry
 * the tests. The exit code is checked before the picture is read. Pixel does the lookup for both
 * tests, on a picture 1080 pixels wide.
 */
using StbImageSharp;

namespace Orbeline.Tests.Desktop;

/// <summary>
/// The sky view in a real window: the satellites' labels and the arc drawn by the sky view's camera over the
/// virtual camera's picture, which its own camera draws behind them.
/// </summary>
public sealed class SkyViewWindowTests
{
    [Fact]
    public void Pointed_at_the_satellite_behind_a_building_its_yellow_label_the_arc_and_the_full_circle_stand_over_the_building()
    {
        using var work = new TempFolder();
        string shot = work.File("sky.png");
        // The order matters: the site and satellite are set before StartInstallation, and the
        // calibration is skipped before the pose. The pose is Astra's azimuth and elevation from
        // Paris, and the building is added at nearly the same azimuth, 158, so that it stands
        // behind the label.
        File.WriteAllLines(work.File("sky.scn"),
        [
            "location enabled off",
            .. ScenarioSteps.Lines(ScenarioSteps.MainWithoutLocation),
            .. ScenarioSteps.Lines(ScenarioSteps.TypeParisWithAstraChosen),
            "tap StartInstallation",
            .. ScenarioSteps.Lines(ScenarioSteps.Shown(6)),
            "tap CommencerPressed",
            .. ScenarioSteps.Lines(ScenarioSteps.Shown(4)),
            "tap m_CalibrationCanvas/Skip",
            "tap m_messageSkip/Box/Close",
            "pose 158.09 31.64 0",
            "obstacle add building 158 40 8",
            "wait 1",
            "expect m_fullCircle active",
            "screenshot " + shot,
        ]);

        var (code, output) = Executable.RunInVirtualDisplay(work.Path, "--home", work.File("home"), "--scenario", "sky.scn");

        Assert.True(code == 0, output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        // Pixel's row length and the centre at (540, 960) used below both rest on this size.
        Assert.Equal((1080, 1920), (image.Width, image.Height));
        var rgb = image.Data;

        // The building's wall above the circle, under the satellite: the camera's picture is there.
        var wall = Pixel(rgb, 540, 760);
        // The point is 200 pixels above the centre. A tolerance of 12 lets red run from 116 to
        // 140, for example.
        Assert.True(Near(wall, (128, 118, 110), 12), $"wall {wall}");
        // The full circle's white ring, 5° from the centre.
        Assert.True(Near(Pixel(rgb, 540 + 146, 960), (255, 255, 255), 40), $"ring {Pixel(rgb, 540 + 146, 960)}");
        // The chosen satellite's name in yellow, over the building, just above the centre.
        Assert.True(Count(rgb, 200, 880, 850, 950, p => p.r > 220 && p.g > 190 && p.b < 80) > 300, "no yellow label over the centre");
        // The arc, orange, through the sky.
        Assert.True(Count(rgb, 0, 1080, 300, 1500, p => p.r > 200 && p.g is > 110 and < 175 && p.b < 90) > 200, "no arc");
    }

    [Fact]
    public void At_a_typed_site_without_a_fix_the_chosen_satellite_stands_at_the_centre_when_the_phone_points_at_its_angles()
    {
        using var work = new TempFolder();
        string shot = work.File("lisbon.png");
        // The satellite is stored as 30 with W apart, while the site's west longitude is typed as
        // -9.14. They lie 20.86° apart, which from latitude 38.72 gives azimuth 211.35° and
        // elevation 40.17°, the last pose. The pose before it points well away, so the view has to
        // turn to bring the name to the centre.
        File.WriteAllLines(work.File("lisbon.scn"),
        [
            "location enabled off",
            .. ScenarioSteps.Lines(ScenarioSteps.MainWithoutLocation),
            "tap ShowEnterLatLongMsg",
            "type m_LatitudeIn 38.72",
            "type m_LongitudeIn -9.14",
            "tap EnterLatLong",
            "location enabled on",
            "pref set satName text Hispasat 30W-5/30W-6",
            "pref set satLongitude float 30",
            "pref set satEW text W",
            "tap StartInstallation",
            .. ScenarioSteps.Lines(ScenarioSteps.Shown(6)),
            "tap CommencerPressed",
            .. ScenarioSteps.Lines(ScenarioSteps.Shown(4)),
            "tap m_CalibrationCanvas/Skip",
            "tap m_messageSkip/Box/Close",
            "pose 0 -26.7 4",
            "wait 1",
            "pose 211.35 40.17 0",
            "wait 2",
            "expect m_fullCircle active",
            "screenshot " + shot,
        ]);

        var (code, output) = Executable.RunInVirtualDisplay(work.Path, "--home", work.File("home"), "--scenario", "lisbon.scn");

        Assert.True(code == 0, output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        var rgb = image.Data;
        // The chosen satellite's yellow name, within 5 % of the screen's size from its centre.
        long sx = 0, sy = 0, n = 0;
        // Averages the positions of the yellow pixels to find the name's middle. Rows outside 300
        // to 1599 are left out, so yellow there cannot shift it.
        for (int y = 300; y < 1600; y++)
            for (int x = 0; x < 1080; x++)
            {
                var p = Pixel(rgb, x, y);
                if (p.r > 220 && p.g > 190 && p.b < 80) { sx += x; sy += y; n++; }
            }
        // Comes before the division, which would give NaN if no pixel matched.
        Assert.True(n > 300, "no yellow name");
        var (cx, cy) = (sx / (float)n, sy / (float)n);
        // The limits come to 54 pixels across and 96 down.
        Assert.True(MathF.Abs(cx - 540f) < 0.05f * 1080f && MathF.Abs(cy - 960f) < 0.05f * 1920f, $"the name's middle is at {cx:0}, {cy:0}");
    }

    /// <summary>
    /// Rows run one after another from the top, three bytes to a pixel: (540, 760) starts at byte
    /// (760 * 1080 + 540) * 3 = 2464020.
    /// </summary>
    private static (int r, int g, int b) Pixel(byte[] rgb, int x, int y)
    {
        int i = (y * 1080 + x) * 3;
        return (rgb[i], rgb[i + 1], rgb[i + 2]);
    }

    /// <summary>
    /// Each channel must be within the tolerance, limits included; a large difference in one is not
    /// made up for by the others.
    /// </summary>
    private static bool Near((int r, int g, int b) a, (int r, int g, int b) b, int tolerance) =>
        Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;

    /// <summary>
    /// Takes both x bounds first, then both y bounds, with x1 and y1 left out: 850 to 950 stops at
    /// row 949, just above the centre row 960.
    /// </summary>
    private static int Count(byte[] rgb, int x0, int x1, int y0, int y1, Func<(int r, int g, int b), bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(Pixel(rgb, x, y))) n++;
        return n;
    }
}
