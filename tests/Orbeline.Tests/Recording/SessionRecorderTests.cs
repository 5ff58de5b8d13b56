/*
 * Records a session on a headless app into a scenario file, then runs that file on a second app
 * and checks that it ends in the same state. The recorder is called after a frame has been
 * stepped, to note what changed on the phone or in a text field, and is told of the finger through
 * its own methods. It is disposed before the file is read, and a replay counts only if the runner
 * returns Held.
 */
using Orbeline.Desktop.Recording;
using Orbeline.Flow;
using Orbeline.Engine;
using Orbeline.Platform.Device;
using Orbeline.Platform.Files;
using Orbeline.Platform.Location;
using Orbeline.Scenarios;
using Orbeline.Tests.Screens;

namespace Orbeline.Tests.Recording;

/// <summary>A session's recording on the headless host: what the panel does to the phone and the finger on it, replayed.</summary>
public sealed class SessionRecorderTests
{
    [Fact]
    public void The_panel_s_changes_and_the_finger_are_written_so_that_a_replay_leaves_the_phone_as_the_session_did()
    {
        using var work = new TempFolder();
        string path = work.File("session.scn");
        // The block closes the recorded app before the replay opens its own, so the second one
        // starts afresh and owes its state to the file alone.
        using (var t = new TestApp(start: true))
        {
            var device = t.composed.Device;
            var recorder = new SessionRecorder(LineFile.Create(path, replace: true), t.runtime, device, "a test's session");
            // The step comes before AfterFrame, so the recorder sees the state in which the frame
            // left the phone.
            void Frames(int n)
            {
                for (int i = 0; i < n; i++)
                {
                    t.driver.Step();
                    recorder.AfterFrame();
                }
            }
            Frames(30);
            // A slider dragged across a few frames: where it stopped is what counts.
            for (int i = 1; i <= 10; i++)
            {
                device.SetPose(new DevicePose(10f * i, 5f, 0f));
                Frames(1);
            }
            // These frames without a change end the drag. The file must then hold a single pose
            // line, for 100, and none for the stops from 10 to 90.
            Frames(30);
            device.SimulatedLocation!.SetFix(new LocationFix(48.85f, 2.35f, 5f, 5f));
            device.Location.IsEnabledByUser = true;
            Frames(5);
            device.CompassPresent = false;
            device.HardIronOffset = new Vector3(20f, -5f, 0f);
            device.Surroundings.Clear();
            Frames(5);
            // On the splash no widget takes a touch: the points are written.
            recorder.FingerDown(new Vector2(540f, 900f));
            // The finger lifts 1 pixel across and 2 down from where it landed, which still counts
            // as a tap, written at the landing point: 540 900.
            recorder.FingerUp(new Vector2(541f, 902f));
            Frames(3);
            recorder.FingerDown(new Vector2(100f, 100f));
            recorder.FingerMoved(new Vector2(250f, 100f));
            // A drag is written as its start and its whole displacement: from 100 to 400 gives
            // "100 100 300 0", and the point at 250 does not appear.
            recorder.FingerUp(new Vector2(400f, 100f));
            Frames(3);
            recorder.Dispose();
        }

        string[] lines = File.ReadAllLines(path);
        Assert.Single(lines, l => l.StartsWith("pose ", StringComparison.Ordinal));
        // Contains on an array of lines wants an equal element, so each expected text must be a
        // whole line, with its numbers written exactly so.
        foreach (string expected in new[]
                 {
                     "pose 100 5 0", "location fix 48.85 2.35 5 5", "location enabled on", "sensor compass off", "hardiron 20 -5 0",
                     "obstacle clear", "tap at 540 900", "drag at 100 100 300 0", "# the session ended here",
                 })
            Assert.Contains(expected, lines);

        using var replay = new TestApp(start: true);
        Assert.Equal(ScenarioRunner.Held, new ScenarioRunner(replay.driver).Run("session.scn", File.ReadAllText(path), TextWriter.Null));
        var phone = replay.composed.Device;
        Assert.Equal(new DevicePose(100f, 5f, 0f), phone.Pose);
        Assert.Equal(new LocationFix(48.85f, 2.35f, 5f, 5f), phone.SimulatedLocation!.Target);
        Assert.True(phone.Location.IsEnabledByUser);
        Assert.False(phone.CompassPresent);
        Assert.Equal(new Vector3(20f, -5f, 0f), phone.HardIronOffset);
        Assert.Empty(phone.Surroundings.Obstacles);
    }

