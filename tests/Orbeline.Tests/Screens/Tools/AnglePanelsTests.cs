/*
 * Checks the polarisation, elevation and recap panels of the tools screen: their angles and texts,
 * the way between them, and the dish's offset and motor settings. ParametreScript.toolToLoad picks
 * the panel when the tools scene opens, so it has to be set before the scene is opened; Open and
 * OpenForParis take the tool code for that. Labels are then read by their path in the scene.
 * Choices made on one panel reach another through the preferences, which is why some tests open
 * the scene again in the same app to see the effect.
 */
using Orbeline.Engine;
using Orbeline.Geometry;
using Orbeline.Screens.Tools;
using Orbeline.State;
using static Orbeline.Tests.Screens.Tools.ToolsKit;

namespace Orbeline.Tests.Screens.Tools;

public sealed class AnglePanelsTests
{
    private const string Skew = "m_PolarisationCanvas/Content/m_Text";
    /// <summary>
    /// The spelling is the object's name in the scene, and the lookup by path needs it exactly so.
    /// </summary>
    private const string Elevation = "m_ElavationCanvas/Content/m_Text";
    private const string RecapAzimuth = "m_FinalisationCanvas/Content/Angles/m_AzimutText";
    private const string RecapElevation = "m_FinalisationCanvas/Content/Angles/m_ElevationText";
    private const string RecapSkew = "m_FinalisationCanvas/Content/Angles/m_PolarisationText";

    [Theory]
    [InlineData(48.85, 2.35, 19.2f, "E", "158.09°", "31.64°", "-14.21°")]
    // A western satellite is passed as a negative longitude; any side but exactly "W" is east.
    [InlineData(40.42, -3.7, 30f, "W", "217.32°", "36.01°", "27.49°")]
    [InlineData(40.42, -3.7, 30f, "w", "134.19°", "31.93°", "-33.08°")]
    public void Each_panel_shows_the_angles_of_the_site_and_the_chosen_satellite(double latitude, double longitude, float satellite, string side,
        string azimuth, string elevation, string skew)
    {
        // The comparison is case-sensitive: 30 with "W" becomes -30 and gives 217.32°, while 30
        // with "w" stays +30 and gives 134.19°.
        double signed = side == "W" ? -satellite : satellite;
        // The same figures as the information panel computes.
        Assert.Equal(azimuth, AngleText.Degrees(SatCalcul.getAzimuth(latitude, longitude, signed)));
        Assert.Equal(elevation, AngleText.Degrees(SatCalcul.getElevation(latitude, longitude, signed)));
        Assert.Equal(skew, AngleText.Degrees(SatCalcul.getSkew(latitude, longitude, signed)));

        foreach (int tool in new[] { ToolCode.Polarisation, ToolCode.Elevation, ToolCode.Recap })
        {
            // Declared inside the loop, so each app is disposed before the next one opens with
            // another tool code.
            using var t = Open(tool, satellite: (satellite, side), site: (latitude, longitude));
            switch (tool)
            {
                case ToolCode.Polarisation: Assert.Equal(skew, TextOf(t, Skew)); break;
                case ToolCode.Elevation: Assert.Equal(elevation, TextOf(t, Elevation)); break;
                // Compared as one list, so a failure shows all three angles together and a swap
                // between labels is caught.
                default: Assert.Equal([azimuth, elevation, skew], [TextOf(t, RecapAzimuth), TextOf(t, RecapElevation), TextOf(t, RecapSkew)]); break;
            }
        }
    }

    [Theory]
    [InlineData("En", "Satellite: Test sat 30°W", "Site: 40.4200, -3.7000")]
    [InlineData("Fr", "Satellite : Test sat 30°W", "Emplacement : 40.4200, -3.7000")]
    [InlineData("Al", "Satellit: Test sat 30°W", "Standort: 40.4200, -3.7000")]
    public void The_recap_names_the_satellite_and_the_site_above_its_angles(string language, string satellite, string site)
    {
        const string Satellite = "m_FinalisationCanvas/Content/m_SatelliteText", Site = "m_FinalisationCanvas/Content/m_SiteText";
        using var t = Open(ToolCode.Recap, satellite: (30f, "W"), site: (40.42, -3.7), language: language);

        Assert.Equal([satellite, site], [TextOf(t, Satellite), TextOf(t, Site)]);
        // Read from the top down: the satellite, the site, then the angles' card (screen y grows downward).
        float Top(string path) => t.driver.Require(path).GetComponent<RectTransform>()!.screenRect.y;
        // A smaller y is higher on the screen, so the order of the tops is the reading order.
        Assert.True(Top(Satellite) < Top(Site) && Top(Site) < Top("m_FinalisationCanvas/Content/Angles"));
    }

