using Orbeline.Platform.Location;

namespace Orbeline.Tests.Map;

public sealed class MapFrameAllocationTests
{
    private static long AllocatedOver(MapHarness h, int frames)
    {
        h.app.driver.Frames(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.app.driver.Frames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Frames_allocate_nothing_while_the_icon_spins_or_the_map_follows_a_good_fix()
    {
        using var h = new MapHarness();
        h.provider.FirstFixDelay = 30;
        h.provider.SetFix(new LocationFix(48.8566f, 2.3522f, 10f, 10f));
        h.Open();
        // The probe's answer is taken before the acquisition has used any of its 20 seconds.
        h.TakeAnswers();
        Assert.True(h.map.isConnected);

        // Acquiring: the icon spins every frame.
        Assert.True(h.map.gpsAnimation);
        Assert.Equal(0, AllocatedOver(h, 120));

        // Located, the picture shown, the fix already good enough: nothing left to do per frame.
        h.Pump(32);
        h.PumpUntil(() => Orbeline.Map.GoogleMap.mapTexture != null, "the picture");
        h.TakeAnswers();
        h.Pump(1);
        Assert.Equal(0, AllocatedOver(h, 120));
    }

    [Fact]
    public void Frames_allocate_nothing_while_the_grid_and_its_scale_bar_stand_in_for_the_picture()
    {
        using var h = new MapHarness(reachable: false, mapSource: "auto").TypedSite(48.8566, 2.3522);
        Orbeline.State.ParametreScript.isTheFirstRun = false;
        h.Open();
        // The tiles' refusals and the probe's are taken without letting simulated time run: frames pumped while
        // they come on a busy machine used up the acquisition's 20 seconds, and the line that logs its end
        // then fell inside the frames measured.
        for (int frame = 0; h.map.noPictureReason == null; frame++)
        {
            Assert.True(frame < 10, "no grid once every answer was taken");
            h.TakeAnswers();
        }
        h.TakeAnswers();
        h.Pump(1);

        Assert.NotEqual("", h.widgets.ScaleText.text);
        Assert.Equal(0, AllocatedOver(h, 120));
    }
}
