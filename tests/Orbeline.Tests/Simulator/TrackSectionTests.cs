using Orbeline.Desktop.Simulator;

namespace Orbeline.Tests.Simulator;

public class TrackSectionTests
{
    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(10, -1, 5)]
    [InlineData(3, 1, 5)]    // a speed from the command line, between two listed ones
    [InlineData(3, -1, 2)]
    [InlineData(1, -1, 1)]   // past the ends the speed stays as it is
    [InlineData(500, 1, 500)]
    [InlineData(0.5, -1, 0.5)]
    [InlineData(0.5, 1, 1)]
    public void The_speed_steps_through_the_listed_ones(double from, int step, double expected) =>
        Assert.Equal(expected, TrackSection.NextSpeed(from, step));
}
