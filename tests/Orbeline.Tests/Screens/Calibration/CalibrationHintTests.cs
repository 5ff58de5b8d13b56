/*
 * Follows the compass hint of the sky view, the object named Tip, through its wait, fade-in, hold,
 * fade-out and hiding. Each test opens the scene, moves time on with t.driver.Wait and reads the
 * opacity of the picture and its text. The static hasBeenShown allows one showing per run: it is
 * still false while the hint waits and true once it has faded in, and it outlives a reopening of
 * the scene.
 */
using Orbeline.Calibration;
using Orbeline.Engine;
using static Orbeline.Tests.Screens.SkyView.SkyViewKit;

namespace Orbeline.Tests.Screens.Calibration;

public sealed class CalibrationHintTests
{
    /// <summary>
    /// The text is taken as the second entry of m_FadesWith, so reordering that list breaks the
    /// cast or picks another object.
    /// </summary>
    private static (Image picture, Text tip) HintOf(TestApp t)
    {
        var hint = t.driver.Require("Tip").GetComponent<CompassCalibrationScript>()!;
        return (hint.m_HintPicture!, (Text)hint.m_FadesWith[1]);
    }

    [Fact]
    public void The_first_time_in_a_run_the_hint_waits_3_s_fades_in_over_2_s_stays_1_s_fades_out_and_hides_at_8_s()
    {
        using var t = Open();
        var (picture, tip) = HintOf(t);
        Assert.Equal(0f, picture.alphaMultiplier);
        Assert.False(CompassCalibrationScript.hasBeenShown);

        t.driver.Wait(2.9);
        Assert.Equal(0f, picture.alphaMultiplier);
        // 2.9 + 2.2 = 5.1 s, just after the fade-in ends at 5 s and inside the hold that lasts
        // until 6 s.
        t.driver.Wait(2.2);
        Assert.True(CompassCalibrationScript.hasBeenShown);
        Assert.Equal(1f, picture.alphaMultiplier);
        Assert.Equal(1f, tip.alphaMultiplier);
        Assert.True(Shown(t, "Tip"));

        t.driver.Wait(3.1);
        Assert.False(Shown(t, "Tip"));
    }

    [Fact]
    public void Under_the_calibration_panel_the_hint_waits_and_its_one_showing_comes_once_the_panel_is_closed()
    {
        // The location runs, so that its alert does not come over the panel meanwhile.
        using var t = Open(calibrated: false, location: true);
        var (picture, _) = HintOf(t);
        Assert.True(Shown(t, "m_CalibrationCanvas"));

        t.driver.Wait(12); // long past its time, the panel still open
        Assert.False(CompassCalibrationScript.hasBeenShown);
        Assert.Equal(0f, picture.alphaMultiplier);

        t.driver.Tap("m_CalibrationCanvas/Skip");
        t.driver.Tap("m_messageSkip/Box/Close");
        Assert.False(Shown(t, "m_CalibrationCanvas"));
        // The 3 s wait starts when the panel closes: at 2.9 s the hint is still invisible although
        // 12 s went by before.
        t.driver.Wait(2.9);
        Assert.Equal(0f, picture.alphaMultiplier);
        t.driver.Wait(2.2);
        Assert.True(CompassCalibrationScript.hasBeenShown);
        Assert.Equal(1f, picture.alphaMultiplier);
        t.driver.Wait(3.1);
        Assert.False(Shown(t, "Tip"));
    }

    [Fact]
    public void A_later_visit_in_the_same_run_keeps_the_hint_invisible_and_its_object_shown()
    {
        using var t = Open();
        // Nine seconds outlast the whole 8 s showing, so the run's one showing is spent before the
        // scene is reopened.
        t.driver.Wait(9);
        t.Open(SceneIndex.SkyView);
        var (picture, _) = HintOf(t);

        t.driver.Wait(9);
        Assert.Equal(0f, picture.alphaMultiplier);
        // Unlike after a showing, the object stays active, so its opacity of 0 is what hides it.
        Assert.True(Shown(t, "Tip"));
    }

    [Fact]
    public void A_hint_hidden_before_it_faded_in_comes_back_to_its_full_opacity_when_shown_again()
    {
        using var t = Open();
        var (picture, tip) = HintOf(t);
        t.driver.Wait(1);
        picture.gameObject.SetActive(false);
        t.driver.Step();
        picture.gameObject.SetActive(true);
        Assert.False(CompassCalibrationScript.hasBeenShown);

        // The wait starts afresh on reactivation: 5.1 s later the hint is in its hold. Had the
        // first second counted, it would be at 6.1 s and already fading out.
        t.driver.Wait(5.1);
        Assert.True(CompassCalibrationScript.hasBeenShown);
        Assert.Equal(1f, picture.alphaMultiplier);
        Assert.Equal(1f, tip.alphaMultiplier);
    }
}
