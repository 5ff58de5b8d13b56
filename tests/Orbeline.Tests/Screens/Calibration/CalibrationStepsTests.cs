/*
 * Tests the compass calibration on two levels: CalibrationCircle and CalibrationCross are called
 * directly with numbers, then the panel runs in an app whose virtual phone is turned frame by
 * frame. In step 1 the roll must pass through four ranges, in step 2 the cross must stay on target
 * for three seconds without a break, and step 3 shows the success message, whose button opens the
 * compass. Skipping, or lacking a gyroscope or compass, leads to the compass without calibrating.
 * Every test that opens an app must dispose of it.
 */
using Orbeline.Calibration;
using Orbeline.Engine;
using Orbeline.I18n;
using Orbeline.Platform.Device;
using Orbeline.Screens.Tools;
using Orbeline.State;
using static Orbeline.Tests.Screens.Tools.ToolsKit;

namespace Orbeline.Tests.Screens.Calibration;

public sealed class CalibrationStepsTests
{
    /// <summary>The reference attitude: upright in portrait, the camera 26.74° below level, so the gravity's z reads −0.45.</summary>
    private static readonly float ReferenceElevation = -MathF.Asin(0.45f) * Mathf.Rad2Deg;

    private const string Panel = CalibrationPanelLayout.PanelName;

    [Theory]
    // Each range includes its bounds, the first range that holds A applies: A = 90 counts for the first quarter only.
    [InlineData(90f, 0f, true, false, false, false)]
    [InlineData(20f, 0f, true, false, false, false)]
    [InlineData(19.9f, 0f, false, false, false, false)]
    [InlineData(160f, 0f, false, true, false, false)]
    [InlineData(180f, 0f, false, false, false, false)]
    [InlineData(220f, 0f, false, false, true, false)]
    [InlineData(270f, 0f, false, false, false, false)]
    [InlineData(320f, 0f, false, false, false, true)]
    // The pitch gate: 60 and 300 exactly are tipped, just inside them counts.
    [InlineData(40f, 59.9f, true, false, false, false)]
    [InlineData(40f, 60f, false, false, false, false)]
    [InlineData(40f, 70f, false, false, false, false)]
    [InlineData(330f, 300f, false, false, false, false)]
    [InlineData(330f, 300.1f, false, false, false, true)]
    public void A_frame_sets_the_flag_of_the_quarter_that_holds_the_roll_unless_the_phone_is_tipped(float roll, float pitch,
        bool q1, bool q2, bool q3, bool q4)
    {
        // A new circle for each row, so the flags come from this single frame. The ranges leave
        // gaps between them: a level phone at 19.9, 180 or 270 sets no flag.
        var circle = new CalibrationCircle();
        bool counted = circle.Visit(roll, pitch);

        Assert.Equal((q1, q2, q3, q4), (circle.inter1, circle.inter2, circle.inter3, circle.inter4));
        // The return value tells whether the pitch let the frame count, not whether a flag was
        // set: a roll of 180 at pitch 0 counts and sets none.
        Assert.Equal(CalibrationCircle.IsLevelEnough(pitch), counted);
        if (!counted) Assert.Equal((0f, 0f), (circle.rightFill, circle.leftFill));
    }

    [Fact]
    public void Turning_steadily_from_10_to_330_completes_the_circle_where_the_roll_first_reaches_320_and_fills_the_ring()
    {
        var circle = new CalibrationCircle();
        // NaN stands for "not complete yet", so only the first completing roll is kept. Steps of
        // 0.5 are exact in a float, which lets the result be compared with 320 exactly.
        float completedAt = float.NaN;
        for (float a = 10f; a <= 330f; a += 0.5f)
        {
            circle.Visit(a, 0f);
            if (circle.IsComplete && float.IsNaN(completedAt)) completedAt = a;
        }
        Assert.Equal(320f, completedAt);
        // Only the last quarter filled anything: the right half, tracking A up to half.
        Assert.Equal((0.5f, 0f), (circle.rightFill, circle.leftFill));
        // Going on round through 0: the first quarter grows the left half to half, the next two fill both halves.
        for (float a = 0f; a <= 90f; a += 0.5f) circle.Visit(a, 0f);
        Assert.Equal((0.5f, 0.5f), (circle.rightFill, circle.leftFill));
        // Starts at 90.5 because 90 was visited by the loop before. Passing through the second
        // range and on to 200 takes both halves from 0.5 to 1.
        for (float a = 90.5f; a <= 200f; a += 0.5f) circle.Visit(a, 0f);
        Assert.Equal(1f, circle.rightFill, 0.01f);
        Assert.Equal(1f, circle.leftFill, 0.01f);
    }

    [Fact]
    public void A_tipped_phone_turning_a_whole_circle_sets_nothing()
    {
        var circle = new CalibrationCircle();
        // The sweep crosses all four ranges, so the pitch of 70 alone, between the limits 60 and
        // 300, keeps the flags and fills at zero.
        for (float a = 0f; a < 360f; a += 1f) circle.Visit(a, 70f);
        Assert.False(circle.inter1 || circle.inter2 || circle.inter3 || circle.inter4);
        Assert.Equal((0f, 0f), (circle.rightFill, circle.leftFill));
    }

