/*
 * Checks the compass tool: the needle, the dial, the written heading and turn, the tone and beeps,
 * the missing-compass message and the ways out. Most tests build a Rig, which opens the panel on a
 * fake compass, a fake location and a sound that records when it plays; they set a heading, let
 * app time pass while the needle swings, and read the result. The waits matter, because the sound
 * follows the lagging needle. The sound switch and the tool code are static, so they outlive a
 * reopened scene. One test runs the executable with a scenario instead.
 */
using Orbeline.Engine;
using Orbeline.Platform.Audio;
using Orbeline.Platform.Device;
using Orbeline.Platform.Location;
using Orbeline.Screens.Tools;
using Orbeline.State;
using static Orbeline.Tests.Screens.Tools.ToolsKit;

namespace Orbeline.Tests.Screens.Tools;

public sealed class CompassToolTests
{
    /// <summary>The azimuth of 19.2° East from Paris, as the panel computes it.</summary>
    private static readonly float Azimuth = Orbeline.Geometry.SatCalcul.getAzimuth(ParisLatitude, ParisLongitude, 19.2f);

    /// <summary>
    /// Holds one app and the fakes behind it. The constructor opens the panel, so a test that needs
    /// another compass state at opening changes the fakes and calls Reopen.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly FakeCompass compass = new();
        public readonly FakeLocation location = new();
        /// <summary>
        /// Taken from the service hook, because the recorder needs the app's clock and can only be
        /// made once the app exists.
        /// </summary>
        public readonly RecordingSound sound;
        public readonly TestApp t;

        /// <summary>
        /// Both headings get the same value, so a test that does not care about north need not know
        /// which one is used. With pastFadeIn false the test starts from the panel's first pass.
        /// </summary>
        public Rig(bool installation = false, bool paris = true, string language = "Fr", float heading = 0f, bool pastFadeIn = true)
        {
            RecordingSound? recording = null;
            compass.MagneticHeading = heading;
            compass.TrueHeading = heading;
            t = paris
                ? OpenForParis(ToolCode.Compass, installation, language, Services, pastFadeIn)
                : Open(ToolCode.Compass, installation, language: language, moreServices: Services, pastFadeIn: pastFadeIn);
            // The hook has run by now, since opening the app calls it; before that the variable is
            // null.
            sound = recording!;

            void Services(Services s, TestApp app)
            {
                s.Register<ICompass>(compass);
                s.Register<ILocationService>(location);
                // The clock is handed over as a function, so that plays are stamped in app time,
                // not wall time.
                s.Register<ISound>(recording = new RecordingSound(() => app.runtime.time.time));
            }
        }

        /// <summary>
        /// Looked up on each use, because Reopen loads a new scene with a new controller and a kept
        /// one would be out of date.
        /// </summary>
        public CompassScript script => Controller<CompassScript>(t, "m_CompassCanvas");

        /// <summary>The beeps from now on; the needle swings in from north when the panel opens, beeping on its way.</summary>
        public int BeepsSince(int count) => sound.Beeps.Count() - count;

        /// <summary>The gaps between the beeps that sounded over the next <paramref name="seconds"/>.</summary>
        public double[] BeepGapsOver(double seconds)
        {
            int before = sound.Beeps.Count();
            t.driver.Wait(seconds);
            // Starts at the last beep before the window, so the gap that reaches into it is
            // measured too; Max covers the case of no earlier beep.
            var beeps = sound.Beeps.Skip(Math.Max(0, before - 1)).ToArray();
            // Pairs each beep with the next, so n beeps give n - 1 gaps: beeps at 1.00, 2.26 and
            // 3.52 give 1.26 and 1.26.
            return beeps.Zip(beeps.Skip(1), (a, b) => Math.Round(b - a, 2)).ToArray();
        }

        /// <summary>Opens the compass panel again, as a second visit in the same run (it checks its compass when shown).</summary>
        public void Reopen()
        {
            // Set before opening, since the scene reads it to choose its panel.
            ParametreScript.toolToLoad = ToolCode.Compass;
            t.Open(SceneIndex.Tools);
        }