    [Theory]
    [InlineData(48.85, 2.35, "-14.21°", false)]
    [InlineData(48.85, 40.0, "17.24°", true)]
    // On the satellite's meridian the skew is exactly 0: the layout's picture stays.
    [InlineData(48.85, 19.200000762939453, "0.00°", true)]
    // A hair west of it the skew is below 0 by far less than a hundredth: "0.00°", never "-0.00°".
    [InlineData(48.85, 19.2, "0.00°", false)]
    public void A_negative_skew_shows_the_other_way_to_turn(double latitude, double longitude, string skew, bool clockwise)
    {
        // The satellite is a float: 19.2f widened to double is 19.200000762939453. A site at that
        // longitude is exactly on the meridian, while one at 19.2 lies about 0.00000076° west of
        // it, which is enough to make the skew negative.
        using var t = Open(ToolCode.Polarisation, satellite: (19.2f, "E"), site: (latitude, longitude));
        var picture = Controller<PolarisationScript>(t, "m_PolarisationCanvas");
        Assert.Equal(skew, TextOf(t, Skew));
        // The picture follows the sign of the unrounded skew, not the text: both meridian rows
        // read "0.00°" yet expect different sprites.
        Assert.Equal(clockwise ? "lnb-turn-clockwise" : "lnb-turn-counter-clockwise", picture.m_RotationSens!.sprite!.name);
    }

    [Theory]
    [InlineData(true, 48.85, 2.35)]
    // The site at 0, 0 is no site, even with a satellite chosen.
    [InlineData(false, 0, 0)]
    public void Without_a_satellite_or_a_site_the_labels_keep_the_layouts_text(bool noSatellite, double latitude, double longitude)
    {
        foreach (int tool in new[] { ToolCode.Polarisation, ToolCode.Elevation, ToolCode.Recap })
        {
            // One row leaves out the satellite and keeps a real site, the other does the reverse,
            // so either one missing must be enough to keep the dashes.
            using var t = Open(tool, satellite: noSatellite ? null : (19.2f, "E"), site: (latitude, longitude));
            string[] labels = tool switch
            {
                ToolCode.Polarisation => [Skew],
                ToolCode.Elevation => [Elevation],
                _ => [RecapAzimuth, RecapElevation, RecapSkew],
            };
            Assert.All(labels, label => Assert.Equal("—", TextOf(t, label)));
            // The recap says nothing of a satellite or a site it does not have.
            if (tool == ToolCode.Recap) Assert.False(Shown(t, "m_FinalisationCanvas/Content/m_SatelliteText") || Shown(t, "m_FinalisationCanvas/Content/m_SiteText"));
        }
    }

