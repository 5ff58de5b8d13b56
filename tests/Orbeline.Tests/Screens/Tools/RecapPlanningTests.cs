/*
 * Covers the recap panel's two outputs, the sky chart and the installation sheet, and the rules
 * for naming the sheet and choosing its folder. Chart and export are started by a tap and finish
 * on a worker, so those tests step the driver until the sprite or the status text shows the
 * result. The sheet's content is checked without any file, by drawing it directly and reading the
 * texts among its shapes. The naming and folder rules are called as plain functions, with the
 * environment passed in as a lookup.
 */
using Orbeline.Chart;
using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.Geometry;
using Orbeline.Platform.Device;
using Orbeline.Screens.Tools;
using static Orbeline.Tests.Screens.Tools.ToolsKit;

namespace Orbeline.Tests.Screens.Tools;

public sealed class RecapPlanningTests
{
    private const string Chart = "m_SkyChartPage/m_SkyChartImage";

    /// <summary>Frames until the condition holds: the pictures are painted and written on a worker, in real time.</summary>
    private static void StepUntil(TestApp t, Func<bool> condition)
    {
        // The limit is wall-clock time, because the worker does not advance with the driver's
        // frames; the short sleep leaves it room to run. The condition is evaluated once more
        // after the loop, so it must have no side effects, and a timeout fails here instead of in
        // a later assertion.
        var limit = DateTime.UtcNow.AddSeconds(30);
        while (!condition() && DateTime.UtcNow < limit)
        {
            t.driver.Step();
            Thread.Sleep(2);
        }
        Assert.True(condition(), "the recap did not get there");
    }

    [Fact]
    public void The_sky_chart_shows_the_satellite_at_its_angles_and_the_obstacles_around_the_phone()
    {
        using var t = OpenForParis(ToolCode.Recap);
        var surroundings = t.composed.Device.Surroundings;
        // Cleared so that the obstacle added next is the only one, and done before the tap that
        // starts the painting.
        surroundings.Clear();
        surroundings.Add(new Obstacle(ObstacleKind.Building, 158f, 40f, 12f)); // right in front of the satellite

        t.driver.Tap("ShowSkyChart");
        var image = t.driver.Require(Chart).GetComponent<Image>()!;
        StepUntil(t, () => image.sprite != null);

        var picture = image.sprite!;
        Assert.Equal((RecapPlanning.ChartWidth, SkyChart.HeightFor(RecapPlanning.ChartWidth)), (picture.width, picture.height));
        // The expected spot goes through the chart's own frame, from angles computed for Paris and
        // 19.2° east: about 158.09° of azimuth and 31.64° of elevation, hence the obstacle at
        // 158°.
        var at = SkyChart.FrameFor(RecapPlanning.ChartWidth).At(SatCalcul.getAzimuth(ParisLatitude, ParisLongitude, 19.2),
            SatCalcul.getElevation(ParisLatitude, ParisLongitude, 19.2));
        var mark = picture.GetPixel((int)at.x, (int)at.y);
        Assert.True(mark.r > 0.5f && mark.g < 0.4f, $"{mark} where the satellite stands"); // red under the obstacle's shade
        // Both samples lie at 20° of elevation, one due east and clear, the other at the
        // obstacle's azimuth, so the loss of blue can be put down to the shade and not to a
        // different height in the sky.
        var beside = picture.GetPixel((int)SkyChart.FrameFor(RecapPlanning.ChartWidth).At(90f, 20f).x, (int)SkyChart.FrameFor(RecapPlanning.ChartWidth).At(90f, 20f).y);
        var shaded = picture.GetPixel((int)SkyChart.FrameFor(RecapPlanning.ChartWidth).At(158f, 20f).x, (int)SkyChart.FrameFor(RecapPlanning.ChartWidth).At(158f, 20f).y);
        Assert.True(shaded.b < beside.b - 0.2f, $"{shaded} under the obstacle, {beside} beside it");

        // The back key closes the chart and leaves the recap as it was, its picture let go of.
        t.driver.PressBack();
        t.driver.Step();
        Assert.False(Shown(t, "m_SkyChartPage"));
        Assert.True(Shown(t, "m_FinalisationCanvas"));
        Assert.Null(image.sprite);
    }

