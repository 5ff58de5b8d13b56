
/*
 * Checks that 120 frames of a built list allocate zero bytes on this thread, for either value of
 * chooseOne.
 */
namespace Orbeline.Tests.Catalogue.Screens;

public sealed class SteadyFrameTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Frames_of_a_built_list_allocate_nothing(bool chooseOne)
    {
        using var t = ListScreen.Open(chooseOne, ListScreen.Paris);
        ListScreen.WaitForBuilder(t);
        // Thirty uncounted frames run first, as warm-up.
        t.driver.Frames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.driver.Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