    [Theory]
    [InlineData(ToolCode.Polarisation, "m_PolarisationCanvas/NextBtnPressed", true, ToolCode.Elevation, SceneIndex.Tools)]
    [InlineData(ToolCode.Polarisation, "m_PolarisationCanvas/BackBtnPressed", false, ToolCode.PlumbLine, SceneIndex.Tools)]
    [InlineData(ToolCode.Elevation, "m_ElavationCanvas/NextBtnPressed", true, ToolCode.Hub, SceneIndex.AzimuthInstruction)]
    [InlineData(ToolCode.Elevation, "m_ElavationCanvas/BackBtnPressed", false, ToolCode.Polarisation, SceneIndex.Tools)]
    [InlineData(ToolCode.Recap, "m_FinalisationCanvas/BackBtnPressed", true, ToolCode.Hub, SceneIndex.AzimuthInstruction)]
    [InlineData(ToolCode.Recap, "HomeBtnPressed", false, ToolCode.Hub, SceneIndex.Main)]
    [InlineData(ToolCode.Polarisation, "back key", true, ToolCode.Hub, SceneIndex.Main)]
    [InlineData(ToolCode.Elevation, "back key", true, ToolCode.Hub, SceneIndex.Main)]
    [InlineData(ToolCode.Recap, "back key", false, ToolCode.Hub, SceneIndex.Main)]
    public void Next_back_and_home_lead_along_the_installation(int panel, string action, bool installation, int toolCode, int scene)
    {
        using var t = OpenForParis(panel, installation);
        // The progress strip belongs to the installation, so it doubles as proof that the panel
        // opened in the intended mode.
        Assert.Equal(installation, Shown(t, PanelName(panel) + "/m_TitleBarProgression"));

        // The phone's back key is no object in the scene, so it cannot be tapped by name like the
        // others.
        if (action == "back key") t.driver.PressBack();
        else t.driver.Tap(action);

        // Follows the way out to the scene it leads to; the tool code checked next tells which
        // panel that scene would open, the hub or a step of the installation.
        Assert.Equal(scene, Leaving(t));
        Assert.Equal(toolCode, ParametreScript.toolToLoad);
    }

    [Fact]
    public void The_recaps_back_outside_the_installation_shows_the_hub_without_reloading_the_screen()
    {
        using var t = OpenForParis(ToolCode.Recap);
        // Kept to compare by reference: loading the tools scene again would give another object
        // with the same index, which an index check could not tell apart.
        var scene = t.scene;
        t.driver.Tap("m_FinalisationCanvas/BackBtnPressed");
        // Gives a scene change, had one been started, time to happen.
        t.driver.Frames(300);

        Assert.Same(scene, t.scene);
        Assert.True(Shown(t, "mainCanvas"));
        Assert.False(Shown(t, "m_FinalisationCanvas"));
    }

    [Theory]
    [InlineData("22.5", true, 22.5f, "Offset dish of 22.50°: set its scale to 9.14°")]
    [InlineData("26,3", true, 26.3f, "Offset dish of 26.30°: set its scale to 5.34°")]
    [InlineData("40", true, 40f, "Offset dish of 40.00°: set its scale to -8.36°")]
    [InlineData("", true, 0f, null)]
    [InlineData("0", true, 0f, null)]
    [InlineData("abc", false, 0f, null)]
    [InlineData("-5", false, 0f, null)]
    [InlineData("60", false, 0f, null)]
    public void The_dishs_offset_is_kept_and_the_elevation_and_recap_add_the_angle_for_its_scale(string typed, bool taken, float stored, string? line)
    {
        // The scale is the look elevation less the dish's offset: 31.64 - 22.5 = 9.14, and 31.64 -
        // 40 = -8.36, so it may be negative. A comma is taken as the decimal mark. Empty and "0"
        // are valid and mean no offset, so no line is shown; "abc", "-5" and "60" are refused,
        // turn the field red and leave 0 stored.
        using var t = OpenForParis(ToolCode.Elevation, language: "En");
        t.driver.Type("m_OffsetIn", typed);

        var field = t.driver.Require("m_OffsetIn").GetComponent<InputField>()!;
        // The field's tint is the sign of a refusal: white when taken, a light red when not.
        Assert.Equal(taken ? Color.white : new Color(1f, 0.4f, 0.4f, 1f), field.image!.color);
        Assert.Equal(stored, t.prefs.GetFloat("dishOffsetAngle"));
        Assert.Equal("31.64°", TextOf(t, Elevation)); // the look elevation stays as it is
        Assert.Equal(line is not null, Shown(t, "m_ElavationCanvas/Content/m_OffsetScaleText"));
        if (line is not null) Assert.Equal(line, TextOf(t, "m_ElavationCanvas/Content/m_OffsetScaleText"));
    }