    [Fact]
    public void The_sheet_is_written_into_the_pictures_folder_named_from_site_and_satellite_and_its_path_shown()
    {
        // Declared before the app, so it is disposed after it: the folder outlasts the screen that
        // writes into it.
        using var folder = new TempFolder();
        using var t = OpenForParis(ToolCode.Recap);
        // Replaced before the first tap, so that the export lands in the temporary folder and the
        // file count below starts from zero.
        Controller<RecapPlanning>(t, "m_FinalisationCanvas").picturesFolder = () => folder.Path;

        t.driver.Tap("ExportSheet");
        StepUntil(t, () => TextOf(t, "m_SheetStatus").StartsWith("Fiche enregistrée", StringComparison.Ordinal));
        t.driver.Tap("ExportSheet");
        // The status already starts with "Fiche enregistrée" from the first export, so only the
        // "-2.png" ending shows that the second one is done. Waiting for the first before tapping
        // again makes sure its name is taken.
        StepUntil(t, () => Directory.GetFiles(folder.Path).Length == 2 && TextOf(t, "m_SheetStatus").EndsWith("-2.png", StringComparison.Ordinal));

        string first = Path.Combine(folder.Path, "orbeline-48.8500n-2.3500e-test-sat-19.2e.png");
        Assert.True(File.Exists(first));
        Assert.True(File.Exists(Path.Combine(folder.Path, "orbeline-48.8500n-2.3500e-test-sat-19.2e-2.png"))); // the first one kept
        var sheet = Texture2D.Decode(File.ReadAllBytes(first))!;
        Assert.Equal((InstallationSheet.Width, InstallationSheet.Height), (sheet.width, sheet.height));
        Assert.Equal(297.0 / 210.0, sheet.height / (double)sheet.width, 2); // A4, portrait
    }

    /// <summary>
    /// Signs become letters, with zero counted as north and east: -33.9 gives 33.9000s and an orbit
    /// of -30 gives 30w. Spaces and slashes turn into hyphens and accented letters lose their
    /// marks. A name with no letter left, such as 衛星, drops out along with its hyphen.
    /// </summary>
    [Theory]
    [InlineData(48.85, 2.35, "Astra 1KR/1L/1M/1N", 19.2, "orbeline-48.8500n-2.3500e-astra-1kr-1l-1m-1n-19.2e.png")]
    [InlineData(-33.9, -70.6, "Türksat 4B", 50, "orbeline-33.9000s-70.6000w-turksat-4b-50e.png")]
    [InlineData(0, 0, "Ørsted Ñandú", -30, "orbeline-0.0000n-0.0000e-orsted-nandu-30w.png")]
    [InlineData(10, 20, "衛星", 5, "orbeline-10.0000n-20.0000e-5e.png")]
    public void A_sheet_is_named_by_its_site_and_satellite_in_plain_letters(double latitude, double longitude, string satellite, double orbit, string expected) =>
        Assert.Equal(expected, PicturesFolder.SheetName(latitude, longitude, satellite, orbit));