    [Theory]
    // The reference attitude puts the cross on its origin; A = 274 moves it W / 9 and it is on target; from 274.5 (W / 8) it is off.
    [InlineData(270f, -0.45f, 0f, 0f, true)]
    [InlineData(274f, -0.45f, -1f / 9f, 0f, true)]
    [InlineData(274.5f, -0.45f, -1f / 8f, 0f, false)]
    [InlineData(266f, -0.45f, 1f / 9f, 0f, true)]
    // Upright (gravity's z 0) is 0.45 H below the target; lying face up 0.55 H above it.
    [InlineData(270f, 0f, 0f, -0.45f, false)]
    [InlineData(270f, -1f, 0f, 0.55f, false)]
    public void The_cross_moves_W_over_36_per_degree_of_roll_and_H_per_unit_of_gravity_and_is_on_target_within_W_over_8(
        float roll, float gravityZ, float xOfWidth, float yOfHeight, bool onTarget)
    {
        const float width = 720f, height = 720f;
        // With W = 720 a degree is worth 20 units, counted from a roll of 270: 274 gives -80, 266
        // gives +80 and 274.5 gives -90. That last one equals W / 8 and is off target, so the
        // limit itself is excluded. Vertically the offset is (-0.45 - z) times H: z = 0 gives -324
        // and z = -1 gives +396.
        Vector2 offset = CalibrationCross.Offset(roll, gravityZ, width, height);
        Assert.Equal(xOfWidth * width, offset.x, 0.01f);
        Assert.Equal(yOfHeight * height, offset.y, 0.01f);
        Assert.Equal(onTarget, CalibrationCross.IsOnTarget(offset, width));
    }

    /// <summary>
    /// Opens the compass tool during an installation with the calibration still to do, so the panel
    /// comes up first. The caller owns the returned app; as a deconstructed variable cannot be
    /// declared with using, the tests dispose of it through the alias _t.
    /// </summary>
    private static (TestApp t, VirtualDevice device, CalibrationStepsScript steps) OpenBeforeCompass(string language = "Fr")
    {
        var t = OpenForParis(ToolCode.Compass, installation: true, language: language, calibrated: false);
        return (t, t.composed.Device, Controller<CalibrationStepsScript>(t, Panel));
    }

    /// <summary>Turns the phone about its screen from <paramref name="from"/> by <paramref name="degrees"/>, a degree a frame, level.</summary>
    private static void Turn(TestApp t, VirtualDevice device, float from, float degrees)
    {
        // Both ends are included, so 360 degrees take 361 frames. Each degree needs its own frame,
        // since the circle sees only the rolls at which a frame falls; one jump of 360 would pass
        // over every range.
        for (float r = 0f; r <= degrees; r += 1f)
        {
            device.SetPose(0f, 0f, from + r);
            t.driver.Step();
        }
    }

    [Fact]
    public void A_full_turn_of_the_phone_then_three_seconds_on_target_calibrate_and_close_opens_the_compass()
    {
        var (t, device, steps) = OpenBeforeCompass();
        using var _t = t;
        Assert.True(Shown(t, Panel));
        Assert.False(Shown(t, "m_CompassCanvas"));
        Assert.Equal("1/2", TextOf(t, Panel + "/m_StepNumberText"));
        Assert.Equal(ParametreScript.getString(StringKeys.CalibrerVotre), TextOf(t, Panel + "/m_StepInstruction"));
        // Taken before the turn, so that exactly one further vibration can be tied to the end of
        // step 1.
        int vibrations = device.Vibrator.Count;

        // The roll reads 270 plus the turn, so the ranges are met in the order four, one, two,
        // three: 320 after 50 degrees, 20 after 110, 160 after 250 and 220 after 310. The circle
        // therefore does not depend on starting in the first quarter.
        Turn(t, device, 0f, 360f);

        Assert.Equal(2, steps.step);
        Assert.Equal(vibrations + 1, device.Vibrator.Count);
        Assert.Equal("2/2", TextOf(t, Panel + "/m_StepNumberText"));
        Assert.Equal(ParametreScript.getString(StringKeys.PositionnerLaCroix), TextOf(t, Panel + "/m_StepInstruction"));
        Assert.False(Shown(t, Panel + "/m_StepPicture1"));
        Assert.True(Shown(t, Panel + "/m_StepPicture2"));

        // On target for 2.9 s, then off: the bar empties and the count starts again.
        device.PlacePose(0f, ReferenceElevation, 0f);
        t.driver.Wait(2.9);
        Assert.Equal(2.9f / 3f, steps.m_progressBar!.fillAmount, 0.02f);
        // Ten degrees move the cross 10 / 36 of the width, about 0.28 W and well past the limit of
        // W / 8. One such frame is enough to empty the bar.
        device.PlacePose(0f, ReferenceElevation, 10f);
        t.driver.Step();
        Assert.Equal(0f, steps.m_progressBar.fillAmount);
        Assert.Equal(2, steps.step);

        device.PlacePose(0f, ReferenceElevation, 0f);
        t.driver.Wait(2.9);
        // Together the two stays on target make 5.8 s, so still being in step 2 proves that the
        // first 2.9 s were dropped. The next 0.2 s carry the second stay past 3 s.
        Assert.Equal(2, steps.step);
        t.driver.Wait(0.2);
        Assert.Equal(3, steps.step);
        Assert.True(Shown(t, Panel + "/m_messageCalibrationOK"));
        // The flag is already set while the success message is open, before its button is tapped.
        Assert.True(CalibrationStepsScript.isCalibrated);

        t.driver.Tap("m_messageCalibrationOK/Box/Close");
        Assert.False(Shown(t, Panel));
        Assert.True(Shown(t, "m_CompassCanvas"));
    }

