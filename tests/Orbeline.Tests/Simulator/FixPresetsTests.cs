/*
 * Checks how FixPresets moves a coordinate by a step in degrees, latitude stopping at the pole and
 * longitude wrapping, and what a new fix inherits.
 */
using Orbeline.Desktop.Simulator;
using Orbeline.Platform.Location;

namespace Orbeline.Tests.Simulator;

public class FixPresetsTests
{
    /// <summary>
    /// 89.95 + 1 is held at 90, while 0.05 − 0.05 would give 0 and comes out as −0.01, on the side
    /// the step was heading.
    /// </summary>
    [Theory]
    [InlineData(48.85f, 0.1f, 48.95f)]
    [InlineData(89.95f, 1f, 90f)]
    [InlineData(0.05f, -0.05f, -0.01f)]  // the equator reads as "no fix": stepped over
    [InlineData(-0.1f, 0.1f, 0.01f)]
    public void Latitude_steps_stay_on_the_globe_and_off_zero(float from, float step, float expected) =>
        Assert.Equal(expected, FixPresets.StepLatitude(from, step), 4);

    /// <summary>
    /// 179.95 + 0.1 = 180.05, less 360 gives −179.95.
    /// </summary>
    [Theory]
    [InlineData(2.35f, -0.1f, 2.25f)]
    [InlineData(179.95f, 0.1f, -179.95f)]
    [InlineData(-180f, -1f, 179f)]
    public void Longitude_steps_wrap_around_the_date_line(float from, float step, float expected) =>
        Assert.Equal(expected, FixPresets.StepLongitude(from, step), 4);

    [Fact]
    public void A_new_fix_keeps_the_accuracy_already_set()
    {
        var fix = FixPresets.At(38.72f, -9.14f, new LocationFix(48.85f, 2.35f, 12f, 20f));
        Assert.Equal(new LocationFix(38.72f, -9.14f, 12f, 20f), fix);
        // With no earlier fix to copy from, the horizontal accuracy is the default.
        Assert.Equal(FixPresets.DefaultAccuracy, FixPresets.At(1f, 1f).HorizontalAccuracy);
    }
}
