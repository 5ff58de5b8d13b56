using Orbeline.Desktop.Simulator;
using Orbeline.Platform.Device;

namespace Orbeline.Tests.Simulator;

public class PoseControlsTests
{
    [Theory]
    // start bearing, elevation, screen rotation; drag dx, dy over a 1000 px screen; expected bearing, elevation
    [InlineData(10f, 0f, 0f, 100f, 0f, 4f, 0f)]      // drag right: the scene follows, the camera turns left
    [InlineData(10f, 0f, 0f, -500f, 0f, 40f, 0f)]
    [InlineData(5f, 0f, 0f, 250f, 0f, 350f, 0f)]     // across north
    [InlineData(0f, 0f, 0f, 0f, 1000f, 0f, 60f)]     // drag down the whole height: up by the field of view
    [InlineData(0f, 80f, 0f, 0f, 500f, 0f, 90f)]     // stops at the zenith
    [InlineData(0f, -70f, 0f, 0f, -1000f, 0f, -90f)]
    // Screen turned a quarter counter-clockwise: the horizon runs up the window, a drag up follows it.
    [InlineData(10f, 0f, 90f, 0f, -100f, 16f, 0f)]
    [InlineData(0f, 0f, 90f, 100f, 0f, 0f, -6f)]     // across the turned horizon: the elevation
    [InlineData(10f, 0f, 270f, 0f, 100f, 16f, 0f)]
    public void A_right_drag_grabs_the_scene(float b, float e, float r, float dx, float dy, float eb, float ee)
    {
        var pose = PoseControls.Drag(new DevicePose(b, e, r), dx, dy, 1000f);
        Assert.Equal(eb, pose.Bearing, 3);
        Assert.Equal(ee, pose.Elevation, 3);
        Assert.Equal(r, pose.Rotation);
    }

    [Theory]
    [InlineData(PoseKey.Right, false, 359.5f, 0f, 0f, 0.5f, 0f, 0f)]
    [InlineData(PoseKey.Left, true, 0f, 0f, 0f, 359.9f, 0f, 0f)]
    [InlineData(PoseKey.Up, false, 0f, 89.5f, 0f, 0f, 90f, 0f)]
    [InlineData(PoseKey.Down, true, 0f, 0.3f, 0f, 0f, 0.2f, 0f)]
    [InlineData(PoseKey.RotateClockwise, false, 0f, 0f, 0f, 0f, 0f, 359f)]
    [InlineData(PoseKey.RotateCounterClockwise, true, 0f, 0f, 90f, 0f, 0f, 90.1f)]
    public void Key_steps_turn_one_angle_and_wrap(PoseKey key, bool fine, float b, float e, float r, float eb, float ee, float er)
    {
        var pose = PoseControls.Step(new DevicePose(b, e, r), key, fine);
        Assert.Equal(new DevicePose(eb, ee, er), pose);
    }

    [Fact]
    public void Ten_fine_steps_make_exactly_one_degree()
    {
        var pose = new DevicePose(12f, 0f, 0f);
        for (int i = 0; i < 10; i++) pose = PoseControls.Step(pose, PoseKey.Right, fine: true);
        Assert.Equal(13f, pose.Bearing);
    }

    [Theory]
    [InlineData(-90f, 90f, 100f, -90f)]
    [InlineData(-90f, 90f, 200f, 0f)]
    [InlineData(-90f, 90f, 300f, 90f)]
    [InlineData(-90f, 90f, 50f, -90f)]   // left of the track
    [InlineData(0f, 360f, 400f, 360f)]   // right of the track
    public void Slider_track_maps_the_pointer_to_a_value_and_back(float min, float max, float x, float value)
    {
        var scale = new SliderScale(min, max);
        Assert.Equal(value, scale.ValueAt(x, 100f, 200f), 3);
        Assert.Equal(Math.Clamp(x, 100f, 300f), scale.PositionOf(value, 100f, 200f), 3);
    }
}
