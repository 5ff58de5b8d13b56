using Orbeline.Screens.Tools;


namespace Orbeline.Tests.SceneFlow;

/// <summary>The splash, the screens that only fade and wait for the back key, and the guide screens' animations allocate nothing per frame.</summary>
public sealed class SteadyFrameAllocationTests
{
    private static long AllocatedOver(TestApp t, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.driver.Frames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void The_splash_allocates_nothing_while_it_waits_and_fades()
    {
        using var t = new TestApp(start: true);
        t.driver.Frames(20);
        // Frames 21 to 120: the wait runs and, from 1.5 s, the picture fades.
        Assert.Equal(0, AllocatedOver(t, 100));
        Assert.Equal(SceneIndex.Splash, t.scene.buildIndex);
    }

    [Theory]
    [InlineData(SceneIndex.Tools)]
    [InlineData(SceneIndex.SkyView)]
    [InlineData(SceneIndex.AzimuthInstruction)]
    [InlineData(SceneIndex.SkyFinderInstruction)]
    public void A_screen_fading_in_and_then_idle_allocates_nothing(int buildIndex)
    {
        using var t = new TestApp().Open(buildIndex);
        t.driver.Frames(20);
        // The fade-in ends within these frames; then ten seconds, over a whole pass of the guide screens'
        // animations (the one played once to its end, its button showing "replay").
        Assert.Equal(0, AllocatedOver(t, 600));
    }

    [Fact]
    public void The_sky_view_following_a_turning_phone_with_its_needle_and_alerts_allocates_nothing()
    {
        using var t = Orbeline.Tests.Screens.SkyView.SkyViewKit.Open(favourites: "Hot Bird 13;13;E|Hispasat;30;W|Eutelsat 5 West B;5;W|",
            device: d => d.CompassPresent = false);
        var device = t.composed.Device;
        // Past the search, the alerts shown and dismissed, the needle through all three states.
        t.driver.Wait(11);
        t.driver.Tap("CloseAlerte");
        long bytes = 0;
        for (int round = 0; round < 2; round++)
        {
            for (int frame = 0; frame < 120; frame++)
            {
                float bearing = Orbeline.Tests.Screens.SkyView.SkyViewKit.Azimuth - 30f + MathF.Abs(frame - 60) * 0.5f;
                device.SetPose(bearing, 31.64f, frame % 3);
                if (round == 0) t.driver.Step();
                else bytes += AllocatedOver(t, 1);
            }
        }
        Assert.True(device.Vibrator.Count >= 2, "the needle went through the centre");
        Assert.Equal(0, bytes);
    }

    [Theory]
    [InlineData(ToolCode.PlumbLine)]
    [InlineData(ToolCode.Polarisation)]
    [InlineData(ToolCode.Elevation)]
    [InlineData(ToolCode.Compass)]
    [InlineData(ToolCode.Recap)]
    public void A_tool_panel_following_its_sensors_allocates_nothing(int toolCode)
    {
        // The compass beeps facing away from the azimuth; the plumb line reads the tilted phone.
        using var t = Orbeline.Tests.Screens.Tools.ToolsKit.OpenForParis(toolCode, installation: true);
        t.composed.Device.PlacePose(10f, -80f, 6f);
        t.driver.Wait(8);
        Assert.Equal(0, AllocatedOver(t, 200));
    }
}