    [Fact]
    public void A_stored_offset_is_shown_in_the_input_and_on_the_recap()
    {
        // Built by hand rather than with OpenForParis, so that the offset is in the preferences
        // before startup and before any panel is opened.
        using var t = new TestApp();
        t.prefs.SetFloat("dishOffsetAngle", 22.5f);
        ParametreScript.language = "En";
        ParametreScript.TryStartUp(t.prefs);
        t.prefs.SetFloat("satLongitude", 19.2f);
        t.prefs.SetString("satEW", "E");
        // Written after TryStartUp, on the centerLocation that exists by then.
        ParametreScript.centerLocation!.latitude = ParisLatitude;
        ParametreScript.centerLocation.longitude = ParisLongitude;

        ParametreScript.toolToLoad = ToolCode.Elevation;
        t.Open(SceneIndex.Tools);
        // The input shows the plain number, without the two decimals and degree sign used in the
        // recap's line.
        Assert.Equal("22.5", TextOf(t, "m_OffsetIn"));

        // The same app goes on to the recap, so both panels read the one stored offset.
        ParametreScript.toolToLoad = ToolCode.Recap;
        t.Open(SceneIndex.Tools);
        Assert.Equal("31.64°", TextOf(t, RecapElevation));
        Assert.Equal("Offset dish of 22.50°: set its scale to 9.14°", TextOf(t, "m_FinalisationCanvas/Content/Angles/m_OffsetScaleText"));
    }

    /// <summary>
    /// The site is the same in each row, so the mount elevation (90 - 48.85 = 41.15) and the
    /// declination offset do not change; only the motor angle and its side follow the satellite.
    /// From longitude 2.35, 19.2° East lies to the east and 5° West to the west.
    /// </summary>
    [Theory]
    [InlineData("En", 19.2f, "E", "Motor: mount elevation 41.15°, declination offset 7.21°, motor angle 18.68° East")]
    [InlineData("Fr", 5f, "W", "Moteur : élévation du support 41.15°, décalage de déclinaison 7.21°, angle moteur 8.16° Ouest")]
    [InlineData("Es", 2.35f, "E", "Motor: elevación del soporte 41.15°, desfase de declinación 7.21°, ángulo del motor 0.00°")] // on the meridian: no side
    public void A_motorised_dish_chosen_on_the_elevation_panel_gets_the_motors_angles_on_the_recap(string language, float satellite, string side, string line)
    {
        const string Motor = "m_FinalisationCanvas/Content/m_MotorText";
        using var t = Open(ToolCode.Elevation, satellite: (satellite, side), site: (ParisLatitude, ParisLongitude), language: language);
        // With nothing stored the dish counts as fixed; the pair is in the order fixed, motorised.
        Assert.Equal([true, false], Lit(t));

        t.driver.Tap("m_DishMotorisedBtn");
        Assert.Equal("motorised", t.prefs.GetString("dishKind"));
        Assert.Equal([false, true], Lit(t));
        // The recap is a fresh opening of the scene, so the motor line can only come from the
        // stored choice.
        Reopen(t, ToolCode.Recap);
        Assert.Equal(line, TextOf(t, Motor));

        // Back to a fixed dish: nothing is left stored, and the recap has no motor.
        Reopen(t, ToolCode.Elevation);
        Assert.Equal([false, true], Lit(t));
        t.driver.Tap("m_DishFixedBtn");
        // Fixed is stored as the absence of the key, not as a second value.
        Assert.False(t.prefs.HasKey("dishKind"));
        Reopen(t, ToolCode.Recap);
        Assert.False(Shown(t, Motor));

        // A button counts as lit when its graphic has the accent colour; the order of the names
        // gives the order of the pairs compared above.
        static bool[] Lit(TestApp t) =>
            [.. new[] { "m_DishFixedBtn", "m_DishMotorisedBtn" }.Select(b => Controller<Button>(t, b).targetGraphic!.color == Orbeline.Widgets.Palette.Accent)];

        // Sets the tool code before opening, since the scene reads it to choose its panel, and
        // runs past the fade before the caller taps or reads.
        static void Reopen(TestApp t, int tool)
        {
            ParametreScript.toolToLoad = tool;
            t.Open(SceneIndex.Tools);
            PastFadeIn(t);
        }
    }

    /// <summary>
    /// Any code other than the first two gives the recap's canvas, so a test that passes another
    /// panel needs its own arm here.
    /// </summary>
    private static string PanelName(int tool) => tool switch
    {
        ToolCode.Polarisation => "m_PolarisationCanvas",
        ToolCode.Elevation => "m_ElavationCanvas",
        _ => "m_FinalisationCanvas",
    };
}
