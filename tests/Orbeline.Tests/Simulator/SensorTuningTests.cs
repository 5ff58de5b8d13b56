/*
 * Checks that SensorTuning's steps, given a value and a direction of 1 or −1, land on a fixed grid
 * and stop at each setting's bounds.
 */
using Orbeline.Desktop.Simulator;

namespace Orbeline.Tests.Simulator;

public class SensorTuningTests
{
    [Theory]
    [InlineData(0f, 1, 0.01f)]
    [InlineData(0f, -1, 0f)]          // off stays off
    [InlineData(0.2f, 1, 0.2f)]       // at most 0.2 g
    [InlineData(0.07f, -1, 0.06f)]    // no drift from adding tenths of hundredths
    [InlineData(0.015f, 1, 0.02f)]    // a value set elsewhere joins the grid
    [InlineData(0.015f, -1, 0.01f)]
    public void Accelerometer_noise_steps_in_hundredths_of_g(float from, int direction, float expected) =>
        Assert.Equal(expected, SensorTuning.StepAccelerometerSigma(from, direction), 5);

    /// <summary>
    /// A step up from the ceiling of 10 returns 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 0.5f)]
    [InlineData(10f, 1, 10f)]
    [InlineData(0.5f, -1, 0f)]
    public void Compass_noise_steps_in_half_microtesla(float from, int direction, float expected) =>
        Assert.Equal(expected, SensorTuning.StepCompassSigma(from, direction), 5);

    /// <summary>
    /// This offset may go negative, and an off-grid 12 moves to the next multiple of 5 in the
    /// step's direction, 15 or 10, not to 17 or 7.
    /// </summary>
    [Theory]
    [InlineData(0f, -1, -5f)]
    [InlineData(-200f, -1, -200f)]
    [InlineData(12f, 1, 15f)]
    [InlineData(12f, -1, 10f)]
    public void Hard_iron_steps_by_five_microtesla_within_bounds(float from, int direction, float expected) =>
        Assert.Equal(expected, SensorTuning.StepHardIron(from, direction), 5);
}