        public void Dispose() => t.Dispose();
    }

    [Theory]
    [InlineData(false, 100f)]
    [InlineData(true, 231.7f)]
    public void At_a_held_heading_the_needle_comes_to_rest_on_it_and_nothing_more_changes(bool installation, float heading)
    {
        using var rig = new Rig(installation, heading: heading);
        rig.t.driver.Wait(8);
        var needle = rig.script.m_Target!.transform;
        // The needle turns against the heading. The two are compared as angles because 231.7°
        // gives -231.7, which reads back as 128.3.
        Assert.Equal(0f, Mathf.DeltaAngle(needle.localEulerAngles.z, -heading), 1e-3f);
        // The version moves when something visible changes, so an equal number two seconds later
        // means nothing was still creeping.
        long settled = rig.t.runtime.visibleVersion;
        rig.t.driver.Wait(2);
        Assert.Equal(settled, rig.t.runtime.visibleVersion);

        // A new heading sets it going again.
        rig.compass.TrueHeading = rig.compass.MagneticHeading = heading + 30f;
        rig.t.driver.Step();
        Assert.NotEqual(settled, rig.t.runtime.visibleVersion);
    }

    [Fact]
    public void On_the_azimuth_the_tone_plays_without_beeps_and_facing_away_one_beep_comes_every_1_26_s()
    {
        using var rig = new Rig(heading: Azimuth);
        rig.t.driver.Wait(3);
        // Counted after the swing from north, whose beeps do not belong to the resting state.
        int settled = rig.sound.Beeps.Count();
        rig.t.driver.Wait(3);
        Assert.True(rig.sound.TonePlaying);
        Assert.Equal(0, rig.BeepsSince(settled));
        Assert.Equal(0f, rig.script.audioSleepTime, 1e-3f);

        rig.compass.MagneticHeading = Azimuth - 180f;
        rig.t.driver.Wait(5); // the needle swings round
        Assert.False(rig.sound.TonePlaying);
        Assert.Equal(1f, rig.script.audioSleepTime, 1e-3f);
        // The gap is the pause of 1 s plus 0.26 s.
        Assert.All(rig.BeepGapsOver(6), gap => Assert.Equal(1.26, gap, 0.02));
    }

    /// <summary>
    /// The expected gaps fit 0.26 s plus |sin| of half the difference, with the tone below 0.01. A
    /// difference of 90° gives sin 45° = 0.707 and so 0.97 s; 2.5° gives 0.022 and 0.28 s; 1° gives
    /// 0.0087, which is the tone. The limit of 0.01 is reached at about 1.15°. Halving makes 180°
    /// the longest pause instead of a second zero.
    /// </summary>
    [Theory]
    // 359° against 1°: |sin(179°)| is about 0.017, above 0.01: beeps, 0.277 s apart.
    [InlineData(359f, 1f, false, 0.28)]
    [InlineData(90f, 91f, true, 0.26)]
    [InlineData(90f, 92.5f, false, 0.28)]
    [InlineData(10f, 100f, false, 0.97)]
    public void The_pause_grows_with_the_distance_to_the_azimuth_and_the_tone_needs_it_within_about_a_degree(
        float azimuthHere, float heading, bool tone, double gap)
    {
        using var rig = new Rig(heading: heading);
        // The dial stands at the azimuth the test chooses.
        rig.script.m_CompassBody!.transform.rotation = Quaternion.Euler(0f, 0f, azimuthHere);
        rig.t.driver.Wait(6);

        Assert.Equal(tone, rig.sound.TonePlaying);
        var gaps = rig.BeepGapsOver(4);
        // While the tone plays there are no gaps to measure, so that row's gap is not used.
        if (tone) Assert.Empty(gaps);
        else Assert.All(gaps, g => Assert.Equal(gap, g, 0.02));
    }

    [Fact]
    public void Facing_away_neither_the_first_pass_nor_a_sound_switched_back_on_plays_the_tone()
    {
        // The panel opens facing away: its first pass beeps, on the heading as it reads now.
        using var rig = new Rig(heading: Azimuth - 180f, pastFadeIn: false);
        // No time has been waited yet, so this beep is the first pass's own.
        Assert.Single(rig.sound.Beeps);
        rig.t.driver.Wait(2);
        Assert.Empty(TonePlays(rig));

        // On the azimuth the tone plays; the sound is switched off there and on again facing away.
        rig.compass.MagneticHeading = Azimuth;
        rig.t.driver.Wait(5); // the needle swings round
        Assert.True(rig.sound.TonePlaying);
        rig.script.SoundPressed();
        // Turned away while the sound is off, so the state from when it last played, on the
        // azimuth, is out of date when it comes back on.
        rig.compass.MagneticHeading = Azimuth - 90f;
        rig.t.driver.Wait(3);
        // Counted just before switching on, so what follows can be put down to that press.
        int tones = TonePlays(rig).Count(), beeps = rig.sound.Beeps.Count();
        rig.script.SoundPressed();

        // The beep comes within the press itself, before another frame is stepped.
        Assert.Equal(beeps + 1, rig.sound.Beeps.Count());
        rig.t.driver.Wait(1);
        Assert.Equal(tones, TonePlays(rig).Count());
        Assert.False(rig.sound.TonePlaying);
    }

    /// <summary>
    /// The tone is the looping player and the beep is not, which is how the two are told apart.
    /// </summary>
    private static IEnumerable<double> TonePlays(Rig rig) => rig.sound.players.Where(p => p.Loop).SelectMany(p => p.plays);

    /// <summary>
    /// The azimuth is 158.09°. A smaller heading means a turn to the right (158.09 - 157.5 = 0.59),
    /// a larger one to the left (159.2 - 158.09 = 1.11). The shorter way round is taken: 340 is
    /// 181.91° past it, so the text says 360 - 181.91 = 178.09° to the right.
    /// </summary>
    [Theory]
    // The phone's heading, then what the panel writes: the turn still to make, and whether it is in the tone's band (about 1.15°).
    [InlineData(158.09f, "0.00°", true)]
    [InlineData(157.5f, "Tournez la parabole de 0.59° vers la droite", true)]
    [InlineData(159.2f, "Tournez la parabole de 1.11° vers la gauche", true)]
    [InlineData(156.9f, "Tournez la parabole de 1.19° vers la droite", false)]
    [InlineData(170f, "Tournez la parabole de 11.91° vers la gauche", false)]
    [InlineData(340f, "Tournez la parabole de 178.09° vers la droite", false)]
    public void The_heading_the_turn_to_make_and_the_on_target_banner_are_written_and_the_banner_shows_exactly_while_the_tone_plays(
        float heading, string turn, bool onTarget)
    {
        using var rig = new Rig(heading: heading);
        rig.t.driver.Wait(3);

        Assert.Equal("Cap du téléphone (nord magnétique) : " + Orbeline.Geometry.AngleText.Degrees(heading), TextOf(rig.t, "m_HeadingText"));
        Assert.Equal(turn, TextOf(rig.t, "m_DifferenceText"));
        Assert.Equal(onTarget, Shown(rig.t, "m_OnTarget"));
        Assert.Equal(onTarget, rig.sound.TonePlaying);

        // Without sound the banner says the same.
        rig.script.SoundPressed();
        rig.t.driver.Wait(1);
        Assert.Equal(onTarget, Shown(rig.t, "m_OnTarget"));
        Assert.False(rig.sound.TonePlaying);
    }

    [Fact]
    public void The_heading_written_is_the_one_the_panel_uses_true_once_the_location_runs()
    {
        using var rig = new Rig(language: "En", heading: 100f);
        rig.compass.TrueHeading = 102.5f;
        // One step is enough: the text takes the reading directly, without the needle's lag.
        rig.t.driver.Step();
        Assert.Equal("Phone heading (magnetic north): 100.00°", TextOf(rig.t, "m_HeadingText"));

        // The headings stay as they were; the status alone switches both the value and the name of
        // the north.
        rig.location.Status = LocationStatus.Running;
        rig.t.driver.Step();
        Assert.Equal("Phone heading (true north): 102.50°", TextOf(rig.t, "m_HeadingText"));
        Assert.Equal("On the azimuth: tighten the bolts", TextOf(rig.t, "m_OnTarget/Text"));
    }

    [Fact]
    public void The_magnetic_azimuth_stands_beside_the_true_one_as_the_angles_command_prints_it()
    {
        using var rig = new Rig(language: "En");
        var stdout = new StringWriter();
        // Runs the command in this process with its output captured, so that the panel and the
        // command line are held to the same figure.
        Orbeline.Desktop.Commands.OrbelineCommandLine.Run(["angles", "48.85", "2.35", "19.2E"],
            new Orbeline.Desktop.Commands.CommandStreams(stdout, TextWriter.Null, () => TextReader.Null), _ => 1,
            Orbeline.Platform.Magnetics.DeclinationHook.Create());
        // Single fails if the line is missing or printed twice. Splitting on the line feed may
        // leave a carriage return, which the Trim below removes.
        string printed = stdout.ToString().Split('\n').Single(l => l.StartsWith("magnetic-azimuth ", StringComparison.Ordinal))["magnetic-azimuth ".Length..];

        Assert.Equal("Magnetic azimuth: " + printed.Trim() + "°", TextOf(rig.t, "m_MagneticAzimuthText"));
    }

    [Fact]
    public void On_the_phone_the_written_heading_follows_the_pose_and_the_banner_shows_within_the_tones_band_only()
    {
        using var work = new TempFolder();
        using var server = new Orbeline.Tests.Web.LoopbackServer();
        server.ServePlainMapAndNoUpdate();
        // A home folder of its own, so that the run reads the preferences written here and not
        // those of the machine.
        string home = work.File("home");
        Directory.CreateDirectory(home);
        // An installation once begun: the tools button opens the hub.
        File.WriteAllText(Path.Combine(home, "preferences.json"),
            """{ "notFirstExecution": { "type": "int", "value": "0" }, "isRASceneVisited": { "type": "int", "value": "0" }, "isListSceneVisited": { "type": "int", "value": "0" }, "language": { "type": "text", "value": "En" } }""");
        // The location is off at the start and switched on once the site is typed, so the headings
        // below are true ones. At pose 200 the turn is 200 - 158.09 = 41.91° to the left. The wait
        // after each pose lets the needle arrive before the banner is checked.
        File.WriteAllLines(work.File("compass.scn"),
        [
            "location enabled off",
            "wait 6",
            "expect scene 1",
            "tap MessageBoxOK",
            .. ScenarioSteps.Lines(ScenarioSteps.TypeParisWithAstraChosen),
            "location enabled on",
            "tap ToolsBtnDown",
            "wait 4",
            "tap CompassPressed",
            "wait 5.5",
            "tap m_CalibrationCanvas/Skip",
            "tap m_messageSkip/Box/Close",
            "pose 200 0 0",
            "wait 4",
            "expect m_HeadingText text Phone heading (true north): 200.00°",
            "expect m_DifferenceText text Turn the dish 41.91° to the left",
            "expect m_OnTarget hidden",
            "dump away.json",
            "pose 159.2 0 0",   // 1.11° off the azimuth: within the tone's band
            "wait 4",
            "expect m_OnTarget active",
            "pose 159.3 0 0",   // 1.21° off: out of it
            "wait 4",
            "expect m_OnTarget hidden",
        ]);

        // Runs in the work folder, which is why the scenario and the dump are named without a
        // path.
        var (code, output) = Executable.Run(server, work.Path, "--headless", "--home", home, "--scenario", "compass.scn");

        // The scenario's expectations show up in the exit code; the output is passed on so that a
        // failure names the step.
        Assert.True(code == 0, output);
        using var dump = System.Text.Json.JsonDocument.Parse(File.ReadAllText(work.File("away.json")));
        // Only the leading digits are compared: that the figure is there, and near the true
        // azimuth of 158°.
        Assert.Contains(dump.RootElement.GetProperty("objects").EnumerateArray(),
            o => o.GetProperty("name").GetString() == "m_MagneticAzimuthText" && o.GetProperty("text").GetString()!.StartsWith("Magnetic azimuth: 15", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_target_the_heading_is_written_but_no_turn_no_banner_and_no_magnetic_azimuth()
    {
        // With neither satellite nor site there is nothing to turn towards, but the heading still
        // needs only the compass.
        using var rig = new Rig(paris: false, heading: 45f);
        rig.t.driver.Wait(1);

        Assert.Equal("Cap du téléphone (nord magnétique) : 45.00°", TextOf(rig.t, "m_HeadingText"));
        Assert.False(Shown(rig.t, "m_DifferenceText") || Shown(rig.t, "m_OnTarget") || Shown(rig.t, "m_MagneticAzimuthText"));
    }

    [Theory]
    [InlineData(false, true)] // no compass at all
    [InlineData(true, false)] // a compass that gives nothing
    public void Without_a_compass_reading_no_heading_and_no_turn_are_written_and_they_come_with_the_first_reading(bool present, bool hasReading)
    {
        using var rig = new Rig(heading: Azimuth - 20f);
        rig.compass.present = present;
        rig.compass.hasReading = hasReading;
        // The rig opened with a working compass; this opening is the one that finds it missing or
        // silent.
        rig.Reopen();
        rig.t.driver.Wait(2);

        Assert.True(Shown(rig.t, "m_MessageCompass"));
        Assert.False(Shown(rig.t, "m_HeadingText") || Shown(rig.t, "m_DifferenceText"));

        // The panel is not opened again: it must pick up the compass by itself while it is
        // showing.
        rig.compass.present = rig.compass.hasReading = true;
        rig.t.driver.Wait(1);
        Assert.True(Shown(rig.t, "m_HeadingText") && Shown(rig.t, "m_DifferenceText"));
        // The rig's heading is the azimuth less 20°, so the turn is to the right.
        Assert.EndsWith("20.00° vers la droite", TextOf(rig.t, "m_DifferenceText"));
    }

    [Fact]
    public void Switching_the_sound_off_silences_the_tone_at_once_and_keeps_it_off_for_the_run()
    {
        using var rig = new Rig(heading: Azimuth);
        rig.t.driver.Wait(1);
        Assert.True(rig.sound.TonePlaying);

        int before = rig.sound.Beeps.Count();
        rig.t.driver.Tap("m_soundButton");
        Assert.False(CompassScript.m_SoundOn);
        Assert.False(rig.sound.TonePlaying);
        Assert.Same(rig.script.m_AudioOffSprite, ((Image)rig.script.m_soundButton!.targetGraphic!).sprite);
        // Facing away would beep if the sound were on, so the silence that follows is the switch's
        // doing.
        rig.compass.MagneticHeading = Azimuth - 90f;
        rig.t.driver.Wait(3);
        Assert.Equal(0, rig.BeepsSince(before));

        // The next visit in the same run finds the sound off.
        rig.Reopen();
        rig.t.driver.Wait(3);
        Assert.Equal(0, rig.BeepsSince(before));
        Assert.False(rig.sound.TonePlaying);
        // The script is now the new scene's, so this shows that the button is drawn from the kept
        // setting when the panel opens.
        Assert.Same(rig.script.m_AudioOffSprite, ((Image)rig.script.m_soundButton!.targetGraphic!).sprite);
    }

    [Fact]
    public void Sound_off_and_on_again_within_one_pause_leaves_one_beep_loop()
    {
        using var rig = new Rig(heading: Azimuth - 180f);
        rig.t.driver.Wait(3);
        rig.script.SoundPressed();
        rig.t.driver.Step();
        // Only one step after switching off, well within the pause of about a second, so the first
        // loop may still be waiting. If it went on beside a new one, the gaps would come out
        // shorter than 1.26 s.
        rig.script.SoundPressed();

        Assert.Same(rig.script.m_AudioOnSprite, ((Image)rig.script.m_soundButton!.targetGraphic!).sprite);
        Assert.All(rig.BeepGapsOver(6), gap => Assert.Equal(1.26, gap, 0.02));
    }

    [Fact]
    public void The_needle_follows_the_heading_with_a_lag_and_the_true_heading_once_the_location_runs()
    {
        using var rig = new Rig(heading: 90f);
        var needle = rig.script.m_Target!.transform;
        // The dial itself is turned to the satellite's azimuth, and the sound compares the needle
        // with it.
        Assert.Equal(Azimuth, rig.script.m_CompassBody!.transform.rotation.eulerAngles.z, 0.01f);
        Assert.Equal("158.09°", TextOf(rig.t, "m_Longitude"));

        rig.t.driver.Wait(5);
        // A heading of 90° puts the needle at -90°, read back as 270°.
        Assert.Equal(270f, needle.localRotation.eulerAngles.z, 0.05f);

        rig.compass.TrueHeading = 100f;
        rig.location.Status = LocationStatus.Running;
        rig.t.driver.Step();
        float z = needle.localRotation.eulerAngles.z;
        // From 270° to 260° is 10°, and a thirtieth of that is 0.33°, so the needle stands near
        // 269.67°.
        Assert.InRange(z, 269.5f, 269.9f); // a thirtieth of the way in one frame
        rig.t.driver.Wait(5);
        Assert.Equal(260f, needle.localRotation.eulerAngles.z, 0.05f);
        // Opening the panel starts the location, and running on does not start it again.
        Assert.Equal(1, rig.location.starts);
    }

    [Theory]
    [InlineData(false, true)]
    // A site at 0, 0 is no site.
    [InlineData(true, false)]
    public void Without_a_satellite_or_a_site_there_is_no_azimuth_no_target_and_no_sound_but_the_needle_turns(bool satellite, bool site)
    {
        using var rig = new Rig(paris: false, heading: 45f);
        // The rig opened without them; open again with only one of the two.
        if (satellite) { rig.t.prefs.SetFloat("satLongitude", 19.2f); rig.t.prefs.SetString("satEW", "E"); }
        if (site) { ParametreScript.centerLocation!.latitude = ParisLatitude; ParametreScript.centerLocation.longitude = ParisLongitude; }
        // Satellite and site are looked up when the panel opens, so the change above needs a new
        // opening.
        rig.Reopen();
        rig.t.driver.Wait(5);

        Assert.False(rig.script.isSatSelected);
        Assert.Equal("—", TextOf(rig.t, "m_Longitude"));
        Assert.False(Shown(rig.t, "m_SatImage") || Shown(rig.t, "m_soundButton"));
        Assert.Empty(rig.sound.Beeps);
        Assert.False(rig.sound.TonePlaying);
        // 360 - 45 = 315: the needle needs the compass alone.
        Assert.Equal(315f, rig.script.m_Target!.transform.localRotation.eulerAngles.z, 0.05f);
    }

    [Theory]
    [InlineData(false, false, 90f, true)]
    [InlineData(true, false, 0f, true)]
    // Pointing due north reads 0: that is a reading, not a missing compass.
    [InlineData(true, true, 0f, false)]
    [InlineData(true, true, 200f, false)]
    public void One_second_after_the_panel_opens_a_phone_without_a_working_compass_is_told_it_needs_one(
        bool present, bool reads, float heading, bool message)
    {
        var rig = new Rig(heading: heading);
        using var _ = rig;
        rig.compass.present = present;
        rig.compass.hasReading = reads;
        // The check is launched when the panel is shown: show it again with this compass.
        rig.Reopen();

        // 0.9 s is just before the check and 1.1 s just after it. Reopen does not run the fade-in,
        // so the time counts from the opening.
        rig.t.driver.Wait(0.9);
        Assert.False(Shown(rig.t, "m_MessageCompass"));
        rig.t.driver.Wait(0.2);
        Assert.Equal(message, Shown(rig.t, "m_MessageCompass"));
        if (!message) return;
        PastFadeIn(rig.t); // it stays until OK
        rig.t.driver.Tap("MessageCompassOkPressed");
        Assert.False(Shown(rig.t, "m_MessageCompass"));
    }

    [Theory]
    [InlineData("Fr", "Cette étape nécessite une boussole", "N E S O")]
    [InlineData("En", "This step needs a compass", "N E S W")]
    [InlineData("Al", "Für diesen Schritt ist ein Kompass nötig", "N O S W")]
    public void The_message_and_the_dials_letters_are_in_the_language(string language, string message, string letters)
    {
        using var rig = new Rig(language: language);
        Assert.StartsWith(message, TextOf(rig.t, "m_CompassMSGTXT"), StringComparison.Ordinal);
        // The order of m_CardinalPoints is north, east, south, west; in French west is O, in
        // German east is.
        Assert.Equal(letters, string.Join(" ", rig.script.m_CardinalPoints.Select(p => p.text)));
    }

    [Theory]
    [InlineData(true, "m_CompassCanvas/m_NextBtn", ToolCode.Recap, SceneIndex.Tools)]
    [InlineData(true, "m_CompassCanvas/BackBtnPressed", ToolCode.Elevation, SceneIndex.Tools)]
    [InlineData(false, "m_CompassCanvas/BackBtnPressed", ToolCode.Hub, SceneIndex.Tools)]
    public void Next_and_back_lead_along_the_installation_and_next_and_progress_show_only_there(
        bool installation, string button, int toolCode, int scene)
    {
        using var rig = new Rig(installation);
        Assert.Equal(installation, Shown(rig.t, "m_CompassCanvas/m_NextBtn"));
        Assert.Equal(installation, Shown(rig.t, "m_CompassCanvas/m_TitleBarProgression"));
        rig.t.driver.Tap(button);
        Assert.Equal(scene, Leaving(rig.t));
        // The hub and the panels share one scene, so the scene index alone could not tell these
        // ways apart.
        Assert.Equal(toolCode, ParametreScript.toolToLoad);
    }

    [Fact]
    public void Leaving_the_screen_silences_the_tone_and_releases_both_players()
    {
        using var rig = new Rig(heading: Azimuth);
        rig.t.driver.Wait(1);
        Assert.True(rig.sound.TonePlaying);

        rig.t.driver.Tap("m_CompassCanvas/BackBtnPressed");
        UntilNextScene(rig.t);

        Assert.False(rig.sound.TonePlaying);
        // One player for the tone and one for the beep. Both must be released, though only the
        // tone was sounding.
        Assert.Equal(2, rig.sound.players.Count(p => p.disposed));
    }
}