    [Fact]
    public void The_sheet_holds_the_site_the_satellite_the_angles_the_magnetic_figures_and_the_dish_settings()
    {
        using var t = OpenForParis(ToolCode.Recap, language: "En");
        // Both settings are stored after the recap has opened, so the sheet has to pick them up
        // when it is drawn and not from what the screen read at the start.
        DishOffset.Store(t.prefs, 22f);
        DishKind.Store(t.prefs, motorised: true);
        var planning = Controller<RecapPlanning>(t, "m_FinalisationCanvas");

        var drawn = RecapPlanning.DrawSheet(planning.SheetInputsNow()!);

        var texts = drawn.Shapes.OfType<TextShape>().Select(s => s.Text).ToList();
        Assert.Contains("48.8500° N, 2.3500° E", texts);
        Assert.Contains("Test sat 19.2°E", texts);
        // The first set is what is required; the sheet may hold other texts besides.
        Assert.Superset(new HashSet<string> { "158.09°", "31.64°", "-14.21°", "Magnetic azimuth", "Magnetic declination" }, texts.ToHashSet());
        Assert.Contains(texts, s => s.Contains("22", StringComparison.Ordinal) && s != "22"); // the offset dish's scale line
        // The whole word is looked for, so the single letters in "2.3500° E" and "19.2°E" cannot
        // satisfy it.
        Assert.Contains(texts, s => s.Contains("east", StringComparison.OrdinalIgnoreCase) || s.Contains("west", StringComparison.OrdinalIgnoreCase));
        Assert.Contains(drawn.Shapes, s => s is PictureShape); // the map, or the grid without one
        Assert.Contains("Line of sight: clear", texts); // the sky chart, scaled into the sheet
    }

    [Fact]
    public void A_french_sheet_is_french_down_to_its_place_names_line()
    {
        using var t = OpenForParis(ToolCode.Recap);
        var planning = Controller<RecapPlanning>(t, "m_FinalisationCanvas");

        var texts = RecapPlanning.DrawSheet(planning.SheetInputsNow()!).Shapes.OfType<TextShape>().Select(s => s.Text).ToList();

        Assert.Contains("Azimut magnétique", texts);
        Assert.Contains("Noms de lieux : GeoNames (www.geonames.org), CC BY 4.0 · Orbeline", texts);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_said_on_the_recap()
    {
        using var folder = new TempFolder();
        // A plain file at that path makes the folder impossible to create whatever rights the user
        // running the tests has, which a permission change would not ensure.
        File.WriteAllText(folder.File("taken"), "a file where the folder should be");
        using var t = OpenForParis(ToolCode.Recap);
        Controller<RecapPlanning>(t, "m_FinalisationCanvas").picturesFolder = () => folder.File("taken");

        t.driver.Tap("ExportSheet");
        StepUntil(t, () => TextOf(t, "m_SheetStatus").StartsWith("La fiche n'a pas pu être enregistrée", StringComparison.Ordinal));
        // All in French, the folder named; the system's own reason, in English, goes to the log.
        Assert.Equal("La fiche n'a pas pu être enregistrée dans " + folder.File("taken") + " : vérifiez que ce dossier est accessible en écriture.",
            TextOf(t, "m_SheetStatus"));
        Assert.Contains(Log.Lines(), l => l.StartsWith("OrbelineLog RecapPlanning: the installation sheet ", StringComparison.Ordinal));
    }

    /// <summary>
    /// In the third row $HOME inside the file is replaced by the HOME of the lookup, giving
    /// /home/u/Bilder. The expected paths are only compared as text, so they need not exist.
    /// </summary>
    [Theory]
    [InlineData("/data/pictures", null, "/data/pictures")]
    [InlineData("relative/pictures", null, "/home/u")] // the XDG rules ignore a relative folder
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/u/Bilder")]
    [InlineData(null, null, "/home/u")]
    public void The_pictures_folder_follows_the_XDG_setting_then_the_user_dirs_file_then_the_home(string? variable, string? userDirs, string expected)
    {
        using var config = new TempFolder();
        // Written only for the row that has a setting; the other rows run with no such file. The
        // leading comment line makes the reader skip what is not a setting.
        if (userDirs != null) File.WriteAllText(config.File(PicturesFolder.UserDirsFile), "# written by xdg-user-dirs-update\n" + userDirs + "\n");
        var environment = new Dictionary<string, string?> { ["HOME"] = "/home/u", ["XDG_CONFIG_HOME"] = config.Path, ["XDG_PICTURES_DIR"] = variable };

        // The lookup stands in for the process environment, so the machine's own variables play no
        // part; a name missing from the dictionary comes back as null, like an unset variable.
        Assert.Equal(expected, PicturesFolder.Resolve(name => environment.GetValueOrDefault(name)));
    }
}
