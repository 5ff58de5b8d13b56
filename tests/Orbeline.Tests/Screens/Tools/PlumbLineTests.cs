/*
 * Drives the plumb line panel with a fake accelerometer and a fake screen size, then reads back
 * the text, the needle's rotation and the scene being left. Tilt flows from the accelerometer into
 * accelX, smoothed frame by frame, and from there into both the reading and the needle, so a test
 * either sets accelX with smoothing off or feeds a vector and steps the driver. The last test
 * covers navigation, whose outcome is partly kept in the static fields of ParametreScript.
 */
using Orbeline.Engine;
using Orbeline.Platform.Device;
using Orbeline.Screens.Tools;
using Orbeline.State;
using static Orbeline.Tests.Screens.Tools.ToolsKit;

namespace Orbeline.Tests.Screens.Tools;

public sealed class PlumbLineTests
{
    /// <summary>
    /// The caller owns the returned app and must dispose it. The accelerometer is handed back so
    /// that a test can change its vector while the panel runs.
    /// </summary>
    private static (TestApp t, FilAPlombScript plumb, FakeAccelerometer accelerometer) OpenPlumbLine(
        int width = 1080, int height = 1920, bool installation = false)
    {
        var accelerometer = new FakeAccelerometer();
        var facts = new FakeFacts { ScreenWidth = width, ScreenHeight = height };
        var t = Open(ToolCode.PlumbLine, installation, moreServices: (s, _) =>
        {
            s.Register<IAccelerometer>(accelerometer);
            s.Register<IAppFacts>(facts);
        });
        return (t, Controller<FilAPlombScript>(t, "filCanvas"), accelerometer);
    }

    /// <summary>The needle's turn, counter-clockwise positive, in (−180, 180].</summary>
    private static float NeedleTurn(FilAPlombScript plumb)
    {
        float z = plumb.m_TargetImage!.transform.rotation.eulerAngles.z;
        // Euler angles come back as 0 to 360, so a clockwise turn of 22.22° reads 337.78 and
        // becomes -22.22 here.
        return z > 180 ? z - 360 : z;
    }

    /// <summary>
    /// On 1080 × 2160 coef is 2 / (16 / 9) = 1.125, so 0.1 turns the needle 11.7 / 1.125 = 10.4°
    /// and the bound is 25 / 1.125 = 22.22°. At 0.342 the product is 40, past the bound, so the
    /// reading stops at 25 / 2.11 = 11.85°.
    /// </summary>
    [Theory]
    // The reading is accelX × 117 / 2.11 whatever the screen; the needle turns 117 × accelX / coef up to 25 / coef.
    [InlineData(1080, 1920, 0.1f, "5.55°", 11.7f)]
    [InlineData(1080, 2160, 0.1f, "5.55°", 10.4f)]
    [InlineData(1080, 1920, 0.342f, "11.85°", 25f)]
    [InlineData(1080, 2160, -0.342f, "-11.85°", -22.22f)]
    [InlineData(1080, 1920, 0f, "0.00°", 0f)]
    // Near plumb the reading is never "-0.00°".
    [InlineData(1080, 1920, -0.00004f, "0.00°", 0f)]
    // A window that reports no size yet is read as 16:9, never as NaN.
    [InlineData(0, 0, 0.1f, "5.55°", 11.7f)]
    [InlineData(1080, 0, 0.1f, "5.55°", 11.7f)]
    public void The_reading_and_the_needle_follow_the_smoothed_tilt_up_to_the_bound(int width, int height, float accelX, string reading, float needle)
    {
        // A deconstructed variable cannot be declared with using, so a second name, _t, takes on
        // disposing the app.
        var (t, plumb, _) = OpenPlumbLine(width, height);
        using var _t = t;
        plumb.smoothSpeed = 0f; // holds accelX where the test puts it
        plumb.accelX = accelX;
        t.driver.Step();

        Assert.Equal(reading, TextOf(t, "filCanvas/m_FilAPlombBodyGO/m_Text"));
        Assert.Equal(needle, NeedleTurn(plumb), 0.02f);
    }