    [Fact]
    public void The_cross_follows_the_phone_on_the_target()
    {
        var (t, device, steps) = OpenBeforeCompass();
        using var _t = t;
        // The cross belongs to the picture of step 2, so the circle has to be completed first.
        Turn(t, device, 0f, 360f);
        var cross = steps.m_StepPicture2Cross!.rectTransform;
        // The offset scales with the size of the picture, so the expected shift is worked out from
        // the width laid out here.
        float width = steps.m_StepPicture2!.GetComponent<RectTransform>()!.rectSize.x;

        device.PlacePose(0f, ReferenceElevation, 0f);
        t.driver.Step();
        Assert.Equal(0f, cross.anchoredPosition.x, 0.5f);
        Assert.Equal(0f, cross.anchoredPosition.y, 0.5f);

        // A screen turned 2° counter-clockwise reads a roll of 272: the cross goes W / 18 to the left.
        device.PlacePose(0f, ReferenceElevation, 2f);
        t.driver.Step();
        Assert.Equal(-width / 18f, cross.anchoredPosition.x, 0.5f);
    }

    [Fact]
    public void Skip_asks_first_cancel_keeps_the_panel_and_skip_again_opens_the_compass_uncalibrated()
    {
        var (t, _, _) = OpenBeforeCompass(language: "En");
        using var _t = t;
        Assert.Equal("Skip", TextOf(t, Panel + "/Skip/m_SkipBtnText"));
        Assert.Equal("Compass calibration", TextOf(t, Panel + "/TitleBar/m_CalibrationTitle"));

        t.driver.Tap(Panel + "/Skip");
        Assert.True(Shown(t, "m_messageSkip"));
        Assert.Equal(ParametreScript.getString(StringKeys.LaCalibrationEst), TextOf(t, "m_messageSkip/Box/m_messageSkipText"));
        t.driver.Tap("m_messageSkip/Box/SkipCancel");
        Assert.False(Shown(t, "m_messageSkip"));
        Assert.True(Shown(t, Panel));

        t.driver.Tap(Panel + "/Skip");
        // In this message Close is the button that confirms the skip, and SkipCancel the one that
        // goes back to the panel.
        t.driver.Tap("m_messageSkip/Box/Close");
        Assert.False(Shown(t, Panel));
        Assert.True(Shown(t, "m_CompassCanvas"));
        Assert.False(CalibrationStepsScript.isCalibrated);
    }

    [Theory]
    [InlineData("gyroscope")]
    [InlineData("compass")]
    public void A_phone_without_a_gyroscope_or_a_compass_never_sees_the_panel(string sensor)
    {
        // The sensor is replaced while the services are registered, before the screen opens and
        // decides whether to show the panel. Nothing is tapped, so the fade-in need not pass.
        using var t = OpenForParis(ToolCode.Compass, calibrated: false, pastFadeIn: false, moreServices: (s, _) =>
        {
            if (sensor == "gyroscope") s.Register<IGyroscope>(new AbsentGyroscope());
            else s.Register<ICompass>(new Tools.FakeCompass { present = false });
        });
        Assert.False(Shown(t, Panel));
        Assert.True(Shown(t, "m_CompassCanvas"));
    }

    [Fact]
    public void A_switched_off_gyroscope_holds_step_1()
    {
        var (t, device, steps) = OpenBeforeCompass();
        using var _t = t;
        // A roll of 270 to 300: no quarter yet.
        Turn(t, device, 0f, 30f);
        device.GyroscopeEnabled = false;
        // Carries on to a full 360 degrees, which would complete the circle with the gyroscope on.
        // The first 30 degrees, up to a roll of 300, stay short of the range that begins at 320,
        // so any flag found set would have come from this part.
        Turn(t, device, 30f, 330f);
        Assert.False(steps.circle.inter1 || steps.circle.inter2 || steps.circle.inter3 || steps.circle.inter4);
        Assert.Equal(1, steps.step);
    }
}

/// <summary>A phone without a gyroscope.</summary>
internal sealed class AbsentGyroscope : IGyroscope
{
    public bool IsPresent => false;
    /// <summary>
    /// Writes are dropped, so code that switches the sensor on still reads it as off.
    /// </summary>
    public bool Enabled { get => false; set { } }
    public Quaternion Attitude => Quaternion.identity;
    public Vector3 Gravity => Vector3.zero;
    public Vector3 UserAcceleration => Vector3.zero;
}