    /// <summary>
    /// Outer spaces, a no-break space and a # inside the text must survive, although # also opens a
    /// comment line in a scenario. A line break would split the entry and make "quit" a command of
    /// its own, so that text is not written and the field stays empty.
    /// </summary>
    [Theory]
    [InlineData("  Saint-Étienne #2  ", "  Saint-Étienne #2  ")]
    [InlineData("48.85\u00a0", "48.85\u00a0")]
    [InlineData("48.85\nquit", "")]
    public void What_was_typed_is_replayed_as_it_was_and_a_text_no_line_can_hold_is_left_out(string typed, string replayed)
    {
        using var work = new TempFolder();
        string path = work.File("typed.scn");
        using (var t = MainScreenKit.Open())
        {
            // The panel is opened before the recorder exists, so this tap is not in the file and
            // the replay has to make it itself.
            t.driver.Tap("ShowEnterLatLongMsg");
            var recorder = new SessionRecorder(LineFile.Create(path, replace: true), t.runtime, t.composed.Device, "typing");
            t.driver.Tap("m_LatitudeIn");
            recorder.AfterFrame();
            t.driver.Require("m_LatitudeIn").GetComponent<InputField>()!.text = typed;
            t.driver.Step();
            recorder.AfterFrame();
            // Going to the other field ends the typing in the latitude field before the recording
            // closes.
            t.driver.Tap("m_LongitudeIn");
            recorder.AfterFrame();
            recorder.Dispose();
        }

        using var replay = MainScreenKit.Open();
        replay.driver.Tap("ShowEnterLatLongMsg");
        Assert.Equal(ScenarioRunner.Held, new ScenarioRunner(replay.driver).Run("typed.scn", File.ReadAllText(path), TextWriter.Null));
        // Shows that the second line of the typed text was not run as a command.
        Assert.False(replay.runtime.hasQuit);
        Assert.Equal(replayed, replay.driver.Require("m_LatitudeIn").GetComponent<InputField>()!.text);
    }

    [Fact]
    public void A_touch_after_a_screen_faded_in_comes_after_its_fade_in_in_the_replay_too()
    {
        // A window's long frame fades a screen in sooner, in the app's time, than the replay's fixed steps do.
        using var work = new TempFolder();
        string path = work.File("session.scn");
        using (var t = new TestApp(start: true))
        {
            var recorder = new SessionRecorder(LineFile.Create(path, replace: true), t.runtime, t.composed.Device, "a busy window's session");
            // Takes the length of the frame, so that the session can run at an uneven pace while
            // the replay keeps to fixed steps.
            void Frame(float seconds)
            {
                t.driver.Step(seconds);
                recorder.AfterFrame();
            }
            // The main screen's first frame is long, as it is in a window that builds it.
            for (int i = 0; i < 1000 && t.scene.buildIndex != SceneIndex.Main; i++) Frame(FrameDriver.FixedStep);
            // Half a second passes in one frame, so the recorded fade-in takes fewer frames than
            // the replay's will.
            Frame(0.5f);
            // The count bounds the wait: a fade that never ended would not hang the test.
            for (int i = 0; i < 1000 && SceneFadeInOut2.Find(t.scene)!.sceneStarting; i++) Frame(FrameDriver.FixedStep);
            // The first touch on the main screen, in the first frame after its fade-in: the location message closed.
            Assert.True(t.driver.Require("m_MessageGPS").activeInHierarchy);
            Vector2 at = t.driver.Require("MessageBoxOK").GetComponent<RectTransform>()!.screenRect.center;
            // The recorder only writes the touch and the app only reacts to its input, so both are
            // told, at the same point.
            recorder.FingerDown(at);
            t.runtime.input.SetFinger(0, true, at);
            Frame(FrameDriver.FixedStep);
            recorder.FingerUp(at);
            t.runtime.input.SetFinger(0, false, at);
            Frame(FrameDriver.FixedStep);
            Assert.False(t.driver.Require("m_MessageGPS").activeInHierarchy);
            recorder.Dispose();
        }

        using var replay = new TestApp(start: true);
        Assert.Equal(ScenarioRunner.Held, new ScenarioRunner(replay.driver).Run("session.scn", File.ReadAllText(path), TextWriter.Null));
        // A touch replayed by frame count alone would come while the screen is still fading in,
        // and the message would stay open. The recording is printed on failure to show where the
        // touch was placed.
        Assert.False(replay.driver.Require("m_MessageGPS").activeInHierarchy, File.ReadAllText(path));
    }
}