    [Fact]
    public void After_a_sudden_tilt_the_line_glides_a_sixtieth_of_the_way_each_frame_and_settles()
    {
        var (t, plumb, accelerometer) = OpenPlumbLine();
        using var _t = t;
        Assert.Equal(0f, plumb.accelX);
        // Right edge down by 30°: a.x is 0.5, and the line swings counter-clockwise, toward that edge.
        accelerometer.Acceleration = new Vector3(0.5f, -0.866f, 0f) * 1.2f;
        // The vector is 1.2 long, yet the target is the 0.5 of its unit vector: the strength of
        // the pull must not change the tilt. One step covers a sixtieth of the way, about 0.0083.
        t.driver.Step();
        Assert.Equal(0.5f / 60f, plumb.accelX, 1e-4f);
        Assert.True(NeedleTurn(plumb) > 0);

        // Coming within 0.001 of 0.5 takes about 370 steps of a sixtieth. The settled tilt is past
        // the bound, hence 11.85° again.
        t.driver.Wait(20);
        Assert.Equal(0.5f, plumb.accelX, 1e-3f);
        Assert.Equal("11.85°", TextOf(t, "filCanvas/m_FilAPlombBodyGO/m_Text"));
    }

    [Fact]
    public void Without_an_accelerometer_the_reading_stays_at_zero()
    {
        var (t, plumb, accelerometer) = OpenPlumbLine();
        using var _t = t;
        // A zero vector has no direction, so dividing by its length would give NaN; both
        // assertions would fail on that.
        accelerometer.Acceleration = Vector3.zero;
        t.driver.Wait(2);
        Assert.Equal(0f, plumb.accelX);
        Assert.Equal("0.00°", TextOf(t, "filCanvas/m_FilAPlombBodyGO/m_Text"));
    }

    [Fact]
    public void The_help_gives_way_to_the_tool_when_the_user_starts()
    {
        var (t, _, _) = OpenPlumbLine();
        using var _t = t;
        Assert.True(Shown(t, "m_FilAPlombInfoGO"));
        Assert.False(Shown(t, "m_FilAPlombBodyGO"));
        t.driver.Tap("HideFilHelp");
        Assert.False(Shown(t, "m_FilAPlombInfoGO"));
        Assert.True(Shown(t, "m_FilAPlombBodyGO"));
    }

    /// <summary>
    /// During an installation the on-screen back button and the back key part ways: the button goes
    /// to SkyFinderInstruction, the key to Main. Outside it both reload Tools on the hub.
    /// </summary>
    [Theory]
    [InlineData(true, "filCanvas/m_NextBtn", ToolCode.Polarisation, SceneIndex.Tools)]
    [InlineData(true, "filCanvas/BackBtnPressed", ToolCode.Hub, SceneIndex.SkyFinderInstruction)]
    [InlineData(false, "filCanvas/BackBtnPressed", ToolCode.Hub, SceneIndex.Tools)]
    [InlineData(true, "back key", ToolCode.Hub, SceneIndex.Main)]
    [InlineData(false, "back key", ToolCode.Hub, SceneIndex.Tools)]
    public void Next_and_back_lead_where_the_installation_says_and_only_the_installation_shows_next_and_progress(
        bool installation, string action, int toolCode, int scene)
    {
        var (t, _, _) = OpenPlumbLine(installation: installation);
        using var _t = t;
        ParametreScript.previousLevel = -1;
        Assert.Equal(installation, Shown(t, "filCanvas/m_NextBtn"));
        Assert.Equal(installation, Shown(t, "filCanvas/m_TitleBarProgression"));

        if (action == "back key") t.driver.PressBack();
        else t.driver.Tap(action);

        Assert.Equal(scene, Leaving(t));
        Assert.Equal(toolCode, ParametreScript.toolToLoad);
        // Since previousLevel was set to -1 before the action, this shows whether the action wrote
        // it: only the way to SkyFinderInstruction records Main, and the other rows must leave it
        // alone.
        Assert.Equal(scene == SceneIndex.SkyFinderInstruction ? SceneIndex.Main : -1, ParametreScript.previousLevel);
    }
}
